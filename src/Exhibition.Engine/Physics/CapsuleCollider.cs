using System.Numerics;

namespace Exhibition.Engine.Physics;

/// <summary>The local axis a capsule runs along.</summary>
public enum CapsuleDirection
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>
/// A capsule of total <see cref="Height"/> (caps included) and <see cref="Radius"/> along one local axis; a height below
/// twice the radius makes it a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private CapsuleDirection direction = CapsuleDirection.Y;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = value;
            ShapeChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            ShapeChanged();
        }
    }

    internal override WorldShape ComputeShape()
    {
        var matrix = Transform.LocalToWorldMatrix;
        var scale = Transform.LossyScale;
        var centre = Vector3.Transform(Center, matrix);
        var (localAxis, along, across) = direction switch
        {
            CapsuleDirection.X => (Vector3.UnitX, MathF.Abs(scale.X), MaxAbs(scale.Y, scale.Z)),
            CapsuleDirection.Z => (Vector3.UnitZ, MathF.Abs(scale.Z), MaxAbs(scale.X, scale.Y)),
            _ => (Vector3.UnitY, MathF.Abs(scale.Y), MaxAbs(scale.X, scale.Z)),
        };
        var r = MathF.Abs(radius) * across;
        var half = MathF.Max(0f, (MathF.Abs(height) * along * 0.5f) - r);
        var axis = Vector3.Transform(localAxis, Transform.Rotation) * half;
        return WorldShape.Round(centre - axis, centre + axis, r);
    }
}
