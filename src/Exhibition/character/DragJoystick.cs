using System.Numerics;
using Exhibition.Engine.Ui;

namespace Exhibition.Character;

/// <summary>
/// The on-screen joystick control: pressing or dragging inside its round base moves the handle towards the
/// pointer, and the deflection from the centre (up to the base's radius) is the input. Releasing, or hiding
/// the joystick, lets the handle spring back to the centre.
/// </summary>
public sealed class DragJoystick : UiBehaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    // Within this angle of an axis a snapped direction counts along that axis alone (eight directions in all).
    private static readonly float SnapCosine = MathF.Cos(67.5f * MathF.PI / 180f);

    private Vector2 raw;

    /// <summary>The moving knob; it travels up to <see cref="HandleRange"/> times the base's radius.</summary>
    public RectTransform? handle;

    public float HandleRange = 0.6f;

    /// <summary>Deflections shorter than this (as a fraction of the radius) read as none.</summary>
    public float DeadZone;

    /// <summary>Horizontal input is only -1, 0 or 1.</summary>
    public bool SnapX;

    /// <summary>Vertical input is only -1, 0 or 1.</summary>
    public bool SnapY;

    /// <summary>The deflection before snapping, each axis in -1 .. 1.</summary>
    public Vector2 Raw => raw;

    public float Horizontal => SnapX ? SnapAxis(raw.X, raw) : raw.X;

    public float Vertical => SnapY ? SnapAxis(raw.Y, raw) : raw.Y;

    /// <summary>The joystick's snapping of one axis of <paramref name="deflection"/>: -1, 0 or 1 by the direction's sector.</summary>
    public static float SnapAxis(float value, Vector2 deflection)
    {
        var length = deflection.Length();
        if (value == 0 || length == 0)
        {
            return 0;
        }

        return MathF.Abs(value) > length * SnapCosine ? MathF.Sign(value) : 0;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        Follow(eventData.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);

        // The handle follows the finger from the first pixel.
        eventData.UseDragThreshold = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        Follow(eventData.Position);
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    /// <summary>Puts the deflection where a pointer at <paramref name="screenPoint"/> would.</summary>
    public void Follow(Vector2 screenPoint)
    {
        var rect = RectTransform;
        var ray = UiRaycaster.RayFor(Canvas.Find(Transform), screenPoint);
        if (!UiRaycaster.TryGetLocalPoint(rect, ray, overlay: true, out var local, out _))
        {
            return;
        }

        var bounds = rect.Rect;
        var radius = MathF.Min(bounds.Width, bounds.Height) * 0.5f;
        if (radius <= 0)
        {
            return;
        }

        var deflection = (local - bounds.Center) / radius;
        var length = deflection.Length();
        if (length > 1)
        {
            deflection /= length;
            length = 1;
        }

        raw = length < DeadZone ? Vector2.Zero : deflection;
        PlaceHandle(deflection * radius * HandleRange);
    }

    public void Release()
    {
        raw = Vector2.Zero;
        PlaceHandle(Vector2.Zero);
    }

    protected override void OnDisable() => Release();

    private void PlaceHandle(Vector2 offset)
    {
        if (handle is not null)
        {
            handle.AnchoredPosition = offset;
        }
    }
}
