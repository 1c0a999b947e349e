using System.Numerics;
using Exhibition.App;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>
/// The one place through which the client shows transient messages: slide notifications with a title,
/// popups anchored to a side, loading notices that block input until their caller closes them, a modal
/// window with OK, one with yes and no, and the tooltip at the pointer. Slide, popup and loading views are
/// pooled; the two windows and the tooltip are single instances. The object is the canvas the views sit on,
/// so a view is placed by setting its world position in screen pixels.
/// </summary>
public sealed class NotifcationController(ActionAgent action, IPointerPositionSource inputProvider) : Component, INotificationCenter
{
    public const int PoolSize = 10;
    public const string SlidePoolName = "slide notification Pool";
    public const string PopupPoolName = "popup notification Pool";
    public const string LoadingPoolName = "loading notification Pool";

    /// <summary>Margin of notifications from the screen's edges, in pixels.</summary>
    public const float EdgeOffset = 15f;

    /// <summary>How far below the top-right corner slide notifications stand.</summary>
    public const float SlideDrop = 150f;

    /// <summary>Seconds after opening before the OK window takes its new callback.</summary>
    public const float OkWindowDelay = 0.05f;

    /// <summary>Seconds a closed loading view waits before it goes back to its pool.</summary>
    public const float LoadingReturnDelay = 1f;

    /// <summary>Seconds a slide or popup view stays out of its pool after its own timer closed it.</summary>
    public const float ReturnGrace = 1f;

    private readonly Dictionary<RectTransform, Vector2> noticeSizes = [];
    private bool started;

    public Image blocker = null!;
    public Func<Transform, TooltipView> tooltipTemplate = null!;
    public Func<Transform, OkNotificationView> okTemplate = null!;
    public Func<Transform, YesNoNotificationView> yesNoTemplate = null!;
    public Func<Transform, SlideNotificationView> slideTemplate = null!;
    public Func<Transform, PopupNotificationView> popupTemplate = null!;
    public Func<Transform, LoadingNotificationView> loadingTemplate = null!;

    public TooltipView tooltipInstance = null!;
    public SlideNotificationViewPool slidePool = null!;
    public LoadingNotificationViewPool loadingPool = null!;
    public PopupNotificationViewPool popupPool = null!;
    public OkNotificationView okInstance = null!;
    public YesNoNotificationView yesNoInstance = null!;

    public ActionAgent Action => action;

    /// <summary>Whether the OK or the yes/no window is open (screens behind them keep out of their way).</summary>
    public bool IsWindowOpen => started && (okInstance.window.IsOpen || yesNoInstance.window.IsOpen);

    public IPointerPositionSource InputProvider => inputProvider;

    /// <summary>The font able to draw Arabic script, as the text resources published it.</summary>
    private static string? ArabicFont => ArabicFixer.arabicFont as string;

    /// <summary>Shows a titled notification below the top-right corner for <paramref name="duration"/> seconds.</summary>
    public UIClickEvent ShowNotifcation(string Title, string Message, float duration)
    {
        EnsureStarted();
        var view = slidePool.Pop();
        Position(view.rectTransform, ViewSide.TopRight, EdgeOffset);
        view.rectTransform.AnchoredPosition -= new Vector2(0, SlideDrop);

        var panel = view.notification;
        panel.title = Title ?? string.Empty;
        panel.description = Message ?? string.Empty;
        SetText(panel.titleText, panel.title);
        SetText(panel.descriptionText, panel.description);
        panel.timer = duration;

        view.Transform.SetAsLastSibling();
        panel.OpenNotification();
        action.Delay(() => ReturnView(slidePool, view), duration + ReturnGrace);
        return view.clickEvent;
    }

    /// <summary>Shows a message at a side of the screen for <paramref name="duration"/> seconds; a <paramref name="fontSize"/> of 0 keeps the view's size.</summary>
    public UIClickEvent ShowPopupNotification(string Message, ViewSide side, float duration, int fontSize = 0)
    {
        EnsureStarted();
        var view = popupPool.Pop();

        var panel = view.notification;
        panel.description = Message ?? string.Empty;
        SetText(panel.descriptionText, panel.description);
        if (fontSize != 0 && panel.descriptionText is not null)
        {
            panel.descriptionText.FontSize = fontSize;
        }

        PlaceNotice(view.rectTransform, panel.descriptionText, side);

        panel.timer = duration;
        view.Transform.SetAsLastSibling();
        panel.OpenNotification();
        action.Delay(() => ReturnView(popupPool, view), duration + ReturnGrace);
        return view.clickEvent;
    }

    /// <summary>Shows a loading notice and blocks input behind it; the returned action closes it (only its first call counts).</summary>
    public Action ShowLoadingNotifiction(string Message, ViewSide side)
    {
        EnsureStarted();
        blocker.SceneObject.SetActive(true);
        var view = loadingPool.Pop();

        var panel = view.notification;
        panel.description = Message ?? string.Empty;
        SetText(panel.descriptionText, panel.description);
        PlaceNotice(view.rectTransform, panel.descriptionText, side);
        view.Transform.SetAsLastSibling();
        panel.enableTimer = false;
        panel.OpenNotification();

        var closed = false;
        return () =>
        {
            // A second call would put the view into the pool twice and hand it out twice.
            if (closed || IsDestroyed)
            {
                return;
            }

            closed = true;
            blocker.SceneObject.SetActive(false);
            panel.CloseNotification();
            action.Delay(() => ReturnView(loadingPool, view), LoadingReturnDelay);
        };
    }

    /// <summary>Opens the OK window; <paramref name="OnConfirm"/> runs when OK is pressed. A newer request replaces an open one.</summary>
    public void OpenOkNotification(string title, string message, Action? OnConfirm)
    {
        EnsureStarted();
        var window = okInstance.window;
        SetText(window.titleText, title);
        SetText(window.descriptionText, message);
        action.Delay(
            () =>
            {
                if (window.IsDestroyed)
                {
                    return;
                }

                window.OpenWindow();
                window.onConfirm.RemoveAllListeners();
                window.onConfirm.AddListener(() => OnConfirm?.Invoke());
            },
            OkWindowDelay);
    }

    /// <summary>Opens the yes/no window; each action runs on its button and may be null.</summary>
    public void OpenYesNoNotification(string title, string message, Action? OnConfirm, Action? OnCancel)
    {
        EnsureStarted();
        var window = yesNoInstance.window;
        SetText(window.titleText, title);
        SetText(window.descriptionText, message);
        window.OpenWindow();
        window.onConfirm.RemoveAllListeners();
        window.onConfirm.AddListener(() => OnConfirm?.Invoke());
        window.onCancel.RemoveAllListeners();
        window.onCancel.AddListener(() => OnCancel?.Invoke());
    }

    /// <summary>Shows the tooltip where the pointer was last seen; it stays there rather than following the pointer.</summary>
    public void StartTooltip(string message, int fontSize)
    {
        EnsureStarted();
        var tooltip = tooltipInstance;
        SetText(tooltip.description, message);
        if (fontSize > 0)
        {
            tooltip.description.FontSize = fontSize;
        }

        tooltip.manager.MoveTo(inputProvider.GetLastPointerPosition());
        tooltip.manager.allowUpdating = false;
        var animated = tooltip.animator.SceneObject;
        animated.SetActive(false);
        animated.SetActive(true);
        tooltip.animator.Play(PanelAnimator.In);
    }

    public void StopTooltip()
    {
        EnsureStarted();
        tooltipInstance.animator.Play(PanelAnimator.Out);
        tooltipInstance.manager.allowUpdating = false;
    }

    /// <summary>Closes the yes/no and OK windows; notifications and the tooltip stay as they are.</summary>
    public void CloseAllWondows()
    {
        EnsureStarted();
        yesNoInstance.window.CloseWindow();
        okInstance.window.CloseWindow();
    }

    void INotificationCenter.CloseAll() => CloseAllWondows();

    /// <summary>
    /// Places a view at an anchor point of the screen, <paramref name="offset"/> pixels in from the edge
    /// (half of it in the corners); a side outside the nine leaves the view where it is.
    /// </summary>
    public void Position(RectTransform rectTransform, ViewSide side, float offset)
    {
        ArgumentNullException.ThrowIfNull(rectTransform);
        if (SceneObject.World is not { } world)
        {
            return;
        }

        var display = world.Display;
        var size = PixelSize(rectTransform);
        var w = size.X;
        var h = size.Y;
        Vector2 position;
        switch (side)
        {
            case ViewSide.Top:
                position = ScreenUtil.Top(display) + new Vector2(0, -T((h * 0.5f) + offset));
                break;
            case ViewSide.Bottom:
                position = ScreenUtil.Bottom(display) + new Vector2(0, T((h * 0.5f) + offset));
                break;
            case ViewSide.Left:
                position = ScreenUtil.Left(display) + new Vector2(T((w * 0.5f) + offset), 0);
                break;
            case ViewSide.Right:
                position = ScreenUtil.Right(display) + new Vector2(-T((w * 0.5f) + offset), 0);
                break;
            case ViewSide.Middle:
                position = ScreenUtil.Middle(display);
                break;
            case ViewSide.TopRight:
                position = ScreenUtil.TopRight(display) + new Vector2(-(T(w + offset) / 2), -(T(h + offset) / 2));
                break;
            case ViewSide.BottomLeft:
                position = ScreenUtil.BottomLeft(display) + new Vector2(T(w + offset) / 2, T(h + offset) / 2);
                break;
            case ViewSide.TopLeft:
                position = ScreenUtil.TopLeft(display) + new Vector2(T(w + offset) / 2, -(T(h + offset) / 2));
                break;
            case ViewSide.BottomRight:
                position = ScreenUtil.BottomRight(display) + new Vector2(-(T(w + offset) / 2), T(h + offset) / 2);
                break;
            default:
                return;
        }

        rectTransform.Position = new Vector3(position, 0);
    }

    protected override void Start() => EnsureStarted();

    /// <summary>
    /// A popup or loading notice at its side, tall enough for its text; at the top or bottom it moves along the edge
    /// when it would cover a marked part of the screen (<see cref="KeepClearOfNotices"/>).
    /// </summary>
    private void PlaceNotice(RectTransform rect, Text? text, ViewSide side)
    {
        if (!noticeSizes.TryGetValue(rect, out var size))
        {
            size = rect.Rect.Size;
            noticeSizes[rect] = size;
        }

        rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, size.X);
        FitHeight(rect, text, size.Y);
        Position(rect, side, EdgeOffset);
        if (side is ViewSide.Top or ViewSide.Bottom && SceneObject.World is { } world)
        {
            NoticePlacement.KeepClear(world, rect, size.X, () => FitHeight(rect, text, size.Y), () => Position(rect, side, EdgeOffset));
        }
    }

    /// <summary>Grows a notice (never below its own height) so that its wrapped text fits.</summary>
    private static void FitHeight(RectTransform rect, Text? text, float least)
    {
        if (text is null)
        {
            return;
        }

        var insets = rect.Rect.Height - text.RectTransform.Rect.Height;
        rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, MathF.Max(least, text.PreferredHeight + insets));
    }

    /// <summary>
    /// Builds the pools, the two windows and the tooltip, and hides the blocker; runs once, at start or at the
    /// first request if one comes earlier. Start comes after the canvas has fitted itself to the screen, so
    /// the windows are placed on the final canvas.
    /// </summary>
    private void EnsureStarted()
    {
        if (started)
        {
            return;
        }

        if (blocker is null || slideTemplate is null || popupTemplate is null || loadingTemplate is null || okTemplate is null || yesNoTemplate is null || tooltipTemplate is null)
        {
            throw new InvalidOperationException("The notification center " + Name + " is used before its blocker and templates are set.");
        }

        started = true;
        slidePool = CreatePool<SlideNotificationViewPool, SlideNotificationView>(SlidePoolName, slideTemplate, static v => v.notification);
        popupPool = CreatePool<PopupNotificationViewPool, PopupNotificationView>(PopupPoolName, popupTemplate, static v => v.notification);
        loadingPool = CreatePool<LoadingNotificationViewPool, LoadingNotificationView>(LoadingPoolName, loadingTemplate, static v => v.notification);

        okInstance = okTemplate(Transform);
        Position(okInstance.rectTransform, ViewSide.Middle, 0);
        yesNoInstance = yesNoTemplate(Transform);
        Position(yesNoInstance.rectTransform, ViewSide.Middle, 0);

        tooltipInstance = tooltipTemplate(Transform);
        blocker.SceneObject.SetActive(false);
    }

    private TPool CreatePool<TPool, TView>(string name, Func<Transform, TView> template, Func<TView, NotificationPanel> panelOf)
        where TPool : MonoPool<TView>, new()
        where TView : Component
    {
        var host = SceneObject.CreateChild(name);
        var pool = host.AddComponent<TPool>();
        pool.Setup(template, PoolSize, host.Transform, view => ResetFonts(panelOf(view)));
        return pool;
    }

    private static void ResetFonts(NotificationPanel panel)
    {
        var font = ArabicFont;
        if (panel.titleText is not null)
        {
            panel.titleText.Font = font;
        }

        if (panel.descriptionText is not null)
        {
            panel.descriptionText.Font = font;
        }
    }

    private static void SetText(Text? text, string? value)
    {
        if (text is null)
        {
            return;
        }

        text.Content = value ?? string.Empty;
        text.FixRightToLeft();
    }

    private static void ReturnView<T>(MonoPool<T> pool, T view)
        where T : Component
    {
        if (!view.IsDestroyed && !pool.IsDestroyed)
        {
            pool.Push(view);
        }
    }

    /// <summary>The view's size in screen pixels: its rectangle times the scale above it (its own animation scale left out).</summary>
    private static Vector2 PixelSize(RectTransform rect)
    {
        var scale = rect.Parent?.LossyScale ?? Vector3.One;
        return rect.Rect.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
    }

    private static int T(float value) => (int)value;
}
