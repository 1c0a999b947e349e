namespace Exhibition.Engine.Ui;

/// <summary>
/// The UI state of a world: its canvases, the current event system, how text is measured, the clipboard,
/// and the layout pass that runs at the end of every frame, before drawing.
/// </summary>
public sealed class UiSystem
{
    private readonly World world;
    private readonly List<Canvas> canvases = [];
    private readonly List<Canvas> canvasSnapshot = [];
    private readonly List<Canvas> overlayOrder = [];
    private readonly List<Canvas> worldCanvases = [];
    private bool canvasOrderStale = true;
    private readonly List<ILayoutController> layoutControllers = [];
    private readonly List<Selectable> selectables = [];
    private readonly List<EventSystem> eventSystems = [];
    private readonly LayoutRebuilder rebuilder = new();
    private readonly UiRaycaster raycaster = new();

    internal UiSystem(World world)
    {
        this.world = world;
        world.Display.Changed += OnDisplayChanged;
    }

    /// <summary>Measures text for layout; the window replaces it with one backed by the real fonts.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new MonospaceTextMeasurer();

    /// <summary>The system clipboard; an in-memory one until the window provides the real one.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>The pointer picture to draw instead of the system pointer; null shows the system pointer.</summary>
    public CursorImage? Cursor { get; set; }

    /// <summary>The event system enabled last that is still enabled, or null.</summary>
    public EventSystem? CurrentEventSystem => eventSystems.Count > 0 ? eventSystems[^1] : null;

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Enabled selectables, in enabling order.</summary>
    public IReadOnlyList<Selectable> Selectables => selectables;

    /// <summary>Enabled root overlay canvases in drawing order: ascending sorting order, then enabling order.</summary>
    public IReadOnlyList<Canvas> OverlayCanvasesInDrawOrder
    {
        get
        {
            RefreshCanvasOrder();
            return overlayOrder;
        }
    }

    /// <summary>Enabled root world-space canvases, drawn with the 3D scene.</summary>
    public IReadOnlyList<Canvas> WorldCanvases
    {
        get
        {
            RefreshCanvasOrder();
            return worldCanvases;
        }
    }

    /// <summary>All graphics under a screen point on canvases with a raycaster, topmost first (see <see cref="UiRaycaster"/>).</summary>
    public void Raycast(System.Numerics.Vector2 screenPoint, List<RaycastResult> results, bool overlayOnly = false) =>
        raycaster.Raycast(this, screenPoint, results, overlayOnly);

    /// <summary>Fits overlay canvases to the screen and rebuilds the layout of every layout group and size fitter.</summary>
    public void RunLayoutPass()
    {
        // A copy, as a refresh may add or remove canvases; kept between frames so the pass allocates nothing.
        canvasSnapshot.Clear();
        canvasSnapshot.AddRange(canvases);
        foreach (var canvas in canvasSnapshot)
        {
            canvas.RefreshScreenRect();
        }

        canvasSnapshot.Clear();

        rebuilder.Rebuild(layoutControllers);
    }

    internal void Add(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
            canvasOrderStale = true;
        }
    }

    internal void Remove(Canvas canvas) => canvasOrderStale |= canvases.Remove(canvas);

    /// <summary>Which canvases are roots, of which kind and in which order may have changed (a parent, a sorting order, a render mode).</summary>
    internal void InvalidateCanvasOrder() => canvasOrderStale = true;

    internal void Add(ILayoutController controller)
    {
        if (!layoutControllers.Contains(controller))
        {
            layoutControllers.Add(controller);
        }
    }

    internal void Remove(ILayoutController controller) => layoutControllers.Remove(controller);

    internal void Add(Selectable selectable)
    {
        if (!selectables.Contains(selectable))
        {
            selectables.Add(selectable);
        }
    }

    internal void Remove(Selectable selectable) => selectables.Remove(selectable);

    internal void Add(EventSystem eventSystem)
    {
        eventSystems.Remove(eventSystem);
        eventSystems.Add(eventSystem);
    }

    internal void Remove(EventSystem eventSystem) => eventSystems.Remove(eventSystem);

    private void RefreshCanvasOrder()
    {
        // Every avatar carries world canvases, and the pointer asks for the order several times a frame: it is
        // kept until a canvas comes or goes, a transform changes parent, or a sorting order or render mode changes.
        if (!canvasOrderStale)
        {
            return;
        }

        canvasOrderStale = false;
        overlayOrder.Clear();
        worldCanvases.Clear();
        foreach (var canvas in canvases)
        {
            if (!canvas.IsRootCanvas)
            {
                continue;
            }

            if (canvas.RenderMode != RenderMode.ScreenSpaceOverlay)
            {
                worldCanvases.Add(canvas);
                continue;
            }

            // Insertion keeps equal sorting orders in enabling order.
            var index = overlayOrder.Count;
            while (index > 0 && overlayOrder[index - 1].SortingOrder > canvas.SortingOrder)
            {
                index--;
            }

            overlayOrder.Insert(index, canvas);
        }
    }

    private void OnDisplayChanged()
    {
        foreach (var canvas in canvases.ToArray())
        {
            canvas.OnDisplayChanged(world.Display);
        }
    }
}
