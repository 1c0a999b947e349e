/*
 * Moves a content rectangle behind a viewport in response to drags, wheel steps and code, holding
 * it to its edges as the movement type demands. OnBeginDrag records a starting point, OnDrag
 * places the content relative to it, and LateUpdate springs or glides the content while no drag is
 * running, then raises OnValueChanged if something changed. These steps share viewBounds and
 * contentBounds, both in the view's local space. UpdateBounds must refresh them before
 * CalculateOffset runs, because that method reads the stored rectangles. Velocity links the
 * phases: a drag builds it up and LateUpdate spends it afterwards.
 */
using System.Numerics;
using Exhibition.Engine.Geometry;

namespace Exhibition.Engine.Ui;

/// <summary>
/// CalculateOffset returns zero for Unrestricted. For the other two it returns the correction back
/// to the edge, which Clamped applies in full, while Elastic softens it during a drag and lets
/// LateUpdate work it off over several frames.
/// </summary>
public enum ScrollMovementType
{
    /// <summary>The content moves freely, even past its edges.</summary>
    Unrestricted = 0,

    /// <summary>The content can be pulled past its edges and springs back.</summary>
    Elastic = 1,

    /// <summary>The content never moves past its edges.</summary>
    Clamped = 2,
}

/// <summary>
/// Shows part of a larger content rectangle through a viewport, moved by dragging and the mouse wheel.
/// The normalized position is 0 at the left or bottom edge of the content and 1 at the right or top.
/// Put a <see cref="RectMask2D"/> on the viewport to clip the content.
/// </summary>
public sealed class ScrollRect : UiBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Units per second, kept per axis between frames; the spring and the glide both read it and
    /// write it back.
    /// </summary>
    private Vector2 velocity;
    private bool dragging;
    /// <summary>
    /// Set by OnScroll and cleared at the end of LateUpdate, so a wheel step slows the spring only
    /// for the LateUpdate that follows it.
    /// </summary>
    private bool scrolling;
    /// <summary>
    /// The pointer and content positions at the start of a drag; they have meaning only while
    /// dragging is true.
    /// </summary>
    private Vector2 pointerStartLocal;
    private Vector2 contentStartPosition;
    private Rect viewBounds;
    private Rect contentBounds;
    private Rect previousViewBounds;
    private Rect previousContentBounds;
    /// <summary>
    /// Used both to detect a change and to measure the drag speed, so LateUpdate may overwrite it
    /// only after both uses.
    /// </summary>
    private Vector2 previousPosition;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll rectangle itself when not set.</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>
    /// When off, SetContentAnchoredPosition holds X where it is and CalculateOffset gives no
    /// correction for it. Setting a normalized position bypasses this flag and still moves the
    /// content.
    /// </summary>
    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>Seconds the content takes to spring back (elastic movement).</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The fraction of the speed left after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 30f;

    /// <summary>Raised with the normalized position whenever the view or content moved.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>
    /// Setting it starts a glide in LateUpdate when Inertia is on and no drag is running. With
    /// Inertia off, an axis that is not springing back has its speed cleared there instead.
    /// </summary>
    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    public bool IsDragging => dragging;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            // Each call re-reads the anchored position and changes one component, so the second
            // call keeps what the first one set.
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    private RectTransform ViewRect => Viewport ?? RectTransform;

    public void StopMovement() => velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != Input.MouseButton.Left || !IsActiveAndEnabled || Content is null)
        {
            return;
        }

        UpdateBounds();
        // When the pointer cannot be mapped into the view, dragging is not set, and OnDrag then
        // ignores the moves that follow.
        if (!TryGetViewLocal(eventData.Position, out pointerStartLocal))
        {
            return;
        }

        contentStartPosition = Content.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!dragging || eventData.Button != Input.MouseButton.Left || !IsActiveAndEnabled || Content is null
            || !TryGetViewLocal(eventData.Position, out var local))
        {
            return;
        }

        UpdateBounds();
        // Measured from the start of the drag, not from the last event, so damping at an edge does
        // not accumulate and the content lines up with the pointer again once it comes back.
        var position = contentStartPosition + (local - pointerStartLocal);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        // Adding the whole offset puts the content exactly at the edge, which is the final answer
        // for Clamped. The offset points inwards, so subtracting the rubber distance below lets
        // Elastic content stick out again by a damped amount.
        position += offset;
        if (MovementType == ScrollMovementType.Elastic)
        {
            if (offset.X != 0)
            {
                position.X -= RubberDelta(offset.X, viewBounds.Width);
            }

            if (offset.Y != 0)
            {
                position.Y -= RubberDelta(offset.Y, viewBounds.Height);
            }
        }

        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        // Velocity is left alone so that LateUpdate can glide on with it. Content and the enabled
        // state are not checked, so the drag ends even if they changed meanwhile.
        if (eventData.Button == Input.MouseButton.Left)
        {
            dragging = false;
        }
    }

    public void OnScroll(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!IsActiveAndEnabled || Content is null)
        {
            return;
        }

        UpdateBounds();
        var delta = eventData.ScrollDelta;

        // Wheel up (positive) shows what lies above, so the content moves down.
        delta.Y *= -1;
        // With one free axis, the stronger wheel direction drives it. A step of (3, 1) is (3, -1)
        // after the flip, so Y becomes 3 and the content moves 90 units at the default
        // sensitivity.
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
            {
                delta.Y = delta.X;
            }

            delta.X = 0;
        }

        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
            {
                delta.X = delta.Y;
            }

            delta.Y = 0;
        }

        var position = Content.AnchoredPosition + (delta * ScrollSensitivity);
        // Elastic content is not corrected here: the wheel may push it past the edge, and
        // LateUpdate brings it back.
        if (MovementType == ScrollMovementType.Clamped)
        {
            position += CalculateOffset(position - Content.AnchoredPosition);
        }

        SetContentAnchoredPosition(position);
        UpdateBounds();
        scrolling = true;
    }

    protected internal override void LateUpdate()
    {
        if (Content is null)
        {
            return;
        }

        UpdateBounds();
        var deltaTime = World.Clock.UnscaledDeltaTime;
        // A zero delta asks how far the content is out of place now, which also catches a view or
        // content that was resized rather than moved.
        var offset = CalculateOffset(Vector2.Zero);
        // The time step must be positive because SmoothDamp can divide by it.
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero) && deltaTime > 0)
        {
            var position = Content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var offsetOnAxis = Get(offset, axis);
                var speed = Get(velocity, axis);
                // Chosen per axis, so the content can spring back on one axis while it glides on
                // the other.
                if (MovementType == ScrollMovementType.Elastic && offsetOnAxis != 0)
                {
                    var smoothTime = scrolling ? Elasticity * 3f : Elasticity;
                    var current = Get(position, axis);
                    Set(ref position, axis, SmoothDamp(current, current + offsetOnAxis, ref speed, smoothTime, deltaTime));
                    if (MathF.Abs(speed) < 1)
                    {
                        speed = 0;
                    }
                }
                else if (Inertia)
                {
                    // Raising the rate to the elapsed time makes the slowdown independent of the
                    // frame rate: at 0.135, a speed of 1000 falls to 135 after one second, however
                    // many frames that took. Speeds below 1 are cut to zero so the glide ends.
                    speed *= MathF.Pow(DecelerationRate, deltaTime);
                    if (MathF.Abs(speed) < 1)
                    {
                        speed = 0;
                    }

                    Set(ref position, axis, Get(position, axis) + (speed * deltaTime));
                }
                else
                {
                    speed = 0;
                }

                Set(ref velocity, axis, speed);
            }

            if (MovementType == ScrollMovementType.Clamped)
            {
                position += CalculateOffset(position - Content.AnchoredPosition);
            }

            SetContentAnchoredPosition(position);
        }

        if (dragging && Inertia && deltaTime > 0)
        {
            // Blends the measured speed in gradually so that one jerky frame does not decide the
            // glide: a step of 0.02 seconds takes 20 percent of the new speed, and 0.1 seconds or
            // more takes all of it.
            var newVelocity = (Content.AnchoredPosition - previousPosition) / deltaTime;
            velocity = Vector2.Lerp(velocity, newVelocity, Math.Min(1f, deltaTime * 10));
        }

        // Compared after the movement above, so one event covers the whole frame. The handler runs
        // before the previous values are stored, so a normalized position it sets is absorbed and
        // does not raise another event.
        if (viewBounds != previousViewBounds || contentBounds != previousContentBounds || Content.AnchoredPosition != previousPosition)
        {
            OnValueChanged.Invoke(NormalizedPosition);
            previousViewBounds = viewBounds;
            previousContentBounds = contentBounds;
            previousPosition = Content.AnchoredPosition;
        }

        scrolling = false;
    }

    protected internal override void OnDisable()
    {
        dragging = false;
        scrolling = false;
        velocity = Vector2.Zero;
    }

    /// <summary>A critically damped spring towards a target (the usual smooth damp).</summary>
    private static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float deltaTime)
    {
        // The lower limit keeps the division below finite when Elasticity is zero.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        // A polynomial approximation of e to the power of -x; for x = 1 it gives about 0.3683
        // against the exact 0.3679.
        var exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var originalTo = target;
        target = current - change;
        var temp = (currentVelocity + (omega * change)) * deltaTime;
        currentVelocity = (currentVelocity - (omega * temp)) * exp;
        var output = target + ((change + temp) * exp);
        // True when the step reached or passed the target from either side. The output is then
        // pinned to the target and the speed becomes zero, so the spring does not swing beyond it.
        if (originalTo - current > 0f == output > originalTo)
        {
            output = originalTo;
            currentVelocity = (output - originalTo) / deltaTime;
        }

        return output;
    }

    /// <summary>
    /// The result grows ever more slowly and stays below the view size. For a view of 100, pulling
    /// 100 past the edge shows about 35.5. The sign follows the offset, and an empty view gives
    /// zero.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - (1 / ((MathF.Abs(overStretching) * 0.55f / viewSize) + 1))) * viewSize * MathF.Sign(overStretching);

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void Set(ref Vector2 v, int axis, float value)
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

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        var contentSize = Get(contentBounds.Size, axis);
        var viewSize = Get(viewBounds.Size, axis);
        var viewMin = Get(viewBounds.Min, axis);
        var contentMin = Get(contentBounds.Min, axis);
        // Content that fits has no hidden length to divide by, so the answer is one of the two
        // ends. The margin absorbs rounding, since UpdateBounds widens smaller content to the
        // view's size.
        if (contentSize <= viewSize + 1e-4f)
        {
            return viewMin > contentMin ? 1 : 0;
        }

        // With a view from 0 to 100 and content from -50 to 250, this is 50 / 200 = 0.25. Content
        // pulled past an edge gives values below 0 or above 1.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (Content is null)
        {
            return;
        }

        // Sizes set by layout (a size fitter on the content) must be current before scrolling to an edge.
        LayoutRebuilder.ForceRebuildLayoutImmediate(Content);
        UpdateBounds();
        var hiddenLength = Get(contentBounds.Size, axis) - Get(viewBounds.Size, axis);
        // Inverts GetNormalizedPosition: with 200 units hidden, a value of 0.25 puts the content's
        // minimum 50 units before the view's. The value is not clamped, so one outside 0 to 1
        // places the content past its edge.
        var contentBoundsMin = Get(viewBounds.Min, axis) - (value * hiddenLength);
        var anchored = Content.AnchoredPosition;
        var newPosition = Get(anchored, axis) + contentBoundsMin - Get(contentBounds.Min, axis);
        // Changes of 0.01 or less are dropped and leave the velocity running; a real jump stops it
        // so that an old glide does not carry the content away.
        if (MathF.Abs(Get(anchored, axis) - newPosition) > 0.01f)
        {
            Set(ref anchored, axis, newPosition);
            Content.AnchoredPosition = anchored;
            Set(ref velocity, axis, 0);
            UpdateBounds();
        }
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        // Callers must have checked that Content is set.
        var content = Content!;
        var current = content.AnchoredPosition;
        if (!Horizontal)
        {
            position.X = current.X;
        }

        if (!Vertical)
        {
            position.Y = current.Y;
        }

        if (position != current)
        {
            content.AnchoredPosition = position;
            // Keeps contentBounds in step with the new position, which later CalculateOffset calls
            // measure from.
            UpdateBounds();
        }
    }

    /// <summary>How far the content must move so that it covers the view again after moving by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovementType.Unrestricted)
        {
            return offset;
        }

        // The delta is added unconverted, so a unit of anchored position counts as a unit of the
        // view's local space.
        var min = contentBounds.Min + delta;
        var max = contentBounds.Max + delta;
        if (Horizontal)
        {
            var maxOffset = viewBounds.XMax - max.X;
            var minOffset = viewBounds.XMin - min.X;
            // A gap on the left gives a negative correction: content from 0 to 300 moved by 20
            // leaves a gap of 20 in a view starting at 0, so the offset is -20. The tolerance
            // keeps rounding noise from waking the spring.
            if (minOffset < -0.001f)
            {
                offset.X = minOffset;
            }
            else if (maxOffset > 0.001f)
            {
                offset.X = maxOffset;
            }
        }

        if (Vertical)
        {
            var maxOffset = viewBounds.YMax - max.Y;
            var minOffset = viewBounds.YMin - min.Y;
            if (maxOffset > 0.001f)
            {
                offset.Y = maxOffset;
            }
            else if (minOffset < -0.001f)
            {
                offset.Y = minOffset;
            }
        }

        return offset;
    }

    /// <summary>View and content rectangles in the view's local space; content smaller than the view counts as the view's size.</summary>
    private void UpdateBounds()
    {
        var view = ViewRect;
        viewBounds = view.Rect;
        if (Content is null)
        {
            contentBounds = default;
            return;
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        Content.GetWorldCorners(corners);
        var toView = view.WorldToLocalMatrix;
        // Starting from the opposite extremes lets the first corner replace both. Taking the
        // minimum and maximum of the four corners gives an upright box even when the content is
        // rotated against the view.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var local = Vector3.Transform(corner, toView);
            min = Vector2.Min(min, new Vector2(local.X, local.Y));
            max = Vector2.Max(max, new Vector2(local.X, local.Y));
        }

        var size = max - min;
        var centre = (min + max) * 0.5f;
        var excess = viewBounds.Size - size;
        var pivot = Content.Pivot;
        // Widens small content around its pivot, so it rests on that side instead of counting as
        // out of place. Content from 0 to 60 with pivot 0 in a view of 100 has its centre moved
        // from 30 to 50 and becomes 0 to 100.
        if (excess.X > 0)
        {
            centre.X -= excess.X * (pivot.X - 0.5f);
            size.X = viewBounds.Width;
        }

        if (excess.Y > 0)
        {
            centre.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = viewBounds.Height;
        }

        contentBounds = Rect.FromMinSize(centre - (size * 0.5f), size);
    }

    private bool TryGetViewLocal(Vector2 screenPoint, out Vector2 local)
    {
        var canvas = Canvas.Find(Transform);
        var ray = UiRaycaster.RayFor(canvas, screenPoint);
        // A missing canvas is treated like one without an event camera.
        return UiRaycaster.TryGetLocalPoint(ViewRect, ray, canvas?.EventCamera is null, out local, out _);
    }
}
