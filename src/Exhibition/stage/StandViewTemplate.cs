using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Scenes;
using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Stage;

/// <summary>
/// The stand view: the product fills the middle of the screen (the camera shows it), with a tappable area over
/// it, round previous and next buttons at the sides, a close button at the top left and the product's line
/// at the bottom.
/// </summary>
public static class StandViewTemplate
{
    public const int SortingOrder = 150;
    public const string CloseCaption = "Close";
    public const string NextCaption = "\u203A";
    public const string PreCaption = "\u2039";
    public static readonly Vector2 ItemArea = new(420, 360);
    public const float ArrowSize = 64;

    public static StandView Build(Scene scene, UiFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        var theme = factory.Theme;
        var canvas = factory.CreateCanvas(scene, nameof(StandView), SortingOrder);
        var root = UiFactory.Stretched(canvas.Transform, "Stand");
        var group = root.AddComponent<CanvasGroup>();

        var area = UiFactory.Child(root.Transform, "ItemButton", ItemArea);
        var areaImage = area.AddComponent<Image>();
        areaImage.Color = Color.Clear;
        var itemButton = area.AddComponent<UIClickEvent>();

        var pre = Arrow(factory, root.Transform, "Pre", PreCaption, new Vector2(0, 0.5f), new Vector2(theme.SpaceXl, 0));
        var next = Arrow(factory, root.Transform, "Next", NextCaption, new Vector2(1, 0.5f), new Vector2(-theme.SpaceXl, 0));

        var close = factory.Button(root.Transform, "Close", CloseCaption, new Vector2(120, theme.ControlHeight), primary: false);
        // At the top left: the stage's own buttons stay at the top right.
        UiFactory.Anchor(close.RectTransform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(theme.SpaceL, -theme.SpaceL));

        // Low and see-through: the product fills the screen's height behind it.
        var strip = factory.Panel(root.Transform, "Caption panel", new Vector2(620, 44));
        strip.Color = strip.Color.WithAlpha(0.75f);
        UiFactory.Anchor(strip.RectTransform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, theme.SpaceS));
        var caption = factory.Label(strip.Transform, "Caption", string.Empty, theme.BodySize, TextAnchor.MiddleCenter);
        caption.RectTransform.Stretch(theme.SpaceM, theme.SpaceXs, theme.SpaceM, theme.SpaceXs);
        caption.ResizeTextForBestFit = true;
        caption.ResizeTextMinSize = theme.CaptionSize - 2;
        caption.ResizeTextMaxSize = theme.BodySize;

        return root.AddComponent(new StandView
        {
            ItemButton = itemButton,
            Next = next,
            Pre = pre,
            Close = close,
            canvasGroup = group,
            caption = caption,
        });
    }

    /// <summary>A round button with a large arrow caption, pinned at <paramref name="anchor"/>.</summary>
    internal static Button Arrow(UiFactory factory, Transform parent, string name, string caption, Vector2 anchor, Vector2 offset)
    {
        var button = factory.Button(parent, name, caption, new Vector2(ArrowSize), primary: false);
        ((Image)button.TargetGraphic!).CornerRadius = ArrowSize * 0.5f;
        UiFactory.Anchor(button.RectTransform, anchor, anchor, offset);
        button.SceneObject.GetComponentInChildren<Text>()!.FontSize = 44;
        return button;
    }
}
