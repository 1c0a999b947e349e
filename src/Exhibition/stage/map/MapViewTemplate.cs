/*
 * Creates the map window and sizes it. Build makes the canvas, frame, captions, buttons, picture
 * and search column, gathers them in a MapView component and ends with a Layout call for a picture
 * of 270 units. Layout works through that view's fields, so it needs a view already filled by
 * Build and can be called again for another side. Nothing here reacts to input: result rows start
 * hidden, and Layout only records how many of them fit.
 */
using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Scenes;
using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Stage;

/// <summary>
/// Builds the map's panel on a canvas of its own, above the hall's overlay: a dimmed backdrop, a frame
/// with the title and help line on top, the picture, the turning buttons and Close below, and the search
/// column on the picture's left. <see cref="Layout"/> sizes the frame around a picture of a given side.
/// </summary>
public static class MapViewTemplate
{
    public const int SortingOrder = 150;
    public const string TitleCaption = "Map";
    public const string DescriptionCaption = "Tap a booth, a room or the floor to go there";
    public const string RotateLeftCaption = "Turn left";
    public const string RotateRightCaption = "Turn right";
    public const string CloseCaption = "Close";
    public const string SearchCaption = "Find an exhibitor";
    public const string SearchPlaceholder = "Company name";
    /// <summary>
    /// Must stay at least 1: Layout clamps the visible rows between 1 and this count, and
    /// Math.Clamp throws when the minimum exceeds the maximum.
    /// </summary>
    public const int SearchRowCount = 7;

    public const float SearchWidth = 300f;
    public const float HeaderHeight = 64f;
    public const float FooterHeight = 64f;
    public const float RowHeight = 36f;

    public static MapView Build(Scene scene, UiFactory factory)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(factory);
        var theme = factory.Theme;
        var canvas = factory.CreateCanvas(scene, nameof(MapView), SortingOrder);
        var root = canvas.Transform;
        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        factory.Blocker(root, "Blocker");
        var frame = factory.Panel(root, "Frame", new Vector2(600, 400)).RectTransform;

        var title = factory.Label(frame, "Title", TitleCaption, theme.TitleSize, TextAnchor.MiddleLeft, FontStyle.Bold);
        title.RectTransform.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -theme.SpaceS), new Vector2(-2 * theme.SpaceL, theme.TitleSize * 1.4f));
        var description = factory.Label(frame, "Description", DescriptionCaption, theme.CaptionSize, TextAnchor.MiddleLeft, FontStyle.Normal, theme.TextMuted);
        // Starts where the title box ends. That box is 1.4 times the title's font size, so at size
        // 20 it is 28 high and this line begins SpaceS + 28 below the frame's top.
        description.RectTransform.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -theme.SpaceS - (theme.TitleSize * 1.4f)), new Vector2(-2 * theme.SpaceL, theme.CaptionSize * 1.4f));

        var buttonSize = new Vector2(128, 40);
        var rotateLeft = factory.Button(frame, nameof(MapView.RotateLeft), RotateLeftCaption, buttonSize, primary: false);
        var rotateRight = factory.Button(frame, nameof(MapView.RotateRight), RotateRightCaption, buttonSize, primary: false);
        var close = factory.Button(frame, nameof(MapView.Close), CloseCaption, buttonSize);
        UiFactory.Anchor(close.RectTransform, Vector2.One, Vector2.One, new Vector2(-theme.SpaceM, -theme.SpaceM));

        // A child of the root, not of the frame, so Layout has to place it from the canvas centre
        // and shift it into the frame.
        var picture = UiFactory.Child(root, "Picture", new Vector2(270));
        var image = picture.AddComponent<RawImage>();
        image.Color = Color.White;
        var click = picture.AddComponent<UIClickEvent>();

        var column = UiFactory.Child(frame, "Search", new Vector2(SearchWidth, 300)).GetRectTransform()!;
        var field = factory.InputField(column, "SearchField", SearchCaption, SearchPlaceholder, SearchWidth);
        UiFactory.Anchor(field.Root, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero);
        var rows = new MapSearchRow[SearchRowCount];
        // Offsets run down from the column's top, so they are negative. With a field 60 high,
        // SpaceS 8 and SpaceXs 4, row 0 sits at -68 and row 2 at -148. Layout divides by the same
        // row step; change both together.
        var top = -field.Root.Rect.Height - theme.SpaceS;
        for (var i = 0; i < rows.Length; i++)
        {
            rows[i] = Row(factory, column, i, top - (i * (RowHeight + theme.SpaceXs)));
        }

        var status = factory.Label(column, "SearchStatus", string.Empty, theme.CaptionSize, TextAnchor.UpperLeft, FontStyle.Italic, theme.TextMuted);
        // Takes the same strip as result row 0, so a status text and a shown first row would
        // overlap.
        status.RectTransform.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, top), new Vector2(0, RowHeight));

        var view = canvas.SceneObject.AddComponent(new MapView
        {
            Titile = title,
            Description = description,
            RotateLeft = rotateLeft,
            RotateRight = rotateRight,
            Close = close,
            canvasGroup = group,
            image = image,
            clickevent = click,
            canvas = canvas,
            frame = frame,
            searchColumn = column,
            searchField = field.Field,
            searchRows = rows,
            searchStatus = status,
        });
        Layout(view, 270, theme);
        return view;
    }

    /// <summary>
    /// Places the picture (a square of <paramref name="side"/> units, centred on the screen's middle height)
    /// with the search column on its left, and fits the frame around both.
    /// </summary>
    public static void Layout(MapView view, float side, UiTheme theme)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(theme);
        var pad = theme.SpaceM;
        // The three pads lie left of the column, between column and picture, and right of the
        // picture. Side 270 and pad 16 give 300 + 270 + 48 = 618 wide and 398 high.
        var width = SearchWidth + side + (3 * pad);
        var height = HeaderHeight + side + FooterHeight;

        // The picture sits right of the frame's centre by half the search column, so the whole frame is centred.
        var shift = (SearchWidth + pad) * 0.5f;
        var rect = view.image.RectTransform;
        rect.AnchorMin = new Vector2(0.5f);
        rect.AnchorMax = new Vector2(0.5f);
        rect.Pivot = new Vector2(0.5f);
        // With side 270 and pad 16 the shift is 158, so the picture runs from 23 to 293, one pad
        // short of the frame's right edge at 309.
        rect.SetOffsets(new Vector2(shift - (side * 0.5f), -side * 0.5f), new Vector2(shift + (side * 0.5f), side * 0.5f));

        var frame = view.frame;
        frame.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, (FooterHeight - HeaderHeight) * 0.5f), new Vector2(width, height));
        // The column's vertical offset is the opposite of the frame's, which keeps the column
        // level with the picture.
        view.searchColumn.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(pad, (HeaderHeight - FooterHeight) * 0.5f), new Vector2(SearchWidth, side));

        // As many result rows as the column holds beside the picture.
        var field = view.searchField.Transform.Parent as RectTransform;
        var below = (field?.Rect.Height ?? 0) + theme.SpaceS;
        // The cast drops a row that fits only partly: side 270, 68 taken by the field and a row
        // step of 40 give 202 / 40 = 5.05, so 5. One row counts as visible even beside a picture
        // too small for it.
        view.visibleRows = Math.Clamp((int)((side - below) / (RowHeight + theme.SpaceXs)), 1, view.searchRows.Length);

        // The turning buttons under the picture, Close in the corner.
        var under = new Vector2(0.5f, 0);
        var buttonY = pad;
        var pictureCentre = shift;
        UiFactory.Anchor(view.RotateLeft.RectTransform, under, new Vector2(1, 0), new Vector2(pictureCentre - (theme.SpaceS * 0.5f), buttonY));
        UiFactory.Anchor(view.RotateRight.RectTransform, under, new Vector2(0, 0), new Vector2(pictureCentre + (theme.SpaceS * 0.5f), buttonY));
    }

    private static MapSearchRow Row(UiFactory factory, RectTransform column, int index, float y)
    {
        var theme = factory.Theme;
        var button = factory.Button(column, "Result " + index, string.Empty, new Vector2(SearchWidth, RowHeight), primary: false);
        UiFactory.Anchor(button.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, y));
        // Relies on the factory naming the button's text child Caption; without such a child this
        // line throws a NullReferenceException.
        var caption = button.SceneObject.Transform.Find("Caption")!.SceneObject.GetComponent<Text>()!;
        caption.Alignment = TextAnchor.MiddleLeft;
        caption.FontSize = theme.CaptionSize + 2;
        // Leaves 90 units on the right for the floor text, which starts at 300 - 90 = 210.
        caption.RectTransform.Stretch(theme.SpaceS, 0, 90, 0);
        var floor = factory.Label(button.Transform, "Floor", string.Empty, theme.CaptionSize, TextAnchor.MiddleRight, FontStyle.Normal, theme.TextMuted);
        floor.RectTransform.Stretch(SearchWidth - 90, 0, theme.SpaceS, 0);
        button.SceneObject.SetActive(false);
        return new MapSearchRow { button = button, title = caption, floor = floor };
    }
}
