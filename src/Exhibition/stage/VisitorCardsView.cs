using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;

namespace Exhibition.Stage;

/// <summary>The panel an assistant sees on arrival: the cards visitors left at the booth, with name, company and time.</summary>
public sealed class VisitorCardsView : Component
{
    public CanvasGroup canvasGroup = null!;
    public Text title = null!;
    public Text summary = null!;

    /// <summary>One line per card, newest first; lines beyond the cards stay empty.</summary>
    public VisitorCardRow[] rows = [];

    /// <summary>"and 4 more" when there are more cards than lines.</summary>
    public Text more = null!;
    public Button closeButton = null!;
}

/// <summary>The three columns of one card's line.</summary>
public sealed class VisitorCardRow
{
    public SceneObject root = null!;
    public Text name = null!;
    public Text company = null!;
    public Text time = null!;
}
