using System.Numerics;
using Exhibition.Engine.Input;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;

namespace Exhibition.Engine.Ui;

/// <summary>
/// Routes the pointer and keys to the UI once per frame (in the update phase). The mouse is one pointer:
/// it ray casts against every canvas, sends pointer enter and exit along the hovered objects, down, up and
/// click (press and release on the same handler, no drag between), drag begin, drag and end past a small
/// threshold, and wheel scrolls. It keeps the selected object, calls its per-frame update, and sends it
/// Return as submit and Escape as cancel; Tab moves the selection to the next selectable (Shift+Tab back).
/// The event system enabled last is the world's current one; only it processes input.
/// </summary>
public sealed class EventSystem : Component
{
    private const double DoubleClickTime = 0.3;

    private readonly List<RaycastResult> raycastResults = [];
    private readonly List<RaycastResult> overlayResults = [];
    private BaseEventData? updateData;
    private PointerEventData? pointer;
    private bool selecting;
    private bool firstFrame = true;

    /// <summary>Whether keys go to the selected object (submit, cancel and Tab).</summary>
    public bool SendNavigationEvents { get; set; } = true;

    /// <summary>Pixels the pointer must move while pressed before a drag begins.</summary>
    public float PixelDragThreshold { get; set; } = 10f;

    public SceneObject? CurrentSelected { get; private set; }

    /// <summary>The pointer state of the last processed frame (null before the first).</summary>
    public PointerEventData? Pointer => pointer;

    /// <summary>True when the pointer was over a UI object in the last processed frame.</summary>
    public bool IsPointerOverGameObject => pointer?.PointerEnter is not null;

    public bool AlreadySelecting => selecting;

    /// <summary>All graphics under a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results, bool overlayOnly = false) =>
        World.Ui.Raycast(screenPoint, results, overlayOnly);

    /// <summary>True when a screen-overlay graphic lies under the point (the test the hall's trackers use).</summary>
    public bool IsPointerOverUIObject(Vector2 screenPoint)
    {
        World.Ui.Raycast(screenPoint, overlayResults, overlayOnly: true);
        var hit = overlayResults.Count > 0;
        overlayResults.Clear();
        return hit;
    }

    public void SetSelectedGameObject(SceneObject? selected, BaseEventData? eventData = null)
    {
        if (selecting)
        {
            Log.Error("Attempting to select " + (selected?.Name ?? "nothing") + " while already selecting an object.");
            return;
        }

        if (selected == CurrentSelected)
        {
            return;
        }

        selecting = true;
        try
        {
            eventData ??= new BaseEventData(this);
            var previous = CurrentSelected;
            ExecuteEvents.Execute<IDeselectHandler, BaseEventData>(previous, eventData, static (h, d) => h.OnDeselect(d));
            CurrentSelected = selected;
            ExecuteEvents.Execute<ISelectHandler, BaseEventData>(selected, eventData, static (h, d) => h.OnSelect(d));
        }
        finally
        {
            selecting = false;
        }
    }

    /// <summary>Moves the selection to the next (or previous) selectable in reading order, wrapping around.</summary>
    public bool MoveFocus(bool backwards = false)
    {
        var current = CurrentSelected?.GetComponent<Selectable>();
        var next = Selectable.FindNextInTabOrder(World.Ui, current, backwards);
        if (next is null || next == current)
        {
            return false;
        }

        next.Select();
        return true;
    }

    protected internal override void OnEnable() => World.Ui.Add(this);

    protected internal override void OnDisable()
    {
        if (pointer is not null)
        {
            HandlePointerExitAndEnter(pointer, null);
        }

        World.Ui.Remove(this);
    }

    protected internal override void Update()
    {
        if (World.Ui.CurrentEventSystem != this)
        {
            return;
        }

        if (CurrentSelected is { } selected && (selected.IsDestroyed || !selected.ActiveInHierarchy))
        {
            CurrentSelected = null;
        }

        var input = World.Input;
        var used = SendUpdateToSelected();
        ProcessPointer(input);
        if (SendNavigationEvents && !used)
        {
            ProcessKeys(input);
        }
    }

    private bool SendUpdateToSelected()
    {
        if (CurrentSelected is null)
        {
            return false;
        }

        var data = updateData ??= new BaseEventData(this);
        data.Reset();
        ExecuteEvents.Execute<IUpdateSelectedHandler, BaseEventData>(CurrentSelected, data, static (h, d) => h.OnUpdateSelected(d));
        return data.Used;
    }

    private void ProcessKeys(IInputDevice input)
    {
        if (input.GetKeyDown(Key.Tab))
        {
            MoveFocus(input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift));
            return;
        }

        if (CurrentSelected is null)
        {
            return;
        }

        var data = new BaseEventData(this);
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter))
        {
            ExecuteEvents.Execute<ISubmitHandler, BaseEventData>(CurrentSelected, data, static (h, d) => h.OnSubmit(d));
        }

        if (input.GetKeyDown(Key.Escape))
        {
            ExecuteEvents.Execute<ICancelHandler, BaseEventData>(CurrentSelected, data, static (h, d) => h.OnCancel(d));
        }
    }

    private void ProcessPointer(IInputDevice input)
    {
        var data = pointer ??= new PointerEventData(this);
        data.Reset();
        var position = input.PointerPosition;
        data.Delta = firstFrame ? Vector2.Zero : position - data.Position;
        firstFrame = false;
        data.Position = position;
        data.ScrollDelta = input.ScrollDelta;
        data.Button = MouseButton.Left;

        RaycastAll(position, raycastResults);
        var current = raycastResults.Count > 0 ? raycastResults[0] : default;
        data.PointerCurrentRaycast = current;
        var currentOver = current.SceneObject;

        HandlePointerExitAndEnter(data, currentOver);

        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            Press(data, currentOver);
        }

        if (input.GetMouseButtonUp(MouseButton.Left))
        {
            Release(data, currentOver);
        }
        else if (input.GetMouseButton(MouseButton.Left))
        {
            Drag(data);
        }

        if (data.IsScrolling && currentOver is not null)
        {
            ExecuteEvents.ExecuteHierarchy<IScrollHandler, PointerEventData>(currentOver, data, static (h, d) => h.OnScroll(d));
        }
    }

    private void Press(PointerEventData data, SceneObject? currentOver)
    {
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;

        // Pressing outside the selected object deselects it.
        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(currentOver);
        if (selectHandler != CurrentSelected)
        {
            SetSelectedGameObject(null, data);
        }

        // The click count is known before the press is delivered, so handlers can tell double clicks.
        var pressed = ExecuteEvents.GetEventHandler<IPointerDownHandler>(currentOver) ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(currentOver);
        var now = World.Clock.UnscaledTime;
        data.ClickCount = pressed is not null && pressed == data.LastPress && now - data.ClickTime < DoubleClickTime ? data.ClickCount + 1 : 1;
        data.ClickTime = now;
        ExecuteEvents.Execute<IPointerDownHandler, PointerEventData>(pressed, data, static (h, d) => h.OnPointerDown(d));
        data.PointerPress = pressed;
        data.RawPointerPress = currentOver;
        data.LastPress = pressed;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(currentOver);
        if (data.PointerDrag is not null)
        {
            ExecuteEvents.Execute<IInitializePotentialDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnInitializePotentialDrag(d));
        }
    }

    private void Release(PointerEventData data, SceneObject? currentOver)
    {
        ExecuteEvents.Execute<IPointerUpHandler, PointerEventData>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(currentOver);
        if (data.PointerPress is not null && data.PointerPress == clickHandler && data.EligibleForClick)
        {
            ExecuteEvents.Execute<IPointerClickHandler, PointerEventData>(data.PointerPress, data, static (h, d) => h.OnPointerClick(d));
        }
        else if (data.PointerDrag is not null && data.Dragging)
        {
            ExecuteEvents.ExecuteHierarchy<IDropHandler, PointerEventData>(currentOver, data, static (h, d) => h.OnDrop(d));
        }

        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        if (data.PointerDrag is not null && data.Dragging)
        {
            ExecuteEvents.Execute<IEndDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnEndDrag(d));
        }

        data.Dragging = false;
        data.PointerDrag = null;
    }

    private void Drag(PointerEventData data)
    {
        if (data.PointerDrag is null || data.PointerDrag.IsDestroyed || !data.IsPointerMoving)
        {
            return;
        }

        if (!data.Dragging)
        {
            var moved = (data.PressPosition - data.Position).LengthSquared();
            if (!data.UseDragThreshold || moved >= PixelDragThreshold * PixelDragThreshold)
            {
                ExecuteEvents.Execute<IBeginDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnBeginDrag(d));
                data.Dragging = true;
            }
        }

        if (!data.Dragging)
        {
            return;
        }

        // A drag is never a click; a pressed object that does not drag is released at once.
        data.EligibleForClick = false;
        if (data.PointerPress != data.PointerDrag)
        {
            ExecuteEvents.Execute<IPointerUpHandler, PointerEventData>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
            data.PointerPress = null;
            data.RawPointerPress = null;
        }

        ExecuteEvents.Execute<IDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnDrag(d));
    }

    private static void HandlePointerExitAndEnter(PointerEventData data, SceneObject? newEnter)
    {
        if (newEnter is null || data.PointerEnter is null)
        {
            foreach (var hovered in data.Hovered.ToArray())
            {
                ExecuteEvents.Execute<IPointerExitHandler, PointerEventData>(hovered, data, static (h, d) => h.OnPointerExit(d));
            }

            data.Hovered.Clear();
            if (newEnter is null)
            {
                data.PointerEnter = null;
                return;
            }
        }

        if (data.PointerEnter == newEnter)
        {
            return;
        }

        var commonRoot = FindCommonRoot(data.PointerEnter, newEnter);
        for (var t = data.PointerEnter?.Transform; t is not null && t.SceneObject != commonRoot; t = t.Parent)
        {
            ExecuteEvents.Execute<IPointerExitHandler, PointerEventData>(t.SceneObject, data, static (h, d) => h.OnPointerExit(d));
            data.Hovered.Remove(t.SceneObject);
        }

        data.PointerEnter = newEnter;
        for (var t = newEnter.Transform; t is not null && t.SceneObject != commonRoot; t = t.Parent)
        {
            ExecuteEvents.Execute<IPointerEnterHandler, PointerEventData>(t.SceneObject, data, static (h, d) => h.OnPointerEnter(d));
            data.Hovered.Add(t.SceneObject);
        }
    }

    private static SceneObject? FindCommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null)
        {
            return null;
        }

        for (var t = a.Transform; t is not null; t = t.Parent)
        {
            if (b.Transform.IsChildOf(t))
            {
                return t.SceneObject;
            }
        }

        return null;
    }
}
