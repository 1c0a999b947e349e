using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;

namespace Exhibition.Social;

/// <summary>The floating name tag on the screen overlay that follows the avatar under the pointer.</summary>
public sealed class NameTagView : Component
{
    public RectTransform tagHolder = null!;

    public Text nameText = null!;

    public CanvasGroup canvasGroup = null!;
}
