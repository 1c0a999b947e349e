using System.Numerics;
using Exhibition.Engine.Geometry;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;

namespace Exhibition.Engine.Ui;

/// <summary>
/// Finds the graphics under a screen point on every canvas with an enabled <see cref="GraphicRaycaster"/>.
/// Hits come topmost first: overlay canvases (higher sorting order first, then the later drawn), within a canvas
/// the later drawn graphic first; then world-space canvases, nearest to their camera first.
/// A graphic counts when it is active, enabled and a raycast target, the point lies inside it and inside every
/// mask above it, and no canvas group above lets the pointer through.
/// </summary>
public sealed class UiRaycaster
{
    private const float OverlayRayStart = -100000f;

    private readonly List<RaycastResult> hits = [];
    private readonly List<RaycastResult> worldHits = [];

    /// <summary>The ray an overlay canvas is hit by at a screen point: straight into the screen.</summary>
    public static Ray OverlayRay(Vector2 screenPoint) => new(new Vector3(screenPoint, OverlayRayStart), Vector3.UnitZ);

    /// <summary>The pointer ray for a canvas: through its event camera, or straight into the screen for overlays.</summary>
    public static Ray RayFor(Canvas? canvas, Vector2 screenPoint) =>
        canvas?.EventCamera is { } camera ? camera.ScreenPointToRay(screenPoint) : OverlayRay(screenPoint);

    public void Raycast(UiSystem ui, Vector2 screenPoint, List<RaycastResult> results, bool overlayOnly = false)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var overlays = ui.OverlayCanvasesInDrawOrder;
        for (var i = overlays.Count - 1; i >= 0; i--)
        {
            var canvas = overlays[i];
            if (!HasRaycaster(canvas))
            {
                continue;
            }

            hits.Clear();
            var ray = OverlayRay(screenPoint);
            var depth = 0;
            Collect(canvas, canvas.RectTransform, ray, screenPoint, null, hits, ref depth);
            hits.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
            results.AddRange(hits);
        }

        if (overlayOnly)
        {
            return;
        }

        worldHits.Clear();
        foreach (var canvas in ui.WorldCanvases)
        {
            if (!HasRaycaster(canvas) || canvas.EventCamera is not { } camera || !camera.PixelRect.Contains(screenPoint))
            {
                continue;
            }

            var ray = camera.ScreenPointToRay(screenPoint);
            var depth = 0;
            Collect(canvas, canvas.RectTransform, ray, screenPoint, camera, worldHits, ref depth);
        }

        worldHits.Sort(static (a, b) =>
        {
            if (a.Canvas != b.Canvas)
            {
                var byDistance = a.Distance.CompareTo(b.Distance);
                if (byDistance != 0)
                {
                    return byDistance;
                }
            }

            return b.Depth.CompareTo(a.Depth);
        });
        results.AddRange(worldHits);
        hits.Clear();
        worldHits.Clear();
    }

    /// <summary>The point of a ray on the plane of a transform's rectangle, in that transform's local space.</summary>
    public static bool TryGetLocalPoint(Transform transform, Ray ray, bool overlay, out Vector2 localPoint, out float distance)
    {
        ArgumentNullException.ThrowIfNull(transform);
        localPoint = default;
        var normal = transform.Forward;
        var denominator = Vector3.Dot(normal, ray.Direction);
        if (MathF.Abs(denominator) < 1e-8f)
        {
            distance = 0;
            return false;
        }

        distance = Vector3.Dot(transform.Position - ray.Origin, normal) / denominator;
        if (!overlay && distance < 0)
        {
            return false;
        }

        var local = transform.InverseTransformPoint(ray.GetPoint(distance));
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    private static bool HasRaycaster(Canvas canvas) => canvas.GetComponent<GraphicRaycaster>() is { IsActiveAndEnabled: true };

    private static void Collect(Canvas canvas, RectTransform rect, Ray ray, Vector2 screenPoint, Camera? camera, List<RaycastResult> hits, ref int depth)
    {
        var sceneObject = rect.SceneObject;
        if (!sceneObject.ActiveInHierarchy)
        {
            return;
        }

        foreach (var component in sceneObject.Components)
        {
            if (component is not Graphic graphic || !graphic.IsActiveAndEnabled)
            {
                continue;
            }

            depth++;
            if (graphic.RaycastTarget && Hits(graphic, ray, camera, out var distance, out var world))
            {
                hits.Add(new RaycastResult(graphic, canvas, distance, depth, world, screenPoint));
            }
        }

        foreach (var child in rect.Children)
        {
            if (child is RectTransform childRect)
            {
                Collect(canvas, childRect, ray, screenPoint, camera, hits, ref depth);
            }
        }
    }

    private static bool Hits(Graphic graphic, Ray ray, Camera? camera, out float distance, out Vector3 world)
    {
        world = default;
        var overlay = camera is null;
        if (!TryGetLocalPoint(graphic.Transform, ray, overlay, out var local, out distance) || !graphic.IsRaycastLocationValid(local))
        {
            return false;
        }

        if (camera is not null)
        {
            if (distance > camera.FarClipPlane)
            {
                return false;
            }

            var raycaster = graphic.Canvas?.GetComponent<GraphicRaycaster>();
            if ((raycaster?.IgnoreReversedGraphics ?? true) && Vector3.Dot(camera.Transform.Forward, graphic.Transform.Forward) <= 0)
            {
                return false;
            }
        }

        world = ray.GetPoint(distance);
        if (!CanvasGroup.AllowsRaycasts(graphic.Transform))
        {
            return false;
        }

        for (var t = graphic.Transform; t is not null; t = t.Parent)
        {
            foreach (var component in t.SceneObject.Components)
            {
                if (component is IClipper { IsClipping: true } && t is RectTransform clipRect
                    && (!TryGetLocalPoint(clipRect, ray, overlay, out var clipLocal, out _) || !clipRect.Rect.Contains(clipLocal)))
                {
                    return false;
                }
            }
        }

        return true;
    }
}
