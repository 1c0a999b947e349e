using System.Numerics;
using Exhibition.Engine.Geometry;
using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>Small operations on UI rectangles, lists, text boxes, input fields, rectangles and vectors.</summary>
public static partial class ExtensionMethods
{
    public static float GetHeight(this RectTransform r) => Require(r).Rect.Height;

    public static float GetWidth(this RectTransform r) => Require(r).Rect.Width;

    /// <summary>The rectangle's size times the x scale of its canvas, centred on its world position.</summary>
    public static Rect GetScreenSpaceRect(this RectTransform r)
    {
        Require(r);
        var canvasScale = Canvas.Find(r)?.Transform.LocalScale.X ?? 1f;
        var size = r.Rect.Size * canvasScale;
        var centre = new Vector2(r.Position.X, r.Position.Y);
        return Rect.FromMinSize(centre - (size * 0.5f), size);
    }

    /// <summary>Bottom edge = top edge + <paramref name="v"/>: the top stays and the height becomes −v.</summary>
    public static void SetBottomOffset(this RectTransform r, float v) => Require(r).OffsetMin = new Vector2(r.OffsetMin.X, r.OffsetMax.Y + v);

    /// <summary>Top edge = bottom edge + <paramref name="v"/>: the height becomes v.</summary>
    public static void SetTopOffset(this RectTransform r, float v) => Require(r).OffsetMax = new Vector2(r.OffsetMax.X, r.OffsetMin.Y + v);

    /// <summary>Left edge = right edge + <paramref name="v"/>: the width becomes −v.</summary>
    public static void SetLeftOffset(this RectTransform r, float v) => Require(r).OffsetMin = new Vector2(r.OffsetMax.X + v, r.OffsetMin.Y);

    /// <summary>Right edge = left edge + <paramref name="v"/>: the width becomes v.</summary>
    public static void SetRightOffset(this RectTransform r, float v) => Require(r).OffsetMax = new Vector2(r.OffsetMin.X + v, r.OffsetMax.Y);

    public static void MoveBottomOffset(this RectTransform r, float v) => Require(r).OffsetMin += new Vector2(0, v);

    public static void MoveTopOffset(this RectTransform r, float v) => Require(r).OffsetMax += new Vector2(0, v);

    public static void MoveLeftOffset(this RectTransform r, float v) => Require(r).OffsetMin += new Vector2(v, 0);

    public static void MoveRightOffset(this RectTransform r, float v) => Require(r).OffsetMax += new Vector2(v, 0);

    private static T Require<T>(T value)
        where T : class => value ?? throw new ArgumentNullException(nameof(value));
}
