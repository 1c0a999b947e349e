using Exhibition.Engine.Objects;
using Exhibition.Engine.Physics;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Ui;
using Exhibition.Net;

namespace Exhibition.Character;

/// <summary>
/// Points at other avatars. The tracking avatar's own body is never a target: a tap on it selects nothing and the
/// pointer resting on it hovers nothing. Any other hit takes the avatar of the hit object or one of its parents.
/// </summary>
public sealed class AvatarTracker(
    Transform transform,
    LayerMask layerMask,
    float distance,
    InputProvider input,
    Camera camera,
    EventSystem? eventSystem,
    Action<AvatarNetwork>? onExitTarget,
    Action<AvatarNetwork>? onEnterTarget,
    Action<AvatarNetwork, RaycastHit>? onTriggerTarget,
    Func<System.Numerics.Vector2>? screenInputProvider = null,
    Transform? raycastSourcePlane = null)
    : Tracker<AvatarNetwork>(layerMask, distance, input, camera, eventSystem, onExitTarget, onEnterTarget, onTriggerTarget, screenInputProvider, raycastSourcePlane)
{
    /// <summary>The tracking avatar's own transform.</summary>
    public Transform transform { get; } = transform ?? throw new ArgumentNullException(nameof(transform));

    protected override void OnRayCast(RaycastHit raycastHit)
    {
        if (IsOwnBody(raycastHit))
        {
            return;
        }

        lastTarget = target;
        target = raycastHit.SceneObject?.GetComponentInParent<AvatarNetwork>();
    }

    protected override AvatarNetwork? Pick(RaycastHit raycastHit) =>
        IsOwnBody(raycastHit) ? null : raycastHit.SceneObject?.GetComponentInParent<AvatarNetwork>();

    private bool IsOwnBody(RaycastHit raycastHit) => raycastHit.Transform is { } hitTransform && hitTransform.IsChildOf(transform);
}
