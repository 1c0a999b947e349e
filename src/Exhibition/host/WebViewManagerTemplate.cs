using System.Numerics;
using Exhibition.Engine.Scenes;
using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Host;

/// <summary>
/// The web view's panel: a full-screen root with a dimmed backdrop, a rounded panel with a title and a
/// close button, and the margin rectangle whose insets from the screen's edges place the page.
/// </summary>
public static class WebViewManagerTemplate
{
    public const string Title = "Web page";
    public const string CloseCaption = "Close";

    /// <summary>Above the screens, below the fade cover and the notification center.</summary>
    public const int SortingOrder = 800;

    /// <summary>The page's insets from the window's edges: left and right, and the two equal vertical ones.</summary>
    public const float SideInset = 48f;
    public const float VerticalInset = 88f;

    /// <summary>Builds the panel in <paramref name="scene"/> and attaches <paramref name="manager"/> to it.</summary>
    public static WebViewManager Build(Scene scene, WebViewManager manager, UiFactory factory)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(factory);
        var theme = factory.Theme;
        var canvas = factory.CreateCanvas(scene, nameof(WebViewManager), SortingOrder);

        var root = factory.Blocker(canvas.Transform, "Root");
        var panelInset = theme.SpaceL;
        var panel = factory.Panel(root.Transform, "Panel", Vector2.Zero);

        // Solid, as the modal windows are: the screen behind (the sign-in card) must not show through the notice.
        panel.Color = theme.Surface;
        panel.RectTransform.Stretch(SideInset - panelInset, VerticalInset - 72, SideInset - panelInset, VerticalInset - 72);

        var header = UiFactory.Child(panel.Transform, "Header", Vector2.Zero).GetRectTransform()!;
        header.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -theme.SpaceS), new Vector2(-2 * panelInset, theme.ControlHeight));
        factory.Label(header, "Title", Title, theme.TitleSize, TextAnchor.MiddleLeft, FontStyle.Bold);
        var close = factory.Button(header, "CloseButton", CloseCaption, new Vector2(120, theme.ControlHeight - theme.SpaceS), primary: false);
        UiFactory.Anchor(close.RectTransform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero);

        // The band below the page names what is open.
        var address = factory.Label(panel.Transform, "Address", string.Empty, theme.CaptionSize, TextAnchor.MiddleLeft, FontStyle.Normal, theme.TextMuted);
        address.RectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, theme.SpaceS), new Vector2(-2 * panelInset, 72 - (2 * theme.SpaceS)));

        var margin = factory.Rounded(UiFactory.Stretched(root.Transform, "WebViewMargin"), theme.Field, theme.ControlRadius);
        margin.RectTransform.Stretch(SideInset, VerticalInset, SideInset, VerticalInset);

        var status = factory.Label(margin.Transform, "Status", string.Empty, theme.BodySize, TextAnchor.MiddleCenter, FontStyle.Normal, theme.TextMuted);
        status.RectTransform.Stretch(theme.SpaceXl, theme.SpaceXl, theme.SpaceXl, theme.SpaceXl);

        manager.CloseButton = close;
        manager.root = root.RectTransform;
        manager.webViewMargin = margin.RectTransform;
        manager.status = status;
        manager.addressLine = address;
        root.SceneObject.SetActive(false);
        return canvas.SceneObject.AddComponent(manager);
    }
}
