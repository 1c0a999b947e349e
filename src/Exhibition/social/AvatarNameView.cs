using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Social;

/// <summary>The name above an avatar, on a small world-space canvas that turns to the camera.</summary>
public sealed class AvatarNameView : Component
{
    /// <summary>Metres between the camera and the name within which the name is hidden, and over which it fades in beyond that.</summary>
    public const float NameHiddenWithin = 2f;
    public const float NameFadeDistance = 2f;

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

    /// <summary>
    /// Turns the name (upright) the way the camera looks at the avatar, and fades it out right by the camera; while
    /// the name tag shows it, it stays hidden.
    /// </summary>
    public void Follow(Vector3 avatarPosition, Vector3 cameraPosition)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        var facing = avatarPosition - cameraPosition;

        // A visitor passing right by the camera would have a name as big as the screen: it fades out there.
        var fromCamera = Vector3.Distance(Transform.Position, cameraPosition);
        canvasGroup.Alpha = coveredByTag ? 0f : Math.Clamp((fromCamera - NameHiddenWithin) / NameFadeDistance, 0f, 1f);
        if (facing.LengthSquared() > 1e-8f)
        {
            facing = Vector3.Normalize(facing);
            facing.Y = 0;
            if (facing.LengthSquared() > 1e-8f)
            {
                Transform.Forward = facing;
            }
        }
    }
}
