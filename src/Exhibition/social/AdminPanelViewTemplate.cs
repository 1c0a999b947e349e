/*
 * Builds the administrator's screen in code and returns the view component with its parts filled
 * in for the controller. Build lays out the corner buttons, the panel with its search line and
 * scrolling list, and the broadcast box, deriving most positions from the theme's spacing and the
 * constants here. BuildRow makes one user row; Build calls it for the hidden template and also
 * hands it to the view as CreateUserView, so rows added later are made the same way. Hiding the
 * panel and the box at the start is left to the controller.
 */
using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Scenes;
using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Social;

/// <summary>
/// The admin panel: two buttons in the top-left corner (the panel, the broadcast box), the panel down the left
/// edge with the search on top and one row per user, and the broadcast box at the top beside the panel.
/// </summary>
public static class AdminPanelViewTemplate
{
    /// <summary>
    /// Lower than the broadcast band's 400, so an incoming message is drawn over this panel.
    /// </summary>
    public const int SortingOrder = 150;
    public const string PanelCaption = "Users";
    public const string MessageCaption = "Broadcast";
    public const string SearchCaption = "Find a visitor";
    public const string SearchPlaceholder = "Part of a name";
    public const string SearchButtonCaption = "Find";
    public const string CancelCaption = "Clear";
    public const string MessageFieldCaption = "Message to everyone on this floor";
    public const string MessagePlaceholder = "Type and press Return";
    public const string InfoCaption = "Card";
    public const string ChatCaption = "Chat";
    public const string GoToCaption = "Go to";
    public const string SoftKickCaption = "Kick";
    public const string KickCaption = "Block";
    public const float Width = 480;
    /// <summary>
    /// Room kept free above the panel for the corner buttons; half of it is left below the panel,
    /// and the broadcast box starts at the same height.
    /// </summary>
    public const float EdgeClearance = 72;
    public const float RowHeight = 44;
    public const float MessageBoxWidth = 430;

    public static readonly Vector2 CornerButtonSize = new(128, 40);
    /// <summary>
    /// BuildRow uses this width both to place the buttons and to keep the name clear of them.
    /// </summary>
    public static readonly Vector2 RowButtonSize = new(56, 32);

    public static AdminPanelView Build(Scene scene, UiFactory factory)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(factory);
        var theme = factory.Theme;
        var canvas = factory.CreateCanvas(scene, nameof(AdminPanelView), SortingOrder);
        var root = canvas.Transform;

        var panelButton = factory.Button(root, "PanelButton", PanelCaption, CornerButtonSize);
        UiFactory.Anchor(panelButton.RectTransform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(theme.SpaceM, -theme.SpaceM));
        var messageButton = factory.Button(root, "MessageButton", MessageCaption, CornerButtonSize, primary: false);
        // Starts one small space to the right of the first button, so it follows any change of the
        // button width.
        UiFactory.Anchor(messageButton.RectTransform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(theme.SpaceM + CornerButtonSize.X + theme.SpaceS, -theme.SpaceM));

        // Solid, so the console's lines under it do not show through.
        var panel = factory.Panel(root, "Panel", new Vector2(Width, 100));
        panel.Color = theme.Surface;
        var rect = panel.RectTransform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 0.5f);
        // The anchors stretch the panel over the full height, so these offsets set its final size:
        // 480 wide, 36 above the bottom and 72 below the top. They replace the height of 100
        // passed at creation.
        rect.SetOffsets(new Vector2(theme.SpaceM, EdgeClearance / 2), new Vector2(theme.SpaceM + Width, -EdgeClearance));
        // Sits on the panel and not on the canvas, so fading the panel leaves the corner buttons
        // visible to open it again.
        var group = panel.SceneObject.AddComponent<CanvasGroup>();

        var buttonWidth = 76f;
        // What remains of the width after two buttons and four gaps: one at each side, one between
        // field and button, one between the buttons.
        var search = factory.InputField(panel.Transform, "Search", SearchCaption, SearchPlaceholder, Width - (2 * buttonWidth) - (4 * theme.SpaceS));
        UiFactory.Anchor(search.Root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(theme.SpaceS, -theme.SpaceS));
        var searchButton = factory.Button(panel.Transform, "SearchButton", SearchButtonCaption, new Vector2(buttonWidth, theme.ControlHeight));
        // Lines up the button's bottom with that of the search block, whatever its height. With a
        // block of 60, a control height of 36 and a gap of 8, the top lies at -32 and the bottom
        // at -68, where the block ends too.
        UiFactory.Anchor(searchButton.RectTransform, Vector2.One, Vector2.One, new Vector2(-(2 * theme.SpaceS) - buttonWidth, -theme.SpaceS - search.Root.Rect.Height + theme.ControlHeight));
        var cancel = factory.Button(panel.Transform, "CancelButton", CancelCaption, new Vector2(buttonWidth, theme.ControlHeight), primary: false);
        UiFactory.Anchor(cancel.RectTransform, Vector2.One, Vector2.One, new Vector2(-theme.SpaceS, -theme.SpaceS - search.Root.Rect.Height + theme.ControlHeight));

        var list = UiFactory.Stretched(panel.Transform, "List").GetRectTransform()!;
        // The last inset keeps the list below the search block, with a gap above and below that
        // block.
        list.Stretch(theme.SpaceXs, theme.SpaceS, theme.SpaceXs, search.Root.Rect.Height + (2 * theme.SpaceS));
        var scroll = UiFactory.VerticalScroll(list, "ScrollView", 0);
        var layout = scroll.Content!.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.ChildControlWidth = true;
        layout.ChildForceExpandWidth = true;
        // Rows take their width from the list but keep the height they were built with, so they
        // neither stretch nor shrink as their number changes.
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        layout.Spacing = theme.SpaceXs;
        layout.Padding = RectOffset.All((int)theme.SpaceXs);
        // Makes the content as tall as its rows, which gives the scroll view something to scroll.
        scroll.Content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        var box = factory.Panel(root, "MessageBox", new Vector2(MessageBoxWidth, 100));
        var message = factory.InputField(box.Transform, "MessageText", MessageFieldCaption, MessagePlaceholder, MessageBoxWidth - (2 * theme.SpaceM));
        // The height can be set only now, because it depends on the finished input field; it
        // replaces the 100 given at creation.
        box.RectTransform.SizeDelta = new Vector2(MessageBoxWidth, message.Root.Rect.Height + (2 * theme.SpaceM));
        box.Color = theme.Surface;
        // The panel ends at SpaceM + Width, so this leaves one SpaceM between panel and box, with
        // their tops level.
        UiFactory.Anchor(box.RectTransform, new Vector2(0, 1), new Vector2(0, 1), new Vector2((2 * theme.SpaceM) + Width, -EdgeClearance));
        UiFactory.Anchor(message.Root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero);

        AdminPanelUserView Row(Transform under) => BuildRow(under, factory);
        // The template hangs under the scroll view and not its content, so the layout group does
        // not reserve space for it among the real rows.
        var template = Row(scroll.Transform);
        template.SceneObject.SetActive(false);
        return canvas.SceneObject.AddComponent(new AdminPanelView
        {
            canvasGroup = group,
            PanelButton = panelButton,
            MessageButton = messageButton,
            MessageText = message.Field,
            MessageBox = box.RectTransform,
            SearchButton = searchButton,
            CancelButton = cancel,
            SearchInput = search.Field,
            ScrollView = scroll,
            UserViewTemplate = template,
            CreateUserView = Row,
        });
    }

    private static AdminPanelUserView BuildRow(Transform parent, UiFactory factory)
    {
        var theme = factory.Theme;
        var row = factory.Rounded(UiFactory.Child(parent, nameof(AdminPanelUserView), new Vector2(Width - 16, RowHeight)), theme.SurfaceRaised, theme.ControlRadius);
        row.RaycastTarget = false;
        var name = factory.Label(row.Transform, "Name", string.Empty, theme.BodySize - 2, TextAnchor.MiddleLeft, FontStyle.Bold);
        // The right inset reserves room for five buttons with their gaps; a further button in the
        // row needs a larger factor here, or the name would run under it.
        name.RectTransform.Stretch(theme.SpaceS, 0, (5 * (RowButtonSize.X + theme.SpaceXs)) + theme.SpaceS, 0);

        // Offset of the next button from the row's right edge. Each call of Action uses it and
        // then moves it left, so call order is placement order: with a gap of 4 the buttons land
        // at -4, -64, -124, -184 and -244.
        var right = -theme.SpaceXs;
        Button Action(string label, bool primary)
        {
            var button = factory.Button(row.Transform, label, label, RowButtonSize, primary);
            button.SceneObject.GetComponentInChildren<Text>(includeInactive: true)!.FontSize = theme.CaptionSize - 2;
            UiFactory.Anchor(button.RectTransform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(right, 0));
            right -= RowButtonSize.X + theme.SpaceXs;
            return button;
        }

        // From the right edge: the two kicks, then go to, chat and the card.
        var kick = Action(KickCaption, primary: false);
        var softKick = Action(SoftKickCaption, primary: false);
        var goTo = Action(GoToCaption, primary: true);
        var chat = Action(ChatCaption, primary: true);
        var info = Action(InfoCaption, primary: true);
        // The component sits on the row's own object, so hiding or destroying that object takes
        // the name and the buttons with it.
        return row.SceneObject.AddComponent(new AdminPanelUserView
        {
            NameText = name,
            GoToButton = goTo,
            ShowInfoButton = info,
            ChatButton = chat,
            KickButton = kick,
            SoftKickButton = softKick,
        });
    }
}
