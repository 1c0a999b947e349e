/*
 * Builds the bubble's object tree under an avatar (canvas root, card, text) and returns its
 * controller, whose ShowMessage later activates the root, fades its CanvasGroup and fills the
 * text.
 */
using System.Numerics;
using Exhibition.App;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Ui;

namespace Exhibition.Social;

/// <summary>The speech bubble over an avatar's name: a rounded card on a world-space canvas, hidden until a message comes.</summary>
public static class PublicMessageBubbleTemplate
{
    public const float Height = 2.38f;
    public const int FontSize = 60;
    public const int MinFontSize = 28;

    /// <summary>
    /// In the avatar's own units: AddTo multiplies it by the canvas units per metre and scales the
    /// root by the inverse, so font sizes, margins and corner radius are in canvas units instead.
    /// </summary>
    public static readonly Vector2 Size = new(2.4f, 0.8f);
    public static readonly Color Fill = new(0.97f, 0.97f, 0.99f, 0.94f);
    public static readonly Color Ink = Color.FromBytes(0x1C, 0x22, 0x2E);

    public static PublicMessageViewController AddTo(SceneObject avatar, ContainerUtil containerUtil)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        var units = AvatarOverheadTemplate.UnitsPerMetre;
        var bubble = new SceneObject("PublicMessage", avatar.Transform);
        var rect = bubble.AddRectTransform();
        rect.SizeDelta = Size * units;
        // With the pivot at bottom centre the card spans 2.38 to 2.38 + 0.8 = 3.18 above the
        // avatar's origin, and the controller's turning spins it about its middle.
        rect.Pivot = new Vector2(0.5f, 0);
        rect.LocalPosition = new Vector3(0, Height, 0);
        rect.LocalScale = new Vector3(1f / units);
        bubble.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        var group = bubble.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        // The controller's first fade runs up from this zero; a visible start would make the
        // bubble pop in.
        group.Alpha = 0;

        var card = new SceneObject("Card", bubble.Transform);
        card.AddRectTransform().Stretch();
        var fill = card.AddComponent<Image>();
        fill.Shape = ImageShape.RoundedRectangle;
        fill.CornerRadius = 28;
        fill.Color = Fill;
        fill.RaycastTarget = false;

        var label = new SceneObject("Text", card.Transform);
        label.AddRectTransform().Stretch(16, 8, 16, 8);
        var text = label.AddComponent<Text>();
        text.FontSize = FontSize;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Ink;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.VerticalOverflow = VerticalWrapMode.Truncate;
        // Long messages shrink from 60 towards 28 to fit the wrapped area; what still overflows at
        // 28 is cut off.
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = MinFontSize;
        text.ResizeTextMaxSize = FontSize;
        text.RaycastTarget = false;

        var view = bubble.AddComponent(new PublicMessageViewController(containerUtil) { group = group, text = text });
        bubble.SetActive(false);
        return view;
    }
}
