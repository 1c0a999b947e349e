using System.Numerics;

namespace Exhibition.Engine.Geometry;

/// <summary>A half line from an origin along a unit direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);

    /// <summary>Where the ray's line meets the plane; false when parallel or when the crossing lies behind the origin.</summary>
    public bool IntersectPlane(Vector3 pointOnPlane, Vector3 normal, out float distance)
    {
        var denominator = Vector3.Dot(normal, Direction);
        if (MathF.Abs(denominator) < 1e-8f)
        {
            distance = 0;
            return false;
        }

        distance = Vector3.Dot(pointOnPlane - Origin, normal) / denominator;
        return distance >= 0;
    }

    public override string ToString() => $"Origin: {Origin}, Dir: {Direction}";
}
