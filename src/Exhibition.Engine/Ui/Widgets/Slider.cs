/*
 * Holds a number within a range and shows it by moving the anchors of a fill and a handle
 * rectangle. Pointer presses and drags go through SetFromPointer, which turns a screen point into
 * a fraction of the track and assigns NormalizedValue. That path, like the range properties and
 * Value, ends in Set, which limits and rounds the number, stores it, calls UpdateVisuals and then
 * raises OnValueChanged if the number changed.
 */
using System.Numerics;

namespace Exhibition.Engine.Ui;

public enum SliderDirection
{
    LeftToRight = 0,
    RightToLeft = 1,
    BottomToTop = 2,
    TopToBottom = 3,
}

/// <summary>
/// A value between a minimum and a maximum, set by code or by pressing and dragging along the slider.
/// The fill rectangle stretches from the start to the value; the handle sits at the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool wholeNumbers;
    private RectTransform? fillRect;
    private RectTransform? handleRect;

    public UiEvent<float> OnValueChanged { get; } = new();

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float MinValue
    {
        get => minValue;
        set
        {
            // The stored value is passed through Set again to fit the new range, so this can
            // change it and raise the event: a value of 0.2 becomes 0.5 when the minimum rises to
            // 0.5.
            minValue = value;
            Set(this.value, sendCallback: true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, sendCallback: true);
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, sendCallback: true);
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, sendCallback: true);
    }

    /// <summary>The value as a fraction from the minimum (0) to the maximum (1).</summary>
    public float NormalizedValue
    {
        // An empty range gives 0 instead of dividing by zero. A minimum above the maximum works
        // too: from 10 to 0, a value of 2.5 gives -7.5 / -10 = 0.75.
        get => MathF.Abs(maxValue - minValue) < 1e-12f ? 0 : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = float.Lerp(minValue, maxValue, Math.Clamp(value, 0f, 1f));
    }

    public RectTransform? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public void SetValueWithoutNotify(float newValue) => Set(newValue, sendCallback: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        // The base selects the control and marks it pressed before the value jumps to the pointer.
        base.OnPointerDown(eventData);
        if (eventData.Button == Input.MouseButton.Left && IsInteractable())
        {
            SetFromPointer(eventData.Position);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == Input.MouseButton.Left && IsActiveAndEnabled && IsInteractable())
        {
            SetFromPointer(eventData.Position);
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        // Lets a drag start without a minimum distance, so small movements already change the
        // value.
        eventData.UseDragThreshold = false;
    }

    private void SetFromPointer(Vector2 screenPoint)
    {
        // The handle's anchors are fractions of its parent, so measuring the pointer in that same
        // rectangle puts the handle under it. The fill's parent and then the slider itself are the
        // fallbacks.
        var track = handleRect?.ParentRectTransform ?? fillRect?.ParentRectTransform ?? RectTransform;
        var canvas = Canvas.Find(Transform);
        var ray = UiRaycaster.RayFor(canvas, screenPoint);
        if (!UiRaycaster.TryGetLocalPoint(track, ray, canvas?.EventCamera is null, out var local, out _))
        {
            return;
        }

        var normalized = track.LocalPointToNormalized(local);
        var along = Math.Clamp(Axis == 0 ? normalized.X : normalized.Y, 0f, 1f);
        // Mirrors the fraction for reversed directions: a press at 0.25 of the track gives 0.75,
        // which UpdateVisuals draws at 0.25 again.
        NormalizedValue = Reversed ? 1 - along : along;
    }

    private void Set(float input, bool sendCallback)
    {
        // Ordering the limits first matters because Math.Clamp throws when the minimum exceeds the
        // maximum. NaN is replaced by the lower limit, since it would pass through the clamp and
        // never equal the stored value.
        var low = MathF.Min(minValue, maxValue);
        var high = MathF.Max(minValue, maxValue);
        var clamped = float.IsNaN(input) ? low : Math.Clamp(input, low, high);
        if (wholeNumbers)
        {
            clamped = MathF.Round(clamped);
        }

        if (clamped == value)
        {
            // The same value can sit at another fraction after a range change: 5 moves from 0.5 to
            // 0.25 when the maximum goes from 10 to 20.
            UpdateVisuals();
            return;
        }

        value = clamped;
        UpdateVisuals();
        if (sendCallback)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void UpdateVisuals()
    {
        var normalized = NormalizedValue;
        var axis = Axis;
        if (fillRect is not null)
        {
            // Across the slider the anchors keep the full 0 to 1 span. Along it, a fraction of 0.3
            // fills 0 to 0.3, or 0.7 to 1 when reversed.
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed)
            {
                SetAxis(ref min, axis, 1 - normalized);
            }
            else
            {
                SetAxis(ref max, axis, normalized);
            }

            fillRect.AnchorMin = min;
            fillRect.AnchorMax = max;
        }

        if (handleRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var at = Reversed ? 1 - normalized : normalized;
            // Both anchors share one point along the axis, so the handle's length there does not
            // stretch with the track.
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handleRect.AnchorMin = min;
            handleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }
}
