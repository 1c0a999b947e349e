using System.Numerics;
using Exhibition.Engine.Input;
using Exhibition.Engine.Objects;

namespace Exhibition.Engine.Ui;

/// <summary>What every UI event carries: the event system and whether a handler used the event up.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem) => EventSystem = eventSystem;

    public EventSystem? EventSystem { get; }

    public SceneObject? SelectedObject => EventSystem?.CurrentSelected;

    public bool Used { get; private set; }

    public void Use() => Used = true;

    public void Reset() => Used = false;
}

/// <summary>The state of the pointer for the UI: where it is, what it entered, pressed and drags.</summary>
public sealed class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem? eventSystem)
        : base(eventSystem)
    {
    }

    public int PointerId { get; set; }

    /// <summary>Screen pixels, origin at the bottom left.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    public Vector2 ScrollDelta { get; set; }

    public MouseButton Button { get; set; } = MouseButton.Left;

    public int ClickCount { get; set; }

    public double ClickTime { get; set; }

    /// <summary>The object the pointer is over (the top raycast hit).</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The object that received the press (the pointer-down or click handler).</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object under the pointer when it was pressed, handler or not.</summary>
    public SceneObject? RawPointerPress { get; set; }

    public SceneObject? LastPress { get; set; }

    public SceneObject? PointerDrag { get; set; }

    public RaycastResult PointerCurrentRaycast { get; set; }

    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The objects that got a pointer-enter and no exit yet, innermost first.</summary>
    public List<SceneObject> Hovered { get; } = [];

    public bool EligibleForClick { get; set; }

    public bool Dragging { get; set; }

    public bool UseDragThreshold { get; set; } = true;

    public bool IsPointerMoving => Delta.LengthSquared() > 0;

    public bool IsScrolling => ScrollDelta.LengthSquared() > 0;

    public override string ToString() => "Pointer " + Position + " over " + (PointerEnter?.Name ?? "nothing");
}

/// <summary>One graphic hit by a UI ray cast.</summary>
public readonly record struct RaycastResult(
    Graphic? Graphic,
    Canvas? Canvas,
    float Distance,
    int Depth,
    Vector3 WorldPosition,
    Vector2 ScreenPosition)
{
    public SceneObject? SceneObject => Graphic?.SceneObject;

    public bool IsValid => Graphic is not null;

    public bool IsOverlay => Canvas?.IsOverlay ?? false;
}
