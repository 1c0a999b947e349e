/*
 * Builds a world-space sphere from the collider's centre and radius, and each radius write reports
 * a shape change, even for an equal value.
 */
using System.Numerics;

namespace Exhibition.Engine.Physics;

/// <summary>A sphere; its radius grows with the largest of the object's scales.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    internal override WorldShape ComputeShape()
    {
        var matrix = Transform.LocalToWorldMatrix;
        var scale = Transform.LossyScale;
        var centre = Vector3.Transform(Center, matrix);
        // Passing the centre as both ends makes a sphere; radius 0.5 under scales (1, 3, 2)
        // becomes 1.5.
        return WorldShape.Round(centre, centre, MathF.Abs(radius) * MaxAbs(MaxAbs(scale.X, scale.Y), scale.Z));
    }
}
