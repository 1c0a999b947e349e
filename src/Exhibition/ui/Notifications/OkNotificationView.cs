using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>The modal window with one button.</summary>
public sealed class OkNotificationView : Component
{
    public ModalWindow window = null!;

    public RectTransform rectTransform = null!;
}
