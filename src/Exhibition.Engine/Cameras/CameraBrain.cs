using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Tweening;

namespace Exhibition.Engine.Cameras;

/// <summary>
/// Sits on the real camera and puts it where the winning virtual camera is, every frame after the rig has moved.
/// When another virtual camera wins, the camera blends from wherever it is to the new one over
/// <see cref="BlendTime"/> with <see cref="BlendEase"/>; the very first one is taken at once.
/// </summary>
public sealed class CameraBrain : Component
{
    private Vector3 fromPosition;
    private Quaternion fromRotation = Quaternion.Identity;
    private float fromFieldOfView;
    private float elapsed;
    private bool drivenBefore;

    public float BlendTime { get; set; } = 0.5f;

    public Ease BlendEase { get; set; } = Ease.InOutSine;

    /// <summary>The virtual camera the brain follows; null when none is live.</summary>
    public VirtualCamera? ActiveVirtualCamera { get; private set; }

    public bool IsBlending { get; private set; }

    internal void Drive(float deltaTime, VirtualCamera? best)
    {
        var camera = GetComponent<Camera>();
        if (best is null)
        {
            // Nothing to follow: the camera stays where it is, and the next winner blends from there.
            ActiveVirtualCamera = null;
            IsBlending = false;
            return;
        }

        if (best != ActiveVirtualCamera)
        {
            ActiveVirtualCamera = best;
            fromPosition = Transform.Position;
            fromRotation = Transform.Rotation;
            fromFieldOfView = camera?.FieldOfView ?? best.FieldOfView;
            elapsed = 0;
            IsBlending = drivenBefore && BlendTime > 0;
        }

        drivenBefore = true;
        var position = best.Transform.Position;
        var rotation = best.Transform.Rotation;
        var fieldOfView = best.FieldOfView;
        if (IsBlending)
        {
            elapsed += deltaTime;
            var t = Math.Clamp(elapsed / BlendTime, 0f, 1f);
            var eased = Easing.Evaluate(BlendEase, t);
            position = Vector3.Lerp(fromPosition, position, eased);
            rotation = Quaternion.Slerp(fromRotation, rotation, eased);
            fieldOfView = fromFieldOfView + ((fieldOfView - fromFieldOfView) * eased);
            IsBlending = t < 1f;
        }

        Transform.SetPositionAndRotation(position, rotation);
        if (camera is not null)
        {
            camera.FieldOfView = fieldOfView;
        }
    }

    protected internal override void OnEnable() => CameraRigSystem.Of(World).Add(this);

    protected internal override void OnDisable() => CameraRigSystem.Of(World).Remove(this);
}
