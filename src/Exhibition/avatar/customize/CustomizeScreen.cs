/*
 * Builds the customization overlay from widgets made by UiFactory and returns them as one
 * AvatarCustomizeView component on the canvas object. Build works out the heights from the theme
 * first, because the panel is created at its final size, then walks down the panel with a running
 * offset while Place sets each part. It calls Rows once per gender, and both areas take the same
 * spot in the panel. Rows returns its selectors in caption order, and Build hands them to the view
 * by index. Nothing is cached here; CustomizeSceneTemplate keeps the built result.
 */
using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Scenes;
using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Avatar;

/// <summary>
/// The customization screen's overlay: a panel on the left with a title, the gender toggle and one row per
/// choice (a caption and a selector), one set of rows per gender; and the Save button in the lower right.
/// </summary>
public sealed class CustomizeScreen(UiFactory factory)
{
    public const string Title = "Your avatar";
    public const string Subtitle = "Pick a look, then press Save.";
    public const string MaleCaption = "Male";
    public const string FemaleCaption = "Female";
    /// <summary>
    /// The row captions also name the scene objects: "Hair" is shown as "HAIR" and gives
    /// "HairCaption" and "HairSelector", so rewording one renames its objects too.
    /// </summary>
    public const string HairCaption = "Hair";
    public const string FaceCaption = "Skin";
    public const string FacialHairCaption = "Beard";
    public const string ShirtCaption = "Top";
    public const string PantsCaption = "Bottom";
    public const string ShoesCaption = "Shoes";
    /// <summary>
    /// The subtitle above and CustomizeSceneManager.SaveWord spell this word out separately, so a
    /// new button text has to be changed in all three places.
    /// </summary>
    public const string SaveCaption = "Save";

    public const float PanelWidth = 420f;
    public const float CaptionWidth = 78f;
    public const float RowGap = 6f;
    public const float ScreenMargin = 24f;
    public static readonly Vector2 SaveSize = new(220, 56);

    /// <summary>Builds the overlay into the scene; the view it returns sits on the canvas.</summary>
    public AvatarCustomizeView Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var theme = factory.Theme;
        var canvas = factory.CreateCanvas(scene, "CustomizeCanvas", 0);
        var pad = theme.SpaceL - 4;
        // The width left between the side paddings; every part placed in the panel uses it, so
        // their edges line up.
        var inner = PanelWidth - (2 * pad);
        var rowHeight = theme.ControlHeight;
        var titleHeight = theme.TitleSize * 1.3f;
        var subtitleHeight = theme.CaptionSize * 1.4f;
        var toggleHeight = 44f;
        // The longest caption list, the male one, sets the height for both genders. A seventh row
        // needs this raised, or it would run past the panel's lower edge.
        var rows = 6;
        // Six rows have five gaps between them: with a control height of 40 this is 240 + 30 =
        // 270.
        var rowsHeight = (rows * rowHeight) + ((rows - 1) * RowGap);
        // Adds up the same heights and gaps that the steps of y below subtract, so a part added
        // there must be added here as well.
        var panelHeight = pad + titleHeight + 2 + subtitleHeight + theme.SpaceM + toggleHeight + theme.SpaceM + rowsHeight + pad;

        var panel = factory.Panel(canvas.Transform, "Panel", new Vector2(PanelWidth, panelHeight));
        UiFactory.Anchor(panel.RectTransform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(ScreenMargin, 0));
        KeepClearOfNotices.Mark(panel.SceneObject);
        // Offsets from the panel's top edge are negative downwards, so each placed part lowers y
        // by its height and the gap after it.
        var y = -pad;
        var title = factory.Label(panel.Transform, "Title", Title, theme.TitleSize, TextAnchor.MiddleLeft, FontStyle.Bold);
        Place(title.RectTransform, y, titleHeight, inner);
        y -= titleHeight + 2;
        var subtitle = factory.Label(panel.Transform, "Subtitle", Subtitle, theme.CaptionSize, TextAnchor.MiddleLeft, FontStyle.Normal, theme.TextMuted);
        Place(subtitle.RectTransform, y, subtitleHeight, inner);
        y -= subtitleHeight + theme.SpaceM;

        // Two options and one SpaceXs gap between them add up to the inner width.
        var toggleWidth = (inner - theme.SpaceXs) / 2;
        var gender = factory.ToggleGroup(panel.Transform, "GenderToggle", [MaleCaption, FemaleCaption], new Vector2(toggleWidth, toggleHeight));
        Place(gender.SceneObject.GetRectTransform()!, y, toggleHeight, inner);
        y -= toggleHeight + theme.SpaceM;

        // The area has to stay a direct child of the panel: CustomizeSceneTemplate takes
        // MaleView's parent as the rectangle PreviewFraming measures to centre the avatar in the
        // free space.
        var male = Rows(panel.Transform, "MaleView", y, rowsHeight, inner, [HairCaption, FaceCaption, FacialHairCaption, ShirtCaption, PantsCaption, ShoesCaption]);
        var female = Rows(panel.Transform, "FemaleView", y, rowsHeight, inner, [HairCaption, FaceCaption, ShirtCaption, PantsCaption, ShoesCaption]);
        // Both areas lie on top of each other, so one must start hidden; the male rows are the
        // ones active at first.
        female.Panel.SetActive(false);

        var save = factory.Button(canvas.Transform, "SaveButton", SaveCaption, SaveSize);
        // Measured from the lower right corner: 24 + 8 = 32 units inwards and upwards.
        UiFactory.Anchor(save.RectTransform, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-ScreenMargin - 8, ScreenMargin + 8));
        KeepClearOfNotices.Mark(save.SceneObject);
        if (save.SceneObject.GetComponentInChildren<Text>() is { } caption)
        {
            caption.FontSize = theme.TitleSize - 2;
        }

        // The indices follow the caption lists passed to Rows. The female list has no beard, so
        // from index 2 on the two differ: 2 is the beard for male but the top for female.
        // Reordering a list without these lines would wire selectors to the wrong choice.
        return canvas.SceneObject.AddComponent(new AvatarCustomizeView
        {
            SaveButton = save,
            GenderToggle = gender,
            MaleView = male.Panel,
            MaleHairSelector = male.Selectors[0],
            MaleFaceSelector = male.Selectors[1],
            MaleFaicalHairSelector = male.Selectors[2],
            MaleShirtSelector = male.Selectors[3],
            MalePantsSelector = male.Selectors[4],
            MaleShoseSelector = male.Selectors[5],
            FemaleView = female.Panel,
            FemaleHairSelector = female.Selectors[0],
            FemaleFaceSelector = female.Selectors[1],
            FemaleShirtSelector = female.Selectors[2],
            FemalePantsSelector = female.Selectors[3],
            FemaleShoseSelector = female.Selectors[4],
        });
    }

    /// <summary>One gender's rows, top-aligned in an area below the toggle.</summary>
    private (SceneObject Panel, HorizontalSelector[] Selectors) Rows(Transform parent, string name, float top, float height, float width, string[] captions)
    {
        var theme = factory.Theme;
        var area = UiFactory.Child(parent, name, new Vector2(width, height));
        Place(area.GetRectTransform()!, top, height, width);
        var selectors = new HorizontalSelector[captions.Length];
        var rowHeight = theme.ControlHeight;
        for (var i = 0; i < captions.Length; i++)
        {
            // Row tops count down from the area's top: with a control height of 40, rows 0, 1 and
            // 2 start at 0, -46 and -92.
            var rowTop = -i * (rowHeight + RowGap);
            // The caption takes the upper 56% of the row and the counter the rest: of 40, that is
            // 22.4 and 17.6.
            var captionHeight = rowHeight * 0.56f;
            var caption = factory.Label(area.Transform, captions[i] + "Caption", captions[i].ToUpperInvariant(), theme.CaptionSize - 2, TextAnchor.LowerLeft, FontStyle.Bold, theme.TextMuted);
            caption.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, rowTop), new Vector2(CaptionWidth, captionHeight));

            // The selector is anchored to the right edge and takes what the caption column leaves,
            // so the two meet without overlapping.
            var selectorWidth = width - CaptionWidth;
            var selector = factory.HorizontalSelector(area.Transform, captions[i] + "Selector", selectorWidth);
            selector.SceneObject.GetRectTransform()!.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(0, rowTop), new Vector2(selectorWidth, rowHeight));

            // The position ("3 / 8") goes under the caption, so the item's name has the selector's whole height.
            if (selector.counter is { } counter)
            {
                counter.Transform.SetParent(area.Transform, false);
                // Starting one unit below the caption, the counter ends one unit below its row,
                // which the gap between rows absorbs.
                counter.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, rowTop - captionHeight - 1), new Vector2(CaptionWidth, rowHeight - captionHeight));
                counter.Alignment = TextAnchor.UpperLeft;
                counter.FontSize = theme.CaptionSize - 4;
            }

            if (selector.label is { } label)
            {
                // Long names (a coloured shirt with a jacket) shrink and wrap rather than run under the arrows.
                label.RectTransform.Stretch(rowHeight + theme.SpaceXs, 2, rowHeight + theme.SpaceXs, 2);
                label.HorizontalOverflow = HorizontalWrapMode.Wrap;
                label.ResizeTextForBestFit = true;
                label.ResizeTextMinSize = theme.CaptionSize - 4;
                label.ResizeTextMaxSize = theme.BodySize - 2;
                label.LineSpacing = 0.9f;
            }

            selectors[i] = selector;
        }

        return (area, selectors);
    }

    /// <summary>Puts a part at a distance from its parent's top, centred, of the given size.</summary>
    private static void Place(RectTransform rect, float top, float height, float width) =>
        rect.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, top), new Vector2(width, height));
}
