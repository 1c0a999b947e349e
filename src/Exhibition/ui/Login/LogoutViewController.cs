/*
 * Turns a click on the logout button into a yes/no window, and disconnects only from that window's
 * yes callback.
 */
using Exhibition.App;
using Exhibition.Engine.Objects;
using Exhibition.Host;
using Exhibition.Net;

namespace Exhibition.Ui;

/// <summary>Asks for confirmation, then disconnects; the network manager takes the client back to the splash scene.</summary>
public sealed class LogoutViewController(
    LogoutView view,
    AvatarNetworkManager networkManager,
    Wrapper<NotifcationController> notifications,
    INativeSender nativeSender) : Component
{
    public const string WindowTitle = "Logout !";
    public const string WindowText = "Are you sure you want to logout ? click on Got it to logout.";

    public LogoutView View => view;

    public INativeSender NativeSender => nativeSender;

    public void Logout()
    {
        // Without a notification controller there is no way to confirm, so the click does nothing.
        if (notifications.value is { } center)
        {
            // The null is the no callback: declining runs nothing here.
            center.OpenYesNoNotification(WindowTitle, WindowText, () => networkManager.Disconnect(false), null);
        }
    }

    protected override void Start() => view.LogoutButton.OnClick.AddListener(Logout);
}
