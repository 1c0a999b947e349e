using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>A titled notification that slides in under the top-right corner.</summary>
public sealed class SlideNotificationView : Component
{
    public RectTransform rectTransform = null!;

    public NotificationPanel notification = null!;

    public UIClickEvent clickEvent = null!;
}
