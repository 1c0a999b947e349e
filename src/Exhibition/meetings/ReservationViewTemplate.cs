/*
 * Builds the list's widgets in code and hands them over in a ReservationView. Build lays out the
 * canvas, header and scroll area once; Row is passed on as the view's template and runs again for
 * each meeting that needs a row. Both use Place to pin labels to a part of their parent, with
 * spacing and colours taken from the factory's theme.
 */
using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Scenes;
using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Meetings;

/// <summary>
/// The reservation list: a panel in the middle of the screen with the title and the close button on top and
/// the rows below, each row the meeting's headline and subject on the left and its time on the right.
/// </summary>
public static class ReservationViewTemplate
{
    public const int SortingOrder = 150;
    public const string TitleCaption = "My meetings";
    public const string CloseCaption = "Close";
    public const string EmptyCaption = "No meetings yet. Tap a meeting on a board twice to schedule it.";
    public const float RowHeight = 64;
    /// <summary>
    /// The speaker and subject end this far from the row's right edge and the time starts there, so
    /// the columns meet without overlapping.
    /// </summary>
    public const float TimeWidth = 170;

    public static readonly Vector2 Size = new(620, 460);
    public static readonly Vector2 CloseSize = new(110, 40);

    public static ReservationView Build(Scene scene, UiFactory factory)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(factory);
        var theme = factory.Theme;
        var canvas = factory.CreateCanvas(scene, nameof(ReservationView), SortingOrder);
        var root = UiFactory.Stretched(canvas.Transform, nameof(ReservationView));
        var group = root.AddComponent<CanvasGroup>();
        factory.Blocker(root.Transform, "Blocker");
        var panel = factory.Panel(root.Transform, "Panel", Size);

        // The close button's height with the same gap above and below it: if SpaceM were 10, the
        // header would be 40 + 2 * 10 = 60 high.
        var headerHeight = CloseSize.Y + (2 * theme.SpaceM);
        var title = factory.Label(panel.Transform, "Title", TitleCaption, theme.TitleSize, TextAnchor.MiddleLeft, FontStyle.Bold);
        // Both anchors lie on the panel's top edge, so the negative lower offset gives the label
        // the header's height. The right offset leaves out the button's 110 units and a margin.
        Place(title.RectTransform, new Vector2(0, 1), Vector2.One, new Vector2(theme.SpaceL, -headerHeight), new Vector2(-CloseSize.X - theme.SpaceL, 0));
        var close = factory.Button(panel.Transform, "CloseButton", CloseCaption, CloseSize, primary: false);
        UiFactory.Anchor(close.RectTransform, Vector2.One, Vector2.One, new Vector2(-theme.SpaceM, -theme.SpaceM));

        var viewport = UiFactory.Stretched(panel.Transform, "Viewport");
        // The header's height is kept free so that the rows scroll below the title and the button.
        viewport.GetRectTransform()!.Stretch(theme.SpaceS, theme.SpaceS, theme.SpaceS, headerHeight);
        // Clips rows that are scrolled out of the viewport, which would otherwise be drawn over
        // the header.
        viewport.AddComponent<RectMask2D>();
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        var content = viewport.CreateChild("Content").GetRectTransform()!;
        // Anchored and pivoted at the top edge with no height yet, so the content grows downwards
        // as rows are added.
        content.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        scroll.Content = content;
        scroll.Viewport = viewport.GetRectTransform();

        // A child of the viewport and not of the content, so it is centred in the visible area and
        // does not count as a row.
        var empty = factory.Label(viewport.Transform, "Empty", EmptyCaption, theme.BodySize, TextAnchor.MiddleCenter, FontStyle.Italic, theme.TextMuted);
        empty.HorizontalOverflow = HorizontalWrapMode.Wrap;

        return root.AddComponent(new ReservationView
        {
            Title = title,
            CloseButton = close,
            scrollView = scroll,
            canvasGroup = group,
            template = parent => Row(factory, parent),
            emptyText = empty,
        });
    }

    /// <summary>One row, hidden until the list fills and shows it.</summary>
    public static MeetingView Row(UiFactory factory, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(factory);
        var theme = factory.Theme;
        var row = UiFactory.Child(parent, "Meeting", new Vector2(0, RowHeight));
        factory.Rounded(row, theme.SurfaceRaised, theme.ControlRadius);
        var speaker = factory.Label(row.Transform, "Speaker", string.Empty, theme.BodySize, TextAnchor.MiddleLeft, FontStyle.Bold);
        // The speaker takes the upper half of the row (0.5 to 1) and the subject the lower half (0
        // to 0.5).
        Place(speaker.RectTransform, new Vector2(0, 0.5f), Vector2.One, new Vector2(theme.SpaceM, 0), new Vector2(-TimeWidth, -theme.SpaceXs));
        var subject = factory.Label(row.Transform, "Subject", string.Empty, theme.CaptionSize, TextAnchor.MiddleLeft, FontStyle.Normal, theme.TextMuted);
        Place(subject.RectTransform, Vector2.Zero, new Vector2(1, 0.5f), new Vector2(theme.SpaceM, theme.SpaceXs), new Vector2(-TimeWidth, 0));
        var time = factory.Label(row.Transform, "Time", string.Empty, theme.CaptionSize, TextAnchor.MiddleRight, FontStyle.Bold, theme.Accent);
        Place(time.RectTransform, new Vector2(1, 0), Vector2.One, new Vector2(-TimeWidth, 0), new Vector2(-theme.SpaceM, 0));
        // Wrapping keeps a long text inside its own column; overflowing, a long speaker or subject
        // would run into the time.
        foreach (var text in new[] { speaker, subject, time })
        {
            text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        }

        // Kept hidden while its labels are still empty; the controller's AddItem switches it on.
        row.SetActive(false);
        return row.AddComponent(new MeetingView { Speaker = speaker, Subject = subject, Time = time });
    }

    private static void Place(RectTransform rect, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        // The zero position and size are only a start: the offsets set next decide the rectangle.
        // They count from the anchors, so a negative offsetMax pulls the right or top edge
        // inwards.
        rect.Set(anchorMin, anchorMax, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        rect.SetOffsets(offsetMin, offsetMax);
    }
}
