using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Physics;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Ui;
using Exhibition.Net;

namespace Exhibition.Character;

/// <summary>The trackers the hall's users build: the local avatar's pair, and trackers of interactive objects.</summary>
public static class PointingTrackers
{
    /// <summary>How far the local avatar points.</summary>
    public const float RayLength = 50f;

    /// <summary>
    /// The local avatar's pointing: a tracker of other avatars (layers "avatar" and "Default") and one of interactive
    /// objects (layers "intractable" and "Default"), both starting their rays at the avatar, in a manager that
    /// measures hits from <paramref name="rayCastSource"/> (the camera rig). The hover ends in a frame in which the
    /// manager is not updated and when the avatar goes.
    /// </summary>
    public static TrackersManager ForLocalAvatar(
        Transform avatar,
        Transform rayCastSource,
        InputProvider input,
        Camera camera,
        EventSystem? eventSystem,
        Action<AvatarNetwork>? onAvatarExit,
        Action<AvatarNetwork>? onAvatarEnter,
        Action<AvatarNetwork, RaycastHit>? onAvatarClick)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        var manager = new TrackersManager(rayCastSource);
        manager.Add(new AvatarTracker(avatar, LayerMask.GetMask("avatar", "Default"), RayLength, input, camera, eventSystem, onAvatarExit, onAvatarEnter, onAvatarClick, null, avatar));
        manager.Add(Intractables(LayerMask.GetMask("intractable", "Default"), RayLength, input, camera, eventSystem, null, avatar));
        avatar.SceneObject.AddComponent(new TrackersHoverGuard { manager = manager });
        return manager;
    }

    /// <summary>A tracker of interactive objects that tells each its hover and its taps.</summary>
    public static Tracker<IIntractable> Intractables(
        LayerMask layerMask,
        float distance,
        InputProvider input,
        Camera camera,
        EventSystem? eventSystem,
        Func<Vector2>? screenInputProvider = null,
        Transform? raycastSourcePlane = null) =>
        new(layerMask, distance, input, camera, eventSystem, static t => t.OnExit(), static t => t.OnEnter(), static (t, _) => t.Interact(), screenInputProvider, raycastSourcePlane);
}
