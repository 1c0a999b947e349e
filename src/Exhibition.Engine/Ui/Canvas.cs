using System.Numerics;
using Exhibition.Engine.Geometry;
using Exhibition.Engine.Platform;
using Exhibition.Engine.Rendering;

namespace Exhibition.Engine.Ui;

public enum RenderMode
{
    /// <summary>Drawn over the screen; world units are screen pixels, origin at the bottom left.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>A flat object in the 3D world, placed by its transform (its scale turns UI units into metres).</summary>
    WorldSpace = 2,
}

/// <summary>
/// The root of a tree of UI objects. A screen-overlay canvas covers the screen: its rectangle is the screen
/// size divided by the scale factor, and its transform scales that back, so positions in world space are screen
/// pixels. A world-space canvas is placed, sized and scaled by hand. A canvas below another canvas is part of it.
/// </summary>
public sealed class Canvas : UiBehaviour
{
    private RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    private float scaleFactor = 1f;
    private int sortingOrder;

    public RenderMode RenderMode
    {
        get => renderMode;
        set
        {
            renderMode = value;
            InvalidateOrder();
            RefreshScreenRect();
        }
    }

    /// <summary>Overlay canvases draw in ascending order; higher ones are on top and get the pointer first.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            sortingOrder = value;
            InvalidateOrder();
        }
    }

    /// <summary>For world-space canvases: the camera pointer rays come from (the main camera when null).</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>UI units to screen pixels of an overlay canvas; a <see cref="CanvasScaler"/> on the canvas sets it.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set
        {
            scaleFactor = value > 0 && float.IsFinite(value) ? value : 1f;
            RefreshScreenRect();
        }
    }

    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true })
                {
                    return false;
                }
            }

            return true;
        }
    }

    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } canvas)
                {
                    root = canvas;
                }
            }

            return root;
        }
    }

    public bool IsOverlay => RootCanvas.renderMode == RenderMode.ScreenSpaceOverlay;

    /// <summary>The camera that pointer rays for this canvas come from: none for overlays.</summary>
    public Camera? EventCamera => IsOverlay ? null : RootCanvas.WorldCamera ?? SceneObject.World?.Rendering.MainCamera;

    /// <summary>The screen rectangle an overlay canvas covers, in pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            var display = SceneObject.World?.Display;
            return display is null ? Rect.Zero : new Rect(0, 0, display.Width, display.Height);
        }
    }

    /// <summary>The closest enabled canvas at or above the object, or null.</summary>
    public static Canvas? Find(Objects.Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } canvas)
            {
                return canvas.RootCanvas;
            }
        }

        return null;
    }

    /// <summary>Fits a root overlay canvas to the screen and its scaler; nothing for other canvases.</summary>
    internal void RefreshScreenRect()
    {
        if (!IsAttached || SceneObject.World is not { } world || !IsActiveAndEnabled || renderMode != RenderMode.ScreenSpaceOverlay || !IsRootCanvas)
        {
            return;
        }

        var display = world.Display;
        var screen = new Vector2(display.Width, display.Height);
        if (GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler)
        {
            scaleFactor = scaler.ComputeScaleFactor(screen);
        }

        var rect = RectTransform;
        var size = screen / scaleFactor;
        if (rect.AnchorMin != Vector2.Zero || rect.AnchorMax != Vector2.Zero || rect.Pivot != new Vector2(0.5f) || rect.SizeDelta != size)
        {
            rect.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), rect.AnchoredPosition, size);
        }

        var centre = new Vector3(screen / 2, 0);
        if (rect.Position != centre)
        {
            rect.Position = centre;
        }

        if (rect.Rotation != Quaternion.Identity)
        {
            rect.Rotation = Quaternion.Identity;
        }

        var scale = new Vector3(scaleFactor);
        if (rect.LocalScale != scale)
        {
            rect.LocalScale = scale;
        }
    }

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnEnable()
    {
        World.Ui.Add(this);
        RefreshScreenRect();
    }

    protected internal override void OnDisable() => World.Ui.Remove(this);

    internal void OnDisplayChanged(Display display) => RefreshScreenRect();

    private void InvalidateOrder()
    {
        if (IsAttached)
        {
            SceneObject.World?.Ui.InvalidateCanvasOrder();
        }
    }
}
