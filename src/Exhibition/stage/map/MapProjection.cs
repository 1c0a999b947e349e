using System.Numerics;
using Exhibition.Engine.Geometry;

namespace Exhibition.Stage;

/// <summary>
/// Maps the hall's floor (x, z) onto the miniature's floor and back: each axis is normalised within one
/// rectangle, clamped, and scaled into the other. Heights are dropped both ways, so icons sit on the
/// miniature's floor and a point from the miniature lies at height 0 of the hall.
/// </summary>
public readonly record struct MapProjection(Rect World, Rect Miniature)
{
    /// <summary>The rectangle from corner <paramref name="min"/> to corner <paramref name="max"/> in (x, z); a mirrored pair mirrors the map.</summary>
    public static Rect Span(Vector3 min, Vector3 max) => Rect.MinMax(min.X, min.Z, max.X, max.Z);

    /// <summary>A hall position as a local position on the miniature; outside the hall it lands on the edge.</summary>
    public Vector3 WorldSpaceToUI(Vector3 world) => Map(world, World, Miniature);

    /// <summary>A local position of the miniature as a hall position at height 0.</summary>
    public Vector3 UiSpaceToWorldSpace(Vector3 miniature) => Map(miniature, Miniature, World);

    private static Vector3 Map(Vector3 point, Rect from, Rect to)
    {
        var x = InverseLerp(from.XMin, from.XMax, point.X);
        var z = InverseLerp(from.YMin, from.YMax, point.Z);
        return new Vector3(float.Lerp(to.XMin, to.XMax, x), 0, float.Lerp(to.YMin, to.YMax, z));
    }

    private static float InverseLerp(float a, float b, float value) =>
        a == b ? 0f : Math.Clamp((value - a) / (b - a), 0f, 1f);
}
