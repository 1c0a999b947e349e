using System.Numerics;
using System.Text.RegularExpressions;
using Exhibition.Engine.Geometry;

namespace Exhibition.Ui;

public static partial class ExtensionMethods
{
    public static Vector2 Clamp(this Rect rect, Vector2 point) =>
        new(Math.Clamp(point.X, rect.XMin, Math.Max(rect.XMin, rect.XMax)), Math.Clamp(point.Y, rect.YMin, Math.Max(rect.YMin, rect.YMax)));

    /// <summary>From the rectangle's unit square to its space.</summary>
    public static Vector2 RectSpaceToWorld(this Rect rect, Vector2 p) => new((p.X * rect.Width) + rect.XMin, (p.Y * rect.Height) + rect.YMin);

    /// <summary>From the rectangle's space to its unit square, each coordinate clamped to [0, 1] (0 for an empty side).</summary>
    public static Vector2 NormlizePosition(this Rect rect, Vector2 p) =>
        new(Unit(p.X - rect.XMin, rect.Width), Unit(p.Y - rect.YMin, rect.Height));

    /// <summary>False when one lies wholly to the right of, left of, above or below the other, touching edges included.</summary>
    public static bool IsIntersect(this Rect rect, Rect other) =>
        !(rect.XMin >= other.XMax || rect.XMax <= other.XMin || rect.YMin >= other.YMax || rect.YMax <= other.YMin);

    /// <summary>Top left, top right, bottom left, bottom right.</summary>
    public static Vector2[] GetCorners(this Rect rect) =>
        [new(rect.XMin, rect.YMax), new(rect.XMax, rect.YMax), new(rect.XMin, rect.YMin), new(rect.XMax, rect.YMin)];

    /// <summary>The rectangle scaled about the origin.</summary>
    public static Rect OriginScale(this Rect rect, Vector2 v) => Rect.MinMax(rect.XMin * v.X, rect.YMin * v.Y, rect.XMax * v.X, rect.YMax * v.Y);

    public static Rect OriginScale(this Rect rect, float v) => rect.OriginScale(new Vector2(v));

    public static Vector2 Scale(this Vector2 vector, Vector2 centre, float m) => ((vector - centre) * m) + centre;

    public static Vector3 Scale(this Vector3 vector, Vector3 centre, float m) => ((vector - centre) * m) + centre;

    /// <summary>True if the text holds any character of the Unicode Arabic block.</summary>
    public static bool IsArabic(this string? text) => text is not null && ArabicBlock().IsMatch(text);

    [GeneratedRegex(@"\p{IsArabic}")]
    private static partial Regex ArabicBlock();

    private static float Unit(float offset, float length) => length == 0 ? 0 : Math.Clamp(offset / length, 0f, 1f);
}
