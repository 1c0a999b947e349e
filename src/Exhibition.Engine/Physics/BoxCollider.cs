using System.Numerics;

namespace Exhibition.Engine.Physics;

/// <summary>A box of <see cref="Size"/> about <see cref="Collider.Center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeChanged();
        }
    }

    internal override WorldShape ComputeShape()
    {
        var matrix = Transform.LocalToWorldMatrix;
        var scale = Vector3.Abs(Transform.LossyScale);
        return WorldShape.Box(Vector3.Transform(Center, matrix), Transform.Rotation, Vector3.Abs(size) * 0.5f * scale);
    }
}
