using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>The modal window with a confirm and a cancel button.</summary>
public sealed class YesNoNotificationView : Component
{
    public ModalWindow window = null!;

    public RectTransform rectTransform = null!;
}
