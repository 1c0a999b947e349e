using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;

namespace Exhibition.Social;

/// <summary>The floor console: a short-lived list of arrivals, departures and card readers.</summary>
public sealed class ConsoleView : Component
{
    public CanvasGroup canvasGroup = null!;

    public ScrollRect scroll = null!;

    /// <summary>One line, hidden; each written line is a copy of it.</summary>
    public Text template = null!;
}
