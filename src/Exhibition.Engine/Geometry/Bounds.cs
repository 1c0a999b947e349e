/*
 * Axis-aligned box maths: growing, containment, overlap, ray hits and transformation. The box
 * stores centre and half sizes, but the work is done on the minimum and maximum corners derived
 * from them, and FromMinMax turns corners back into a box. The value is immutable, so growing or
 * transforming returns a new box that the caller must keep.
 */
using System.Numerics;

namespace Exhibition.Engine.Geometry;

/// <summary>An axis-aligned box given by its centre and half sizes.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Size => Extents * 2;

    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    /// <summary>The smallest box around the points; an empty box at the origin for none.</summary>
    public static Bounds FromPoints(ReadOnlySpan<Vector3> points)
    {
        if (points.IsEmpty)
        {
            return default;
        }

        var min = points[0];
        var max = points[0];
        for (var i = 1; i < points.Length; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }

        return FromMinMax(min, max);
    }

    /// <summary>
    /// The current box always counts, even a default one: growing default by (2, 0, 0) gives a box
    /// from 0 to 2 on x, centred at 1, not a box at the point. Use FromPoints to start from points
    /// alone.
    /// </summary>
    public Bounds Encapsulate(Vector3 point) => FromMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public Bounds Encapsulate(Bounds other) => FromMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>
    /// Faces count as inside. A negative extent puts Min above Max on that axis, so no point is
    /// contained.
    /// </summary>
    public bool Contains(Vector3 point)
    {
        var min = Min;
        var max = Max;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y && point.Z >= min.Z && point.Z <= max.Z;
    }

    /// <summary>
    /// Boxes overlap only if their ranges meet on x, y and z; touching faces count.
    /// </summary>
    public bool Intersects(Bounds other)
    {
        var min = Min;
        var max = Max;
        var otherMin = other.Min;
        var otherMax = other.Max;
        return min.X <= otherMax.X && max.X >= otherMin.X && min.Y <= otherMax.Y && max.Y >= otherMin.Y && min.Z <= otherMax.Z && max.Z >= otherMin.Z;
    }

    /// <summary>Slab test: the distance along the ray to the box, 0 when the origin is inside.</summary>
    public bool IntersectRay(Ray ray, out float distance)
    {
        // The interval of the ray still inside the slabs seen so far. Starting at 0 rejects boxes
        // behind the origin, whose exit distance is negative.
        var tMin = 0f;
        var tMax = float.PositiveInfinity;
        var min = Min;
        var max = Max;
        for (var axis = 0; axis < 3; axis++)
        {
            var origin = ray.Origin[axis];
            var direction = ray.Direction[axis];
            // Parallel to this slab: dividing would give infinities or NaN, so the origin alone
            // decides, and the axis leaves the interval untouched.
            if (MathF.Abs(direction) < 1e-12f)
            {
                if (origin < min[axis] || origin > max[axis])
                {
                    distance = 0;
                    return false;
                }

                continue;
            }

            var t1 = (min[axis] - origin) / direction;
            var t2 = (max[axis] - origin) / direction;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            // Enter at the latest entry, leave at the earliest exit. From x = -5 along +x to a box
            // spanning -1 to 1, t1 is 4 and t2 is 6, so the distance is 4 if the other axes pass.
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                distance = 0;
                return false;
            }
        }

        distance = tMin;
        return true;
    }

    /// <summary>The axis-aligned box around this box after a transformation (for example local to world).</summary>
    public Bounds Transform(Matrix4x4 matrix)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        var min = Min;
        var max = Max;
        for (var i = 0; i < 8; i++)
        {
            // The three low bits of i choose min or max for x, y and z: i = 5 takes max x, min y,
            // max z. A rotation can make any corner the extreme one, so two would not be enough.
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            corners[i] = Vector3.Transform(corner, matrix);
        }

        return FromPoints(corners);
    }
}
