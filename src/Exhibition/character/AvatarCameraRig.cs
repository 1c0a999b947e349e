using Exhibition.Engine.Cameras;
using Exhibition.Engine.Objects;

namespace Exhibition.Character;

/// <summary>
/// The third-person camera rig of an avatar. It is carried on the avatar inactive; once activated (on the local
/// visitor's own avatar) it stands on its own in the scene and trails the avatar with smoothing, and it goes
/// when the avatar goes.
/// </summary>
public sealed class AvatarCameraRig : Component
{
    public FollowCameraRig? rig;

    /// <summary>The avatar followed; the rig's parent when it was activated.</summary>
    public Transform? avatar;

    protected override void Start()
    {
        if (Transform.Parent is { } parent)
        {
            avatar ??= parent;
            Transform.SetParent(null, worldPositionStays: true);
        }

        if (rig is not null && avatar is not null)
        {
            rig.Root.Target = avatar;
            rig.Root.Snap();
        }
    }

    protected override void LateUpdate()
    {
        if (avatar is null || avatar.SceneObject.IsDestroyed)
        {
            SceneObject.Destroy();
        }
    }
}
