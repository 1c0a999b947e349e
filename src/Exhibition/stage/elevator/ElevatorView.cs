using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;

namespace Exhibition.Stage;

/// <summary>The elevator's two dialogs: whether to ride, and waiting for one's turn.</summary>
public sealed class ElevatorView : Component
{
    public CanvasGroup EntringCanvas = null!;

    public Button EntringYesButton = null!;

    public Button EntringNoButton = null!;

    public Text EntringTitle = null!;

    public Text EntringMessage = null!;

    public CanvasGroup WaitingCanvas = null!;

    public Button WaitingCancelButton = null!;

    public Text WaitingTitle = null!;

    public Text WaitingMessage = null!;
}
