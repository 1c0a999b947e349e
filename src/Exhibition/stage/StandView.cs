using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Stage;

/// <summary>The overlay while a stand is open: the product's area, previous, next and close, and a line about the product.</summary>
public sealed class StandView : Component
{
    public UIClickEvent ItemButton = null!;
    public Button Next = null!;
    public Button Pre = null!;
    public Button Close = null!;
    public CanvasGroup canvasGroup = null!;

    /// <summary>The product's description and its place among the stand's products.</summary>
    public Text caption = null!;
}
