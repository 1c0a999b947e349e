/*
 * Builds the viewer's object tree in code and hands its parts to PictureViewerController through a
 * PictureViewerView. Everything hangs under one root carrying both the canvas group and the view,
 * so the controller can fade or switch off the whole viewer at once. No button is wired and no
 * text is filled in here: the controller adds the listeners in its Start and writes title and
 * counter for each picture it shows.
 */
using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Scenes;
using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Stage;

/// <summary>
/// The picture viewer over the whole screen: a dark backdrop, the title at the top with the close button at its
/// right, the picture in the middle, previous and next at its sides and the counter under it.
/// </summary>
public static class PictureViewerTemplate
{
    public const int SortingOrder = 210;
    public const string CloseCaption = "Close";
    /// <summary>
    /// Sizes the title and also the picture box's top inset, so changing it moves both together.
    /// </summary>
    public const float TitleHeight = 56;
    public const float CounterHeight = 36;

    public static readonly Color Backdrop = new(0.03f, 0.04f, 0.06f, 0.88f);

    public static PictureViewerView Build(Scene scene, UiFactory factory, Texture placeholder)
    {
        ArgumentNullException.ThrowIfNull(factory);
        var theme = factory.Theme;
        var canvas = factory.CreateCanvas(scene, "PictureViewer", SortingOrder);
        var root = UiFactory.Stretched(canvas.Transform, "Viewer");
        var group = root.AddComponent<CanvasGroup>();
        var backdrop = UiFactory.Stretched(root.Transform, "Backdrop").AddComponent<Image>();
        backdrop.Color = Backdrop;

        var title = factory.Label(root.Transform, "Title", string.Empty, theme.TitleSize, TextAnchor.MiddleLeft, FontStyle.Bold);
        // The width is the parent's less 2 × SpaceXl + 140, and the centre sits 70 to the left:
        // the left margin stays SpaceXl while the right one grows to SpaceXl + 140, clearing the
        // 120-wide close button.
        title.RectTransform.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(-70, -theme.SpaceM), new Vector2(-(2 * theme.SpaceXl) - 140, TitleHeight));
        // A long title shrinks to fit, but not below the body size.
        title.ResizeTextForBestFit = true;
        title.ResizeTextMinSize = theme.BodySize;
        title.ResizeTextMaxSize = theme.TitleSize;

        var close = factory.Button(root.Transform, "Close", CloseCaption, new Vector2(120, theme.ControlHeight), primary: false);
        UiFactory.Anchor(close.RectTransform, Vector2.One, Vector2.One, new Vector2(-theme.SpaceL, -theme.SpaceM - 4));

        // The picture's box: between the title and the counter, leaving room for the arrows at the sides.
        var area = UiFactory.Stretched(root.Transform, "Picture area").GetRectTransform()!;
        var side = StandViewTemplate.ArrowSize + (2 * theme.SpaceL);
        area.Stretch(side, CounterHeight + theme.SpaceM, side, TitleHeight + (2 * theme.SpaceM));
        // 640 × 480 is only a starting size; the controller's Display refits the picture to the
        // area each time.
        var picture = UiFactory.Child(area, "Picture", new Vector2(640, 480)).AddComponent<RawImage>();
        // Must be set before the controller is constructed, which reads this texture once and
        // keeps it as its placeholder.
        picture.Texture = placeholder;
        picture.Color = Color.White;

        var counter = factory.Label(root.Transform, "Counter", string.Empty, theme.BodySize, TextAnchor.MiddleCenter, FontStyle.Normal, theme.TextMuted);
        counter.RectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, theme.SpaceS), new Vector2(0, CounterHeight));

        var previous = StandViewTemplate.Arrow(factory, root.Transform, "Previous", StandViewTemplate.PreCaption, new Vector2(0, 0.5f), new Vector2(theme.SpaceL, 0));
        var next = StandViewTemplate.Arrow(factory, root.Transform, "Next", StandViewTemplate.NextCaption, new Vector2(1, 0.5f), new Vector2(-theme.SpaceL, 0));

        return root.AddComponent(new PictureViewerView
        {
            canvasGroup = group,
            picture = picture,
            pictureArea = area,
            title = title,
            counter = counter,
            closeButton = close,
            previousButton = previous,
            nextButton = next,
        });
    }
}
