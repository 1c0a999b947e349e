using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Tweening;

namespace Exhibition.Character;

/// <summary>The marker at a walk's target: it pulses between its own size and 0.8 of it while shown, and spins.</summary>
public sealed class WalkMarker : Component
{
    public const float PulseScale = 0.8f;
    public const float PulseSeconds = 0.3f;
    public const float SpinSpeed = 150f;

    private Tween? pulse;
    private bool awake;

    /// <summary>The scale the marker had when it woke.</summary>
    public Vector3 startScale { get; private set; } = Vector3.One;

    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>Shows the marker at <paramref name="position"/> and restarts its pulse.</summary>
    public void Show(Vector3 position)
    {
        Transform.Position = position;
        SceneObject.SetActive(true);
        WakeUp();
        pulse?.Kill();
        Transform.LocalScale = startScale;
        pulse = World.Tweens.Scale(Transform, startScale * PulseScale, PulseSeconds).SetLoops(-1, LoopType.Yoyo);
    }

    public void Hide()
    {
        pulse?.Kill();
        pulse = null;
        SceneObject.SetActive(false);
    }

    protected override void Awake() => WakeUp();

    protected override void OnDestroy() => pulse?.Kill();

    private void WakeUp()
    {
        if (awake)
        {
            return;
        }

        awake = true;
        startScale = Transform.LocalScale;
        var spin = SceneObject.AddComponent<SimpleRotate>();
        spin.speed = SpinSpeed;
        spin.axis = Axis.Y;
    }
}
