using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>A message with a turning ring, open until its caller closes it.</summary>
public sealed class LoadingNotificationView : Component
{
    public RectTransform rectTransform = null!;

    public NotificationPanel notification = null!;
}
