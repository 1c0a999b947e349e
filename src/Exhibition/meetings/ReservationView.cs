using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;

namespace Exhibition.Meetings;

/// <summary>The visitor's reservation list: a title, a close button and one row per reserved meeting.</summary>
public sealed class ReservationView : Component
{
    public Text Title = null!;

    public Button CloseButton = null!;

    public ScrollRect scrollView = null!;

    public CanvasGroup canvasGroup = null!;

    /// <summary>Makes a row (a hidden copy of the row layout) under the given parent.</summary>
    public Func<Transform, MeetingView> template = null!;

    /// <summary>Shown instead of the rows while the list is empty.</summary>
    public Text emptyText = null!;
}
