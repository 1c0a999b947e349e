/*
 * Builds the six views the notification center shows, each by asking the UI factory for a themed
 * panel or window and adding a view component to that same object with its references filled in.
 * NotificationCenterSplashExtension hands these methods to the controller as delegates. The slide,
 * popup and loading ones then fill pools, while the two windows and the tooltip are built once in
 * EnsureStarted.
 */
using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>The notification center's view templates, built from the theme.</summary>
public sealed class NotificationTemplates(UiFactory factory)
{
    public const string OkCaption = "OK";
    public const string ConfirmCaption = "Got it";
    public const string CancelCaption = "Cancel";

    /// <summary>
    /// Slides are placed without PlaceNotice, so the controller does not grow them for long text.
    /// </summary>
    public static readonly Vector2 SlideSize = new(380, 104);
    /// <summary>
    /// PlaceNotice takes a notice's size at its first placement as its full width and least height,
    /// so wrapped text can only make it taller.
    /// </summary>
    public static readonly Vector2 PopupSize = new(560, 64);
    public static readonly Vector2 LoadingSize = new(420, 72);
    public static readonly Vector2 WindowSize = new(540, 250);

    private UiTheme Theme => factory.Theme;

    public SlideNotificationView Slide(Transform parent)
    {
        var panel = factory.NotificationPanel(parent, "Slide Notification", SlideSize, Theme.TitleSize, 0, Theme.Accent);
        var root = panel.SceneObject;
        // Sits on the pooled object, so each reuse of the view returns this same component to the
        // caller.
        var click = root.AddComponent<UIClickEvent>();
        return root.AddComponent(new SlideNotificationView { rectTransform = root.GetRectTransform()!, notification = panel, clickEvent = click });
    }

    public PopupNotificationView Popup(Transform parent)
    {
        var panel = factory.NotificationPanel(parent, "Popup Notification", PopupSize, 0, 0, Theme.Warning);
        panel.descriptionText!.Alignment = TextAnchor.MiddleCenter;
        var root = panel.SceneObject;
        var click = root.AddComponent<UIClickEvent>();
        return root.AddComponent(new PopupNotificationView { rectTransform = root.GetRectTransform()!, notification = panel, clickEvent = click });
    }

    public LoadingNotificationView Loading(Transform parent)
    {
        // Feeds the panel argument, the ring's size and its offset, so all three follow a change
        // here.
        var diameter = 32f;
        var panel = factory.NotificationPanel(parent, "Loading Notification", LoadingSize, 0, diameter + Theme.SpaceS, Theme.Accent);
        panel.enableTimer = false;
        var root = panel.SceneObject;
        var spinner = factory.Spinner(root.Transform, "Spinner", diameter);
        // Anchored by its centre, which is also what it turns about.
        var left = new Vector2(0, 0.5f);
        // The offset is to the centre: half of 32 adds 16, leaving the ring's left edge at SpaceM
        // + SpaceS + 4.
        spinner.SceneObject.GetRectTransform()!.Set(left, left, new Vector2(0.5f), new Vector2(Theme.SpaceM + Theme.SpaceS + 4 + (diameter / 2), 0), new Vector2(diameter));
        return root.AddComponent(new LoadingNotificationView { rectTransform = root.GetRectTransform()!, notification = panel });
    }

    public OkNotificationView Ok(Transform parent)
    {
        var window = factory.ModalWindow(parent, "Ok Notification", OkCaption, null, WindowSize);
        return window.SceneObject.AddComponent(new OkNotificationView { window = window, rectTransform = window.SceneObject.GetRectTransform()! });
    }

    public YesNoNotificationView YesNo(Transform parent)
    {
        var window = factory.ModalWindow(parent, "YesNo Notification", ConfirmCaption, CancelCaption, WindowSize);
        return window.SceneObject.AddComponent(new YesNoNotificationView { window = window, rectTransform = window.SceneObject.GetRectTransform()! });
    }

    public TooltipView Tooltip(Transform parent)
    {
        var panel = factory.TooltipPanel(parent, "Tooltip");
        var root = panel.SceneObject;
        // The animator must be on the panel's own object, since StartTooltip and StopTooltip play
        // it without a null check.
        return root.AddComponent(new TooltipView { manager = panel, description = panel.description!, animator = root.GetComponent<PanelAnimator>()! });
    }
}
