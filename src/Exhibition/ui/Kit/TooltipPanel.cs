using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>
/// A hint panel at the pointer: it grows to fit its text (up to a maximum width, then wraps), stands below
/// and to the right of the point it is moved to, and stays inside the screen. With <see cref="allowUpdating"/>
/// it follows the pointer by itself. It never catches the pointer.
/// </summary>
public sealed class TooltipPanel : Component
{
    private Vector2 anchor;

    public Text? description;

    /// <summary>Whether the panel keeps following the pointer.</summary>
    public bool allowUpdating;

    /// <summary>From the point to the panel's top-left corner, in pixels.</summary>
    public Vector2 offset = new(14, -22);

    public float padding = UiTheme.Default.SpaceM * 0.75f;

    public float maxTextWidth = 420f;

    /// <summary>Places the panel at a screen point (pixels, origin bottom left).</summary>
    public void MoveTo(Vector2 screenPosition)
    {
        anchor = screenPosition;
        Place();
    }

    protected override void Update()
    {
        if (allowUpdating)
        {
            MoveTo(World.Input.PointerPosition);
        }
    }

    protected override void LateUpdate()
    {
        FitText();
        Place();
    }

    private void FitText()
    {
        if (description is null || Transform is not RectTransform rect)
        {
            return;
        }

        var width = MathF.Min(description.PreferredWidth, maxTextWidth);
        rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width + (2 * padding));
        rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, description.PreferredHeight + (2 * padding));
    }

    private void Place()
    {
        if (Transform is not RectTransform rect || SceneObject.World is not { } world)
        {
            return;
        }

        // Pixel size of the panel and where its pivot sits inside it.
        var scale = new Vector2(rect.LossyScale.X, rect.LossyScale.Y);
        var size = rect.Rect.Size * scale;
        var pivotOffset = rect.Pivot * size;
        var topLeft = anchor + offset;
        var screen = new Vector2(world.Display.Width, world.Display.Height);
        var left = Math.Clamp(topLeft.X, 0, MathF.Max(0, screen.X - size.X));
        var top = Math.Clamp(topLeft.Y, MathF.Min(size.Y, screen.Y), screen.Y);
        var lowerLeft = new Vector2(left, top - size.Y);
        rect.Position = new Vector3(lowerLeft + pivotOffset, 0);
    }
}
