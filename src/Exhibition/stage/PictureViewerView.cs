using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;

namespace Exhibition.Stage;

/// <summary>The in-app picture viewer: the picture large over a dimmed hall, its title and place, close, previous and next.</summary>
public sealed class PictureViewerView : Component
{
    public CanvasGroup canvasGroup = null!;
    public RawImage picture = null!;

    /// <summary>The box the picture is fitted into, keeping its shape.</summary>
    public RectTransform pictureArea = null!;
    public Text title = null!;

    /// <summary>"3 / 11": which picture of how many.</summary>
    public Text counter = null!;
    public Button closeButton = null!;
    public Button previousButton = null!;
    public Button nextButton = null!;
}
