using System.Numerics;
using Exhibition.Engine.Objects;

namespace Exhibition.Engine.Cameras;

/// <summary>
/// The root of a third-person rig: it trails its <see cref="Target"/> with critically damped smoothing of position
/// and (optionally) of the turn about the vertical axis. Children place the camera: a pivot at head height and,
/// under it, the camera behind and above (see <see cref="CreateRig"/>).
/// </summary>
public sealed class FollowCamera : Component
{
    private Vector3 velocity;
    private float yawVelocity;
    private bool placed;

    public Transform? Target { get; set; }

    /// <summary>Roughly the seconds the rig takes to catch up with the target; 0 follows rigidly.</summary>
    public float PositionDamping { get; set; } = 0.12f;

    public float YawDamping { get; set; } = 0.2f;

    /// <summary>Turn with the target (the camera stays behind it); off keeps the rig's own heading.</summary>
    public bool FollowYaw { get; set; } = true;

    /// <summary>
    /// Builds pivot and camera under <paramref name="root"/> and makes it follow <paramref name="target"/>. The camera
    /// carries a virtual camera and a wall guard; it looks at the pivot from behind and above.
    /// </summary>
    public static FollowCameraRig CreateRig(SceneObject root, Transform target, FollowRigSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(target);
        settings ??= new FollowRigSettings();
        var follow = root.AddComponent<FollowCamera>();
        follow.Target = target;
        follow.PositionDamping = settings.PositionDamping;
        follow.YawDamping = settings.YawDamping;
        var pivot = new SceneObject("Pivot", root.Transform);
        pivot.Transform.LocalPosition = new Vector3(0, settings.PivotHeight, 0);
        var camera = new SceneObject("FollowCamera", pivot.Transform);
        var local = new Vector3(0, settings.Height, -settings.Distance);
        camera.Transform.LocalPosition = local;
        camera.Transform.LocalRotation = Rotations.LookRotation(-local, Vector3.UnitY);
        var virtualCamera = camera.AddComponent<VirtualCamera>();
        virtualCamera.Priority = settings.Priority;
        virtualCamera.FieldOfView = settings.FieldOfView;
        var guard = camera.AddComponent<CameraWallGuard>();
        follow.Snap();
        return new FollowCameraRig(follow, pivot.Transform, virtualCamera, guard);
    }

    /// <summary>Jumps to the target at once (on start, after a teleport).</summary>
    public void Snap()
    {
        velocity = Vector3.Zero;
        yawVelocity = 0;
        if (Target is null)
        {
            return;
        }

        Transform.Position = Target.Position;
        if (FollowYaw)
        {
            Transform.Rotation = Rotations.Euler(0, Rotations.Yaw(Target.Rotation), 0);
        }

        placed = true;
    }

    internal void Follow(float deltaTime)
    {
        if (Target is null)
        {
            return;
        }

        if (!placed)
        {
            Snap();
            return;
        }

        Transform.Position = Damping.SmoothDamp(Transform.Position, Target.Position, ref velocity, PositionDamping, deltaTime);
        if (FollowYaw)
        {
            var yaw = Damping.SmoothDampAngle(Rotations.Yaw(Transform.Rotation), Rotations.Yaw(Target.Rotation), ref yawVelocity, YawDamping, deltaTime);
            Transform.Rotation = Rotations.Euler(0, yaw, 0);
        }
    }

    protected internal override void OnEnable() => CameraRigSystem.Of(World).Add(this);

    protected internal override void OnDisable() => CameraRigSystem.Of(World).Remove(this);
}

/// <summary>How a follow rig is laid out: pivot height over the target, camera distance behind and height above the pivot.</summary>
public sealed record FollowRigSettings
{
    public float PivotHeight { get; init; } = 1.6f;

    public float Distance { get; init; } = 4f;

    public float Height { get; init; } = 0.8f;

    public float FieldOfView { get; init; } = 60f;

    public int Priority { get; init; } = 10;

    public float PositionDamping { get; init; } = 0.12f;

    public float YawDamping { get; init; } = 0.2f;
}

/// <summary>The parts of a follow rig built by <see cref="FollowCamera.CreateRig"/>.</summary>
public sealed record FollowCameraRig(FollowCamera Root, Transform Pivot, VirtualCamera Camera, CameraWallGuard WallGuard);
