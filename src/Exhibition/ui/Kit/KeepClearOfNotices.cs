using System.Numerics;
using Exhibition.Engine.Geometry;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>
/// Marks a part of a screen (a panel, a row of buttons, the joystick) that popups and loading notices at the top and
/// bottom of the screen keep clear of; the notification center moves them beside it along their edge.
/// </summary>
public sealed class KeepClearOfNotices : Component
{
    /// <summary>The part's rectangle on the screen, in pixels.</summary>
    public Rect ScreenRect => Transform is RectTransform rect ? OnScreen(rect) : Rect.Zero;

    /// <summary>Marks the part and returns it.</summary>
    public static SceneObject Mark(SceneObject part)
    {
        ArgumentNullException.ThrowIfNull(part);
        if (part.GetComponent<KeepClearOfNotices>() is null)
        {
            part.AddComponent<KeepClearOfNotices>();
        }

        return part;
    }

    /// <summary>A rectangle of a screen-overlay canvas on the screen, in pixels (the canvas's world units).</summary>
    public static Rect OnScreen(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var (xMin, yMin, xMax, yMax) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        foreach (var corner in corners)
        {
            (xMin, yMin) = (MathF.Min(xMin, corner.X), MathF.Min(yMin, corner.Y));
            (xMax, yMax) = (MathF.Max(xMax, corner.X), MathF.Max(yMax, corner.Y));
        }

        return Rect.MinMax(xMin, yMin, xMax, yMax);
    }
}
