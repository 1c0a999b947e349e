/*
 * Builds the broadcast band in code: a canvas, a coloured strip along its top, a centred label in
 * the strip and a canvas group over both. The controller goes onto the canvas object last, once
 * the group it fades and the label it fills exist. The group starts at alpha 0, so the band is
 * invisible until a message fades it in.
 */
using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Scenes;
using Exhibition.Engine.Tweening;
using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Social;

/// <summary>The admin message: a band across the whole screen in its upper part, above every other screen of the hall.</summary>
public static class AdminMessageViewTemplate
{
    public const int SortingOrder = 400;
    public const float BandHeight = 96;
    public const float FromTop = 96;
    public const int FontSize = 30;

    public static AdminMessageViewController Build(Scene scene, UiFactory factory, TweenRunner tweens)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(factory);
        var theme = factory.Theme;
        var canvas = factory.CreateCanvas(scene, nameof(AdminMessageViewController), SortingOrder);
        var band = UiFactory.Child(canvas.Transform, "Band", Vector2.Zero).GetRectTransform()!;
        // The anchors span the full width, so the size adds 0 to it; with the pivot on the top
        // edge the band runs from 96 to 192 below the top.
        band.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -FromTop), new Vector2(0, BandHeight));
        var fill = band.SceneObject.AddComponent<Image>();
        fill.Color = theme.Accent.WithAlpha(0.97f);
        fill.RaycastTarget = false;
        var text = factory.Label(band, "Text", string.Empty, FontSize, TextAnchor.MiddleCenter, FontStyle.Bold);
        text.RectTransform.Stretch(theme.SpaceXl, theme.SpaceS, theme.SpaceXl, theme.SpaceS);
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = theme.BodySize;
        text.ResizeTextMaxSize = FontSize;
        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        // The canvas sorts high, so without this the band could take clicks meant for the screens
        // under it.
        group.BlocksRaycasts = false;
        group.Alpha = 0;
        return canvas.SceneObject.AddComponent(new AdminMessageViewController(tweens) { canvasGroup = group, text = text });
    }
}
