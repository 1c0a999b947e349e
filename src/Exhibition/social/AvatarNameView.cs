using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Social;

/// <summary>The name above an avatar, on a small world-space canvas that turns to the camera.</summary>
public sealed class AvatarNameView : Component
{
    public Text text = null!;

    public CanvasGroup canvasGroup = null!;

    /// <summary>While the name tag shows this avatar's name, its own name stays hidden: one name at a time.</summary>
    public bool coveredByTag { get; set; }

    public void Show(string? name)
    {
        SceneObject.SetActive(true);
        text.Content = name ?? string.Empty;
        text.FixRightToLeft();
    }

    /// <summary>After the avatar has set the name's fade for the frame.</summary>
    protected override void LateUpdate()
    {
        if (coveredByTag)
        {
            canvasGroup.Alpha = 0;
        }
    }
}
