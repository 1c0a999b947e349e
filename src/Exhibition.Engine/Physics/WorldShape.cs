/*
 * Holds a collider's world geometry as an immutable value, with one layout for boxes and for
 * segments with a radius. Box and Round are the ways to fill it: they make sizes non-negative and
 * work out Min and Max once, so a broad search can use the bounds before an exact overlap test.
 * ToLocal and ToWorld then convert points between world space and the shape's own frame.
 */
using System.Numerics;

namespace Exhibition.Engine.Physics;

internal enum ShapeKind
{
    /// <summary>An oriented box.</summary>
    Box,

    /// <summary>A segment with a radius: a sphere when both ends coincide, a capsule otherwise.</summary>
    Round,
}

/// <summary>A collider's shape in world space, with its axis-aligned bounds.</summary>
internal readonly struct WorldShape
{
    private WorldShape(ShapeKind kind, Vector3 center, Quaternion rotation, Vector3 halfExtents, Vector3 p0, Vector3 p1, float radius, Vector3 min, Vector3 max)
    {
        Kind = kind;
        Center = center;
        Rotation = rotation;
        HalfExtents = halfExtents;
        P0 = p0;
        P1 = p1;
        Radius = radius;
        Min = min;
        Max = max;
    }

    public ShapeKind Kind { get; }

    public Vector3 Center { get; }

    public Quaternion Rotation { get; }

    public Vector3 HalfExtents { get; }

    public Vector3 P0 { get; }

    public Vector3 P1 { get; }

    public float Radius { get; }

    public Vector3 Min { get; }

    public Vector3 Max { get; }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        halfExtents = Vector3.Abs(halfExtents);
        // Vectors are rows here, so row n is where box axis n points; a quarter turn about Z takes
        // half extents (2, 1, 1) to a reach of (1, 2, 1).
        var m = Matrix4x4.CreateFromQuaternion(rotation);

        // The world half size of a turned box: each world axis gathers the absolute projections of the box axes.
        var reach = new Vector3(
            (MathF.Abs(m.M11) * halfExtents.X) + (MathF.Abs(m.M21) * halfExtents.Y) + (MathF.Abs(m.M31) * halfExtents.Z),
            (MathF.Abs(m.M12) * halfExtents.X) + (MathF.Abs(m.M22) * halfExtents.Y) + (MathF.Abs(m.M32) * halfExtents.Z),
            (MathF.Abs(m.M13) * halfExtents.X) + (MathF.Abs(m.M23) * halfExtents.Y) + (MathF.Abs(m.M33) * halfExtents.Z));
        return new WorldShape(ShapeKind.Box, center, rotation, halfExtents, center, center, 0, center - reach, center + reach);
    }

    public static WorldShape Round(Vector3 p0, Vector3 p1, float radius)
    {
        radius = MathF.Abs(radius);
        var r = new Vector3(radius);
        // Rotation stays identity, so the local frame is only shifted; ends (0, 0, 0) and (0, 2,
        // 0) with radius 0.5 give bounds (-0.5, -0.5, -0.5) to (0.5, 2.5, 0.5).
        return new WorldShape(ShapeKind.Round, (p0 + p1) * 0.5f, Quaternion.Identity, Vector3.Zero, p0, p1, radius, Vector3.Min(p0, p1) - r, Vector3.Max(p0, p1) + r);
    }

    /// <summary>
    /// The conjugate undoes the rotation only for a unit quaternion, so Rotation must be
    /// normalized.
    /// </summary>
    public Vector3 ToLocal(Vector3 world) => Vector3.Transform(world - Center, Quaternion.Conjugate(Rotation));

    public Vector3 ToWorld(Vector3 local) => Vector3.Transform(local, Rotation) + Center;

    public Vector3 DirectionToWorld(Vector3 local) => Vector3.Transform(local, Rotation);
}
