/*
 * Assembles the panel and returns a VisitorCardsView whose fields point at its pieces. Summary,
 * card lines and remainder start with empty texts, which VisitorCardsController.ShowCards fills
 * in. Build stacks them downwards from the panel's top edge, and Column makes the three texts of a
 * line. Nothing here hides the panel: the controller holds it in a Lazy and first asks for it when
 * there are cards to show.
 */
using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Scenes;
using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Stage;

/// <summary>The visitors' cards panel: a title, a line saying how many, up to eight cards in columns, and close.</summary>
public static class VisitorCardsViewTemplate
{
    public const int SortingOrder = 190;
    /// <summary>
    /// ShowCards goes by the length of the rows array, so 12 cards fill 8 lines and leave "and 4
    /// more". The panel's height does not follow this number: 8 lines and the remainder take 9 × 30
    /// = 270 of its 430, leaving 160 for heading, button and padding.
    /// </summary>
    public const int Rows = 8;
    public const string Title = "Visitors' cards";
    public const string CloseCaption = "Close";
    public static readonly Vector2 Size = new(600, 430);
    public const float RowHeight = 30;

    public static VisitorCardsView Build(Scene scene, UiFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        var theme = factory.Theme;
        var canvas = factory.CreateCanvas(scene, nameof(VisitorCardsView), SortingOrder);
        // Blocker and panel hang under this root because the controller fades its CanvasGroup and
        // then deactivates its object, which takes both away together.
        var root = UiFactory.Stretched(canvas.Transform, "Cards");
        var group = root.AddComponent<CanvasGroup>();
        factory.Blocker(root.Transform, "Blocker");
        var panel = factory.Panel(root.Transform, "Panel", Size);
        var pad = theme.SpaceL;

        var title = factory.Label(panel.Transform, "Title", Title, theme.TitleSize, TextAnchor.MiddleLeft, FontStyle.Bold);
        // Both anchors lie on the top edge, so the width is relative to the panel's: -2 * pad
        // leaves one pad free on either side.
        title.RectTransform.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -pad), new Vector2(-2 * pad, theme.TitleSize * 1.4f));
        var summary = factory.Label(panel.Transform, "Summary", string.Empty, theme.BodySize, TextAnchor.MiddleLeft, FontStyle.Normal, theme.TextMuted);
        summary.RectTransform.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -pad - (theme.TitleSize * 1.4f)), new Vector2(-2 * pad, theme.BodySize * 1.5f));

        // Repeats the heights given to title and summary above; changing one without the other
        // makes the lines overlap them or drift away.
        var top = pad + (theme.TitleSize * 1.4f) + (theme.BodySize * 1.5f) + theme.SpaceM;
        var rows = new VisitorCardRow[Rows];
        for (var i = 0; i < Rows; i++)
        {
            var line = UiFactory.Child(panel.Transform, "Card " + (i + 1), Vector2.Zero);
            line.GetRectTransform()!.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -top - (i * RowHeight)), new Vector2(-2 * pad, RowHeight));
            rows[i] = new VisitorCardRow
            {
                root = line,
                name = Column(factory, line.Transform, "Name", 0f, 0.4f, FontStyle.Bold, theme.Text),
                company = Column(factory, line.Transform, "Company", 0.4f, 0.75f, FontStyle.Normal, theme.Text),
                time = Column(factory, line.Transform, "Time", 0.75f, 1f, FontStyle.Normal, theme.TextMuted),
            };
        }

        var more = factory.Label(panel.Transform, "More", string.Empty, theme.CaptionSize, TextAnchor.MiddleLeft, FontStyle.Italic, theme.TextMuted);
        more.RectTransform.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -top - (Rows * RowHeight)), new Vector2(-2 * pad, RowHeight));

        var close = factory.Button(panel.Transform, "Close", CloseCaption, new Vector2(150, theme.ControlHeight));
        UiFactory.Anchor(close.RectTransform, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-pad, pad));

        return root.AddComponent(new VisitorCardsView
        {
            canvasGroup = group,
            title = title,
            summary = summary,
            rows = rows,
            more = more,
            closeButton = close,
        });
    }

    private static Text Column(UiFactory factory, Transform line, string name, float from, float to, FontStyle style, Color color)
    {
        var text = factory.Label(line, name, string.Empty, factory.Theme.BodySize, TextAnchor.MiddleLeft, style, color);
        // The anchors are shares of the line's width, so 0.4 to 0.75 gives the company 35 % of it.
        // SpaceS comes off that width to keep neighbouring columns apart.
        text.RectTransform.Set(new Vector2(from, 0), new Vector2(to, 1), new Vector2(0.5f), Vector2.Zero, new Vector2(-factory.Theme.SpaceS, 0));
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = factory.Theme.CaptionSize - 2;
        text.ResizeTextMaxSize = factory.Theme.BodySize;
        return text;
    }
}
