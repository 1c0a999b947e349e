using System.Numerics;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Scenes;
using Exhibition.Engine.Ui;

namespace Exhibition.Host;

/// <summary>
/// The web view's panel: a full-screen root with a dimmed backdrop, a rounded panel with a title and a
/// close button, and the margin rectangle whose insets from the screen's edges place the page.
/// </summary>
public static class WebViewManagerTemplate
{
    public const string Title = "Web page";
    public const string CloseCaption = "Close";

    /// <summary>Above the screens, below the notification center.</summary>
    public const int SortingOrder = 800;

    /// <summary>The page's insets from the window's edges: left and right, and the two equal vertical ones.</summary>
    public const float SideInset = 48f;
    public const float VerticalInset = 88f;

    public static readonly Color Backdrop = new(0.04f, 0.05f, 0.08f, 0.55f);
    public static readonly Color PanelColor = Color.FromBytes(0x1C, 0x22, 0x2E, 0xF0);
    public static readonly Color PageColor = Color.FromBytes(0x12, 0x17, 0x20);
    public static readonly Color TextColor = Color.FromBytes(0xF2, 0xF4, 0xF8);
    public static readonly Color MutedText = Color.FromBytes(0xA9, 0xB3, 0xC4);
    public static readonly Color ButtonColor = Color.FromBytes(0x3A, 0x44, 0x55);

    /// <summary>Builds the panel in <paramref name="scene"/> and attaches <paramref name="manager"/> to it.</summary>
    public static WebViewManager Build(Scene scene, WebViewManager manager)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var canvasObject = scene.CreateUiObject(nameof(WebViewManager));
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        canvasObject.AddComponent<GraphicRaycaster>();

        var root = canvasObject.CreateChild("Root");
        root.GetRectTransform()!.Stretch();
        root.AddComponent<Image>().Color = Backdrop;

        var panel = root.CreateChild("Panel");
        panel.GetRectTransform()!.Stretch(SideInset - 16, VerticalInset - 64, SideInset - 16, VerticalInset - 64);
        var panelImage = panel.AddComponent<Image>();
        panelImage.Shape = ImageShape.RoundedRectangle;
        panelImage.CornerRadius = 14;
        panelImage.Color = PanelColor;

        var title = panel.CreateChild("Title").AddComponent<Text>();
        title.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(20, -12), new Vector2(-160, 36));
        title.Content = Title;
        title.FontSize = 22;
        title.FontStyle = FontStyle.Bold;
        title.Color = TextColor;
        title.Alignment = TextAnchor.MiddleLeft;
        title.RaycastTarget = false;

        var closeObject = panel.CreateChild("CloseButton");
        closeObject.GetRectTransform()!.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-14, -10), new Vector2(104, 40));
        var closeImage = closeObject.AddComponent<Image>();
        closeImage.Shape = ImageShape.RoundedRectangle;
        closeImage.CornerRadius = 10;
        closeImage.Color = ButtonColor;
        var close = closeObject.AddComponent<Button>();
        close.TargetGraphic = closeImage;
        var caption = closeObject.CreateChild("Caption").AddComponent<Text>();
        caption.RectTransform.Stretch();
        caption.Content = CloseCaption;
        caption.FontSize = 18;
        caption.Color = TextColor;
        caption.Alignment = TextAnchor.MiddleCenter;
        caption.RaycastTarget = false;

        var margin = root.CreateChild("WebViewMargin");
        margin.GetRectTransform()!.Stretch(SideInset, VerticalInset, SideInset, VerticalInset);
        margin.AddComponent<Image>().Color = PageColor;

        var status = margin.CreateChild("Status").AddComponent<Text>();
        status.RectTransform.Stretch(32, 32, 32, 32);
        status.FontSize = 20;
        status.Color = MutedText;
        status.Alignment = TextAnchor.MiddleCenter;
        status.RaycastTarget = false;

        manager.CloseButton = close;
        manager.root = root.GetRectTransform();
        manager.webViewMargin = margin.GetRectTransform();
        manager.status = status;
        root.SetActive(false);
        return canvasObject.AddComponent(manager);
    }
}
