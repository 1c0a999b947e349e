using System.Numerics;
using Exhibition.Engine.Rendering;

namespace Exhibition.Engine.Ui;

public enum SelectionState
{
    Normal = 0,
    Highlighted = 1,
    Pressed = 2,
    Selected = 3,
    Disabled = 4,
}

public enum SelectableTransition
{
    None = 0,

    /// <summary>The target graphic is tinted with the colour of the state.</summary>
    ColorTint = 1,
}

/// <summary>The tints of a selectable's states and how fast it moves between them.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled, float ColorMultiplier = 1f, float FadeDuration = 0.1f)
{
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    } * ColorMultiplier;
}

/// <summary>
/// Base of the controls the visitor operates: interactable or not (a canvas group above can also switch it off),
/// hover, press and selection states shown by tinting the target graphic, and a place in the Tab order.
/// A non-interactable control still catches the pointer, so clicks on it reach nothing behind it.
/// </summary>
public class Selectable : UiBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    private bool interactable = true;
    private Color tintFrom = Color.White;
    private Color tintTo = Color.White;
    private float tintProgress = 1f;
    private bool tintStarted;

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>The graphic the transition tints; the graphic on the same object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>Whether Tab can move the selection to this control.</summary>
    public bool TabNavigation { get; set; } = true;

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    public bool HasSelection { get; private set; }

    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }

            if (IsPointerDown)
            {
                return SelectionState.Pressed;
            }

            if (HasSelection)
            {
                return SelectionState.Selected;
            }

            return IsPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>The event system of the world, or null.</summary>
    protected EventSystem? EventSystem => Ui?.CurrentEventSystem;

    /// <summary>
    /// The next control for Tab: the active, interactable controls on the same root canvas in reading order
    /// (top to bottom, then left to right), after <paramref name="current"/>, wrapping around.
    /// </summary>
    public static Selectable? FindNextInTabOrder(UiSystem ui, Selectable? current, bool backwards)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var canvas = current is null ? null : Canvas.Find(current.Transform);
        var candidates = ui.Selectables
            .Where(s => s == current || (s.IsActiveAndEnabled && s.IsInteractable() && s.TabNavigation && (canvas is null || Canvas.Find(s.Transform) == canvas)))
            .Select(s => (Selectable: s, Corner: TopLeft(s)))
            .OrderByDescending(c => MathF.Round(c.Corner.Y, 1))
            .ThenBy(c => c.Corner.X)
            .Select(c => c.Selectable)
            .ToList();
        if (candidates.Count == 0)
        {
            return null;
        }

        var index = current is null ? -1 : candidates.IndexOf(current);
        if (index < 0)
        {
            return backwards ? candidates[^1] : candidates[0];
        }

        var next = (index + (backwards ? -1 : 1) + candidates.Count) % candidates.Count;
        return candidates[next];
    }

    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(Transform);

    /// <summary>Makes this control the event system's selection.</summary>
    public virtual void Select()
    {
        if (EventSystem is { AlreadySelecting: false } eventSystem)
        {
            eventSystem.SetSelectedGameObject(SceneObject);
        }
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => IsPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => IsPointerInside = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != Input.MouseButton.Left)
        {
            return;
        }

        if (IsInteractable() && eventData.EventSystem is { } eventSystem)
        {
            eventSystem.SetSelectedGameObject(SceneObject, eventData);
        }

        IsPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == Input.MouseButton.Left)
        {
            IsPointerDown = false;
        }
    }

    public virtual void OnSelect(BaseEventData eventData) => HasSelection = true;

    public virtual void OnDeselect(BaseEventData eventData) => HasSelection = false;

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnEnable()
    {
        World.Ui.Add(this);
        tintStarted = false;
    }

    protected internal override void OnDisable()
    {
        World.Ui.Remove(this);
        IsPointerInside = false;
        IsPointerDown = false;
        HasSelection = false;
    }

    protected internal override void Update() => UpdateTint(World.Clock.UnscaledDeltaTime);

    private static Vector2 TopLeft(Selectable selectable)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        selectable.RectTransform.GetWorldCorners(corners);
        return new Vector2(corners[1].X, corners[1].Y);
    }

    private void UpdateTint(float deltaTime)
    {
        if (TargetGraphic is not { } graphic || Transition != SelectableTransition.ColorTint)
        {
            return;
        }

        var wanted = Colors.For(CurrentSelectionState);
        if (!tintStarted)
        {
            tintStarted = true;
            tintFrom = tintTo = wanted;
            tintProgress = 1f;
            graphic.TintColor = wanted;
            return;
        }

        if (wanted != tintTo)
        {
            tintFrom = graphic.TintColor;
            tintTo = wanted;
            tintProgress = 0f;
        }

        if (tintProgress < 1f)
        {
            var duration = Colors.FadeDuration;
            tintProgress = duration <= 0 ? 1f : Math.Min(1f, tintProgress + (deltaTime / duration));
            graphic.TintColor = Color.Lerp(tintFrom, tintTo, tintProgress);
        }
    }
}
