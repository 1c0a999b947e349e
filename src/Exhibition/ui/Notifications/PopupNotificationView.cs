using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>A short message anchored to a side of the screen.</summary>
public sealed class PopupNotificationView : Component
{
    public NotificationPanel notification = null!;

    public RectTransform rectTransform = null!;

    public UIClickEvent clickEvent = null!;
}
