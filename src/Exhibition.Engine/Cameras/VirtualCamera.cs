using Exhibition.Engine.Objects;

namespace Exhibition.Engine.Cameras;

/// <summary>
/// A camera pose (its transform) and lens that competes to drive the real camera: while live (active and enabled),
/// the one with the highest <see cref="Priority"/> wins, and among equals the one that became live last.
/// </summary>
public sealed class VirtualCamera : Component
{
    public int Priority { get; set; } = 10;

    /// <summary>Vertical field of view in degrees given to the real camera.</summary>
    public float FieldOfView { get; set; } = 60f;

    internal long ActivationOrder { get; set; }

    protected internal override void OnEnable() => CameraRigSystem.Of(World).Add(this);

    protected internal override void OnDisable() => CameraRigSystem.Of(World).Remove(this);
}
