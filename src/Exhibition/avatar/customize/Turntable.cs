using Exhibition.Engine.Input;
using Exhibition.Engine.Objects;

namespace Exhibition.Avatar;

/// <summary>
/// The preview's stand: it swings gently to both sides so the look is seen from several angles, and a drag with
/// the pointer outside the screen's panels turns it by hand.
/// </summary>
public sealed class Turntable(IInputDevice input) : Component
{
    /// <summary>Degrees to each side of the swing.</summary>
    public float swingAngle = 24f;

    /// <summary>Seconds of one swing to both sides and back.</summary>
    public float swingPeriod = 14f;

    /// <summary>Degrees of turn per pixel of drag.</summary>
    public float dragDegreesPerPixel = 0.45f;

    private float phase;
    private float manualYaw;
    private bool dragging;
    private float lastPointerX;

    public bool Dragging => dragging;

    public float Yaw => manualYaw + (swingAngle * MathF.Sin(phase));

    protected override void Update()
    {
        var pointer = input.PointerPosition;
        if (input.GetMouseButtonDown(MouseButton.Left) && World.Ui.CurrentEventSystem?.IsPointerOverUIObject(pointer) != true)
        {
            dragging = true;
            lastPointerX = pointer.X;
        }
        else if (!input.GetMouseButton(MouseButton.Left))
        {
            dragging = false;
        }

        if (dragging)
        {
            // The camera looks at the avatar's front: dragging right brings its right side into view.
            manualYaw -= (pointer.X - lastPointerX) * dragDegreesPerPixel;
            lastPointerX = pointer.X;
        }
        else if (swingPeriod > 0)
        {
            phase = (phase + (World.Clock.DeltaTime * MathF.Tau / swingPeriod)) % MathF.Tau;
        }

        Transform.LocalRotation = Rotations.Euler(0, Yaw, 0);
    }
}
