/*
 * Answers distance, overlap, ray and contact questions for two kinds of shape: boxes, and round
 * shapes, which are a segment from P0 to P1 thickened by a radius (a sphere when the ends
 * coincide). Overlap, Raycast, ClosestPoint and RoundContact pick a routine by shape kind. Round
 * shapes reduce to segment distances compared with radii. A point, segment or ray against a box is
 * moved into the box's own frame, where the box is centred and axis-aligned, and results are
 * turned back to world space; two boxes use separating axes. No state is kept between calls.
 */
using System.Numerics;

namespace Exhibition.Engine.Physics;

/// <summary>Ray, distance and overlap tests between world shapes. Every routine is exact except segment against box,
/// which minimises the convex distance function by golden-section search.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Compared with squared lengths, so it stands for a length of about 1e-6.
    /// </summary>
    private const float Tiny = 1e-12f;
    /// <summary>
    /// Each step keeps about 0.618 of the range, so 34 steps narrow it to roughly 8e-8 of the
    /// segment, near the limit of float precision.
    /// </summary>
    private const int GoldenSteps = 34;
    /// <summary>
    /// Its square equals one minus itself, which is what lets the search reuse one of its two
    /// samples in each step.
    /// </summary>
    private const float InversePhi = 0.618034f;

    /// <summary>
    /// Projects the point on the line and clamps to the ends. For a segment from X 0 to 4 and a
    /// point at X 6, t is 24 / 16 = 1.5, clamped to 1, giving the end b.
    /// </summary>
    public static Vector3 ClosestPointOnSegment(Vector3 point, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        // A segment with no length would lead to a division by zero; either end is the answer.
        if (lengthSquared < Tiny)
        {
            return a;
        }

        var t = Math.Clamp(Vector3.Dot(point - a, ab) / lengthSquared, 0f, 1f);
        return a + (ab * t);
    }

    /// <summary>The closest points of two segments and their squared distance.</summary>
    public static float ClosestPointsOfSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        // Points on the segments are p1 + d1 * s and p2 + d2 * t with s and t in 0 .. 1. The dot
        // products below are the coefficients of the squared distance between them.
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s;
        float t;
        // Both segments are points, so there is nothing to solve and no length to divide by.
        if (a <= Tiny && e <= Tiny)
        {
            c1 = p1;
            c2 = p2;
            return Vector3.DistanceSquared(c1, c2);
        }

        // The first segment is a point: project it on the second.
        if (a <= Tiny)
        {
            s = 0;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            // The second segment is a point: project it on the first.
            if (e <= Tiny)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                // Equals a * e times the squared sine of the angle between the segments, so it
                // nears zero as they become parallel. The test below is relative to a * e and so
                // does not depend on their lengths.
                var denominator = (a * e) - (b * b);

                // Parallel segments: any s works, take the start and fit t to it.
                s = denominator > 1e-9f * a * e ? Math.Clamp(((b * f) - (c * e)) / denominator, 0f, 1f) : 0f;
                // The best t for the chosen s. If it falls outside the second segment it is
                // clamped, and s must be fitted again to that end. With segments (0,0)–(4,0) and
                // (6,1)–(6,5), s clamps to 1, t comes out as -0.25 and becomes 0, and the squared
                // distance is 5.
                t = ((b * s) + f) / e;
                if (t < 0)
                {
                    t = 0;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1)
                {
                    t = 1;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        c1 = p1 + (d1 * s);
        c2 = p2 + (d2 * t);
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>
    /// Clamps in the box's frame: with half extents of 1, local (3, 0.5, -2) becomes (1, 0.5, -1).
    /// A point inside is left where it is.
    /// </summary>
    public static Vector3 ClosestPointOnBox(in WorldShape box, Vector3 point)
    {
        var local = box.ToLocal(point);
        return box.ToWorld(Vector3.Clamp(local, -box.HalfExtents, box.HalfExtents));
    }

    /// <summary>The closest point of the shape to a world point; the point itself when it lies inside.</summary>
    public static Vector3 ClosestPoint(in WorldShape shape, Vector3 point)
    {
        if (shape.Kind == ShapeKind.Box)
        {
            return ClosestPointOnBox(shape, point);
        }

        // The nearest surface point lies on the line from the nearest segment point to the query
        // point, one radius out.
        var onSegment = ClosestPointOnSegment(point, shape.P0, shape.P1);
        var offset = point - onSegment;
        var distance = offset.Length();
        // The inside case also catches a distance of zero, which keeps the division from being
        // reached with it.
        return distance <= shape.Radius ? point : onSegment + (offset * (shape.Radius / distance));
    }

    /// <summary>The squared distance between a segment and a box, with the closest points on each.</summary>
    public static float SegmentBoxDistanceSquared(in WorldShape box, Vector3 a, Vector3 b, out Vector3 onSegment, out Vector3 onBox)
    {
        // The distance to a convex box, followed along a straight segment, has a single valley, so
        // narrowing a range around the lowest value finds the minimum.
        var la = box.ToLocal(a);
        var lb = box.ToLocal(b);
        var h = box.HalfExtents;
        float best;
        float bestT;
        // Too short to search along; the segment is treated as its start point.
        if (Vector3.DistanceSquared(la, lb) < Tiny)
        {
            bestT = 0;
            best = LocalDistanceSquared(la, h);
        }
        else
        {
            var lo = 0f;
            var hi = 1f;
            // The samples start at about 0.382 and 0.618 of the range.
            var x1 = hi - (InversePhi * (hi - lo));
            var x2 = lo + (InversePhi * (hi - lo));
            var f1 = LocalDistanceSquared(Vector3.Lerp(la, lb, x1), h);
            var f2 = LocalDistanceSquared(Vector3.Lerp(la, lb, x2), h);
            for (var i = 0; i < GoldenSteps; i++)
            {
                // The minimum cannot lie right of x2, so that part is dropped. The range 0 .. 1
                // becomes 0 .. 0.618, the old sample at 0.382 serves as the new x2, and just x1,
                // now 0.236, is evaluated.
                if (f1 <= f2)
                {
                    hi = x2;
                    x2 = x1;
                    f2 = f1;
                    x1 = hi - (InversePhi * (hi - lo));
                    f1 = LocalDistanceSquared(Vector3.Lerp(la, lb, x1), h);
                }
                else
                {
                    // The mirror case: the part left of x1 is dropped and the old x2 becomes the
                    // new x1.
                    lo = x1;
                    x1 = x2;
                    f1 = f2;
                    x2 = lo + (InversePhi * (hi - lo));
                    f2 = LocalDistanceSquared(Vector3.Lerp(la, lb, x2), h);
                }
            }

            bestT = (lo + hi) * 0.5f;
            best = LocalDistanceSquared(Vector3.Lerp(la, lb, bestT), h);

            // The ends are the answer more often than not (a capsule standing on a floor); take them exactly.
            var atStart = LocalDistanceSquared(la, h);
            // Ties go to the start, so a segment lying parallel to a face reports its start rather
            // than some point in between.
            if (atStart <= best)
            {
                best = atStart;
                bestT = 0;
            }

            var atEnd = LocalDistanceSquared(lb, h);
            if (atEnd < best)
            {
                best = atEnd;
                bestT = 1;
            }
        }

        var local = Vector3.Lerp(la, lb, bestT);
        onSegment = box.ToWorld(local);
        onBox = box.ToWorld(Vector3.Clamp(local, -h, h));
        return best;
    }

    /// <summary>Whether two shapes overlap (touching counts).</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        // Shapes overlap when their core segments are no farther apart than the radii together.
        // Squares are compared to avoid a root: radii 0.5 and 1 allow a squared distance of up to
        // 2.25.
        if (a.Kind == ShapeKind.Round && b.Kind == ShapeKind.Round)
        {
            var reach = a.Radius + b.Radius;
            return ClosestPointsOfSegments(a.P0, a.P1, b.P0, b.P1, out _, out _) <= reach * reach;
        }

        if (a.Kind == ShapeKind.Round)
        {
            // The distance is zero where the segment enters the box, so a round shape deep inside
            // counts as well.
            return SegmentBoxDistanceSquared(b, a.P0, a.P1, out _, out _) <= a.Radius * a.Radius;
        }

        if (b.Kind == ShapeKind.Round)
        {
            return SegmentBoxDistanceSquared(a, b.P0, b.P1, out _, out _) <= b.Radius * b.Radius;
        }

        return BoxesOverlap(a, b);
    }

    /// <summary>
    /// The first crossing of a ray (unit direction) with the shape's surface within the distance. A ray that
    /// starts inside the shape does not hit it.
    /// </summary>
    public static bool Raycast(in WorldShape shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal) =>
        shape.Kind == ShapeKind.Box
            ? RayBox(shape, origin, direction, maxDistance, out distance, out normal)
            : RayRound(shape, origin, direction, maxDistance, out distance, out normal);

    /// <summary>
    /// How a round shape (segment a–b with radius r) meets another shape: the normal points from the other shape
    /// towards the round one, the penetration is positive when they overlap (negative is the gap), the point lies on
    /// the other shape's surface. Reports contacts up to <paramref name="reach"/> apart.
    /// </summary>
    public static bool RoundContact(Vector3 a, Vector3 b, float r, in WorldShape other, float reach, out Vector3 normal, out float penetration, out Vector3 point) =>
        RoundContact(a, b, r, other, reach, out normal, out penetration, out point, out _);

    /// <summary>As above; <paramref name="onEdge"/> tells that the point lies on an edge or corner of a box, not inside a face.</summary>
    public static bool RoundContact(Vector3 a, Vector3 b, float r, in WorldShape other, float reach, out Vector3 normal, out float penetration, out Vector3 point, out bool onEdge)
    {
        onEdge = false;
        if (other.Kind == ShapeKind.Box)
        {
            // Shapes that are apart but within reach still report, with a negative penetration.
            // With r 0.5 and reach 0.1, a distance of 0.55 gives -0.05, while 0.65 is refused.
            var limit = r + reach;
            var distanceSquared = SegmentBoxDistanceSquared(other, a, b, out var onSegment, out var onBox);
            if (distanceSquared > limit * limit)
            {
                normal = default;
                penetration = 0;
                point = default;
                return false;
            }

            // Below this the two closest points coincide and give no direction to divide out.
            if (distanceSquared > Tiny)
            {
                var distance = MathF.Sqrt(distanceSquared);
                normal = (onSegment - onBox) / distance;
                penetration = r - distance;
                point = onBox;
                var outside = other.ToLocal(onSegment);
                var hx = other.HalfExtents;
                // Counts the local axes on which the segment point lies beyond the box: one means
                // it faces a side, two an edge, three a corner.
                var clamped = (MathF.Abs(outside.X) > hx.X ? 1 : 0) + (MathF.Abs(outside.Y) > hx.Y ? 1 : 0) + (MathF.Abs(outside.Z) > hx.Z ? 1 : 0);
                onEdge = clamped >= 2;
                return true;
            }

            // The segment runs through the box: leave by the nearest face.
            var local = other.ToLocal(onSegment);
            var h = other.HalfExtents;
            var axis = 0;
            // Finds the face with the least way out; a tie keeps the earlier axis. With half
            // extents (1, 2, 1) and local (0.3, 1.9, 0) the depths are 0.7, 0.1 and 1, so Y is
            // chosen.
            var depth = h.X - MathF.Abs(local.X);
            if (h.Y - MathF.Abs(local.Y) < depth)
            {
                axis = 1;
                depth = h.Y - MathF.Abs(local.Y);
            }

            if (h.Z - MathF.Abs(local.Z) < depth)
            {
                axis = 2;
                depth = h.Z - MathF.Abs(local.Z);
            }

            var localNormal = Vector3.Zero;
            // A coordinate of exactly zero leaves by the positive side, so the normal is not zero.
            localNormal[axis] = local[axis] < 0 ? -1f : 1f;
            normal = other.DirectionToWorld(localNormal);
            // The segment must travel the depth to reach the face and then its own radius to clear
            // it.
            penetration = r + depth;
            point = onSegment + (normal * depth);
            return true;
        }

        var sum = r + other.Radius;
        var limitRound = sum + reach;
        var squared = ClosestPointsOfSegments(a, b, other.P0, other.P1, out var c1, out var c2);
        if (squared > limitRound * limitRound)
        {
            normal = default;
            penetration = 0;
            point = default;
            return false;
        }

        var gap = MathF.Sqrt(squared);
        // The closest points give the direction unless the core segments meet, where dividing by
        // the gap would be meaningless.
        if (gap > 1e-6f)
        {
            normal = (c1 - c2) / gap;
        }
        else
        {
            // Crossing cores are pushed apart level, from the other shape's centre towards this
            // segment's middle. If one middle is straight above the other, the X axis is used so
            // that the normal still has unit length.
            var apart = ((a + b) * 0.5f) - other.Center;
            apart.Y = 0;
            normal = apart.LengthSquared() > Tiny ? Vector3.Normalize(apart) : Vector3.UnitX;
        }

        // Two radii of 0.5 with a gap of 0.8 overlap by 0.2; a gap above the sum gives a negative
        // value.
        penetration = sum - gap;
        point = c2 + (normal * other.Radius);
        return true;
    }

    /// <summary>
    /// Zero inside the box. With half extents of 1, local (3, 0, 2) is off by (2, 0, 1), so the
    /// result is 5.
    /// </summary>
    private static float LocalDistanceSquared(Vector3 local, Vector3 halfExtents) =>
        Vector3.DistanceSquared(local, Vector3.Clamp(local, -halfExtents, halfExtents));

    /// <summary>
    /// Cuts the ray with the box's three pairs of parallel faces: near is the latest entry, far the
    /// earliest exit, and the ray meets the box if it has entered all pairs before leaving one.
    /// </summary>
    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        var o = box.ToLocal(origin);
        // A direction is turned but not shifted. Its length is unchanged, so distances found in
        // the box's frame hold in the world as well.
        var d = Vector3.Transform(direction, Quaternion.Conjugate(box.Rotation));
        var h = box.HalfExtents;
        var near = float.NegativeInfinity;
        var far = float.PositiveInfinity;
        var nearAxis = -1;
        var nearSign = 0f;
        distance = 0;
        normal = default;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = o[axis];
            var da = d[axis];
            var ha = h[axis];
            // The ray runs parallel to these faces: it either stays between them throughout or
            // misses the box, and dividing by da would be useless.
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -ha || oa > ha)
                {
                    return false;
                }

                continue;
            }

            var inverse = 1f / da;
            var t1 = (-ha - oa) * inverse;
            var t2 = (ha - oa) * inverse;
            // Moving up the axis, the ray enters by the negative face; moving down, the crossings
            // swap and it enters by the positive one. From 5 with direction -1 and half extent 1,
            // t1 = 6 and t2 = 4 swap to an entry at 4 with normal +1.
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }

            // The axis entered last decides the face that is hit; an exact tie at an edge keeps
            // the earlier axis.
            if (t1 > near)
            {
                near = t1;
                nearAxis = axis;
                nearSign = sign;
            }

            far = MathF.Min(far, t2);
            if (near > far)
            {
                return false;
            }
        }

        // A negative entry means the origin is inside (or the box is behind): no hit.
        if (nearAxis < 0 || near < 0 || near > maxDistance)
        {
            return false;
        }

        var localNormal = Vector3.Zero;
        localNormal[nearAxis] = nearSign;
        distance = near;
        normal = box.DirectionToWorld(localNormal);
        return true;
    }

    private static bool RayRound(in WorldShape shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        var p0 = shape.P0;
        var p1 = shape.P1;
        var r = shape.Radius;
        distance = 0;
        normal = default;
        // A start inside the shape is no hit; a start exactly on the surface goes on to the tests
        // below.
        if (Vector3.DistanceSquared(origin, ClosestPointOnSegment(origin, p0, p1)) < r * r)
        {
            return false;
        }

        var best = float.PositiveInfinity;
        var ba = p1 - p0;
        var baba = Vector3.Dot(ba, ba);
        // The side surface exists only when the segment has length; a sphere goes straight to the
        // end test.
        if (baba > Tiny)
        {
            var oa = origin - p0;
            var bard = Vector3.Dot(ba, direction);
            var baoa = Vector3.Dot(ba, oa);
            var rdoa = Vector3.Dot(direction, oa);
            var oaoa = Vector3.Dot(oa, oa);
            // The segment's squared length times the squared sine of its angle to the ray. Near
            // zero the ray runs along the axis and can enter just through an end, so the side is
            // skipped.
            var a = baba - (bard * bard);
            if (a > 1e-7f * baba)
            {
                // Coefficients of a * t² + 2 * b * t + c = 0 for an endless cylinder around the
                // segment, all multiplied by the squared segment length to avoid divisions. A
                // negative h means that the ray passes it by.
                var b = (baba * rdoa) - (baoa * bard);
                var c = (baba * oaoa) - (baoa * baoa) - (r * r * baba);
                var h = (b * b) - (a * c);
                if (h >= 0)
                {
                    // The smaller root is where the ray enters.
                    var t = (-b - MathF.Sqrt(h)) / a;
                    // The position along the axis, scaled so that the ends are 0 and baba. A
                    // crossing beyond them lies on the endless cylinder but not on this shape, and
                    // is left to the end spheres.
                    var y = baoa + (t * bard);
                    if (t >= 0 && y > 0 && y < baba)
                    {
                        best = t;
                    }
                }
            }
        }

        // The origin is outside, so the nearest crossing among the side and the two end spheres is
        // where the whole shape is entered.
        best = MathF.Min(best, RaySphere(origin, direction, p0, r));
        if (baba > Tiny)
        {
            best = MathF.Min(best, RaySphere(origin, direction, p1, r));
        }

        if (best > maxDistance)
        {
            return false;
        }

        distance = best;
        var point = origin + (direction * best);
        // The normal points away from the nearest axis point, which suits side and ends alike.
        // With a radius near zero that offset vanishes, and the normal faces back along the ray.
        var outward = point - ClosestPointOnSegment(point, p0, p1);
        normal = outward.LengthSquared() > Tiny ? Vector3.Normalize(outward) : -direction;
        return true;
    }

    /// <summary>
    /// Solves t² + 2 * b * t + c = 0, which relies on a unit direction. From 5 in front of a sphere
    /// of radius 1, b = -5, c = 24 and h = 1, so t = 4. Infinity stands for no crossing, so that
    /// MathF.Min passes over it.
    /// </summary>
    private static float RaySphere(Vector3 origin, Vector3 direction, Vector3 center, float radius)
    {
        var oc = origin - center;
        var b = Vector3.Dot(oc, direction);
        var c = Vector3.Dot(oc, oc) - (radius * radius);
        var h = (b * b) - c;
        if (h < 0)
        {
            return float.PositiveInfinity;
        }

        var t = -b - MathF.Sqrt(h);
        // A negative entry means that the sphere is behind or around the origin; the exit point is
        // not offered instead.
        return t >= 0 ? t : float.PositiveInfinity;
    }

    /// <summary>Separating-axis test of two oriented boxes: three face axes of each and nine edge cross products.</summary>
    private static bool BoxesOverlap(in WorldShape a, in WorldShape b)
    {
        // Edges that are nearly parallel have a cross product close to zero, where rounding alone
        // could look like a gap. The slack widens the boxes by a trace to prevent that.
        const float Slack = 1e-6f;
        Span<Vector3> axesA = stackalloc Vector3[3];
        Span<Vector3> axesB = stackalloc Vector3[3];
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        axesA[0] = Vector3.Transform(Vector3.UnitX, a.Rotation);
        axesA[1] = Vector3.Transform(Vector3.UnitY, a.Rotation);
        axesA[2] = Vector3.Transform(Vector3.UnitZ, a.Rotation);
        axesB[0] = Vector3.Transform(Vector3.UnitX, b.Rotation);
        axesB[1] = Vector3.Transform(Vector3.UnitY, b.Rotation);
        axesB[2] = Vector3.Transform(Vector3.UnitZ, b.Rotation);
        var ea = a.HalfExtents;
        var eb = b.HalfExtents;
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                // Row i, column j holds the cosine between axis i of a and axis j of b, so later
                // projections need no world vectors.
                r[(i * 3) + j] = Vector3.Dot(axesA[i], axesB[j]);
                absR[(i * 3) + j] = MathF.Abs(r[(i * 3) + j]) + Slack;
            }
        }

        var offset = b.Center - a.Center;
        // The offset between the centres, measured along the axes of a.
        var t = new Vector3(Vector3.Dot(offset, axesA[0]), Vector3.Dot(offset, axesA[1]), Vector3.Dot(offset, axesA[2]));

        for (var i = 0; i < 3; i++)
        {
            // Half the width of b as seen along this axis of a. Aligned boxes of half extent 1
            // with centres 3 apart give 3 > about 2, so they are separate.
            var rb = (eb.X * absR[i * 3]) + (eb.Y * absR[(i * 3) + 1]) + (eb.Z * absR[(i * 3) + 2]);
            if (MathF.Abs(t[i]) > ea[i] + rb)
            {
                return false;
            }
        }

        for (var j = 0; j < 3; j++)
        {
            var ra = (ea.X * absR[j]) + (ea.Y * absR[3 + j]) + (ea.Z * absR[6 + j]);
            // The offset is turned onto the axis of b through the stored cosines.
            var tb = (t.X * r[j]) + (t.Y * r[3 + j]) + (t.Z * r[6 + j]);
            if (MathF.Abs(tb) > ra + eb[j])
            {
                return false;
            }
        }

        // Axis A_i × B_j.
        for (var i = 0; i < 3; i++)
        {
            // Along a cross product of two edges, just the other two extents of each box
            // contribute. The axis is not normalised, but both sides of the comparison scale
            // alike, so the result holds.
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;
                var ra = (ea[i1] * absR[(i2 * 3) + j]) + (ea[i2] * absR[(i1 * 3) + j]);
                var rb = (eb[j1] * absR[(i * 3) + j2]) + (eb[j2] * absR[(i * 3) + j1]);
                var distance = (t[i2] * r[(i1 * 3) + j]) - (t[i1] * r[(i2 * 3) + j]);
                if (MathF.Abs(distance) > ra + rb)
                {
                    return false;
                }
            }
        }

        // No candidate axis shows a gap, which for two boxes proves that they overlap.
        return true;
    }
}
