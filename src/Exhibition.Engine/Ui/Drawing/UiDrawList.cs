using System.Numerics;
using Exhibition.Engine.Geometry;
using Exhibition.Engine.Rendering;

namespace Exhibition.Engine.Ui;

public enum UiDrawKind
{
    /// <summary>The graphic itself: its triangles (<see cref="Graphic.PopulateMesh"/>) or, for text, its runs.</summary>
    Graphic = 0,

    /// <summary>The selection highlight of an input field, drawn under its text.</summary>
    Selection = 1,

    /// <summary>The caret of an input field, drawn over its text.</summary>
    Caret = 2,
}

/// <summary>
/// One thing to draw on a canvas, in order. Positions are in the graphic's local space: <see cref="LocalToWorld"/>
/// takes them to world space, which for a screen-overlay canvas is screen pixels (origin bottom left).
/// Multiply the colours of the graphic's vertices and text runs by <see cref="Tint"/> (the selectable's
/// transition colour and the alpha of the canvas groups above); <see cref="Color"/> is the graphic's colour with
/// that tint applied, and for selection and caret items the colour of their <see cref="Rects"/>.
/// <see cref="Clip"/> is the mask rectangle in the root canvas's local space (<see cref="LocalToCanvas"/> maps
/// there); <see cref="ScreenClip"/> is the same rectangle in screen pixels for overlay canvases.
/// Text of an input field is shifted by <see cref="TextOffsetX"/> to keep its caret in view.
/// </summary>
public sealed record UiDrawItem(
    UiDrawKind Kind,
    Graphic Graphic,
    Matrix4x4 LocalToWorld,
    Matrix4x4 LocalToCanvas,
    Color Color,
    Color Tint,
    Rect? Clip,
    Rect? ScreenClip,
    float TextOffsetX,
    IReadOnlyList<Rect> Rects)
{
    /// <summary>The graphic's rectangle corners in world space: lower left, upper left, upper right, lower right.</summary>
    public Vector3[] WorldCorners => Graphic.RectTransform.GetWorldCorners();
}

/// <summary>Walks a canvas's tree in drawing order (parents before children, siblings in order) and lists what to draw.</summary>
public static class UiDrawList
{
    public static List<UiDrawItem> Collect(Canvas canvas)
    {
        var items = new List<UiDrawItem>();
        Collect(canvas, items);
        return items;
    }

    public static void Collect(Canvas canvas, List<UiDrawItem> items)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(items);
        var root = canvas.RectTransform;
        var toCanvas = root.WorldToLocalMatrix;
        Visit(canvas, root, toCanvas, null, items);
    }

    private static void Visit(Canvas canvas, RectTransform rect, Matrix4x4 worldToCanvas, Rect? clip, List<UiDrawItem> items)
    {
        var sceneObject = rect.SceneObject;
        if (!sceneObject.ActiveInHierarchy)
        {
            return;
        }

        var childClip = clip;
        Mask? mask = null;
        foreach (var component in sceneObject.Components)
        {
            if (component is IClipper { IsClipping: true })
            {
                childClip = Intersect(childClip, CanvasBounds(rect, worldToCanvas));
                mask ??= component as Mask;
            }
        }

        foreach (var component in sceneObject.Components)
        {
            if (component is not Graphic { IsActiveAndEnabled: true } graphic || (mask is { ShowMaskGraphic: false }))
            {
                continue;
            }

            AddGraphic(canvas, graphic, worldToCanvas, clip, items);
        }

        foreach (var child in rect.Children)
        {
            if (child is RectTransform childRect)
            {
                Visit(canvas, childRect, worldToCanvas, childClip, items);
            }
        }
    }

    private static void AddGraphic(Canvas canvas, Graphic graphic, Matrix4x4 worldToCanvas, Rect? clip, List<UiDrawItem> items)
    {
        var groupAlpha = CanvasGroup.EffectiveAlpha(graphic.Transform);
        var tint = graphic.TintColor.WithAlpha(graphic.TintColor.A * groupAlpha);
        var color = graphic.Color * tint;

        // Rich-text colours may show although the base colour is clear, so text is only skipped when tinted away.
        if (tint.A <= 0 || (graphic is not Text && color.A <= 0))
        {
            return;
        }

        var localToWorld = graphic.Transform.LocalToWorldMatrix;
        var localToCanvas = localToWorld * worldToCanvas;
        var field = graphic is Text text ? text.OwnerField : null;
        var offset = 0f;
        if (field is { IsActiveAndEnabled: true })
        {
            offset = -field.TextScrollX;
            clip = Intersect(clip, CanvasBounds(graphic.RectTransform, worldToCanvas));
            var selection = field.GetSelectionLocalRects();
            if (field.IsFocused && selection.Count > 0)
            {
                items.Add(Item(UiDrawKind.Selection, field.SelectionColor.WithAlpha(field.SelectionColor.A * groupAlpha), Color.White, selection));
            }
        }

        items.Add(Item(UiDrawKind.Graphic, color, tint, []));
        if (field is { CaretVisible: true })
        {
            var caretColor = field.CaretColor ?? graphic.Color;
            items.Add(Item(UiDrawKind.Caret, caretColor.WithAlpha(caretColor.A * groupAlpha), Color.White, [field.GetCaretLocalRect()]));
        }

        UiDrawItem Item(UiDrawKind kind, Color itemColor, Color itemTint, IReadOnlyList<Rect> rects) =>
            new(kind, graphic, localToWorld, localToCanvas, itemColor, itemTint, clip, ScreenClip(canvas, clip), offset, rects);
    }

    private static Rect? ScreenClip(Canvas canvas, Rect? clip)
    {
        if (clip is not { } rect || !canvas.IsOverlay)
        {
            return null;
        }

        var matrix = canvas.Transform.LocalToWorldMatrix;
        var min = Vector3.Transform(new Vector3(rect.Min, 0), matrix);
        var max = Vector3.Transform(new Vector3(rect.Max, 0), matrix);
        return Rect.MinMax(MathF.Min(min.X, max.X), MathF.Min(min.Y, max.Y), MathF.Max(min.X, max.X), MathF.Max(min.Y, max.Y));
    }

    /// <summary>The axis-aligned box of a rectangle in canvas space (a turned rectangle clips by its bounding box).</summary>
    private static Rect CanvasBounds(RectTransform rect, Matrix4x4 worldToCanvas)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var local = Vector3.Transform(corner, worldToCanvas);
            min = Vector2.Min(min, new Vector2(local.X, local.Y));
            max = Vector2.Max(max, new Vector2(local.X, local.Y));
        }

        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    private static Rect? Intersect(Rect? a, Rect b) => a is { } existing ? existing.Intersect(b) : b;
}
