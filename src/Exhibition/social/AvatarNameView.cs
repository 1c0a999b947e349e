using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Social;

/// <summary>The name above an avatar, on a small world-space canvas that turns to the camera.</summary>
public sealed class AvatarNameView : Component
{
    public Text text = null!;

    public CanvasGroup canvasGroup = null!;

    public void Show(string? name)
    {
        SceneObject.SetActive(true);
        text.Content = name ?? string.Empty;
        text.FixRightToLeft();
    }
}
