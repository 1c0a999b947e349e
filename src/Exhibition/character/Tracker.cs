using System.Numerics;
using Exhibition.Engine.Geometry;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Physics;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Ui;

namespace Exhibition.Character;

/// <summary>
/// Casts a ray from the camera through the pointer every frame and looks for a <typeparamref name="T"/> on what it
/// hits. In the frame in which a tap ends over such an object, the trigger callback gets it, once. When the object
/// under the pointer changes between frames, the exit callback gets the old one and the enter callback the new
/// one, so hover hints follow the pointer. Pointers over the screen overlay hit nothing when an event system is given.
/// </summary>
public class Tracker<T> : ITracker
    where T : class
{
    public T? target;
    public T? lastTarget;
    public LayerMask layerMask;
    public float distance;
    public InputProvider input;
    public Camera camera;
    public EventSystem? eventSystem;
    public Action<T>? OnExitTarget;
    public Action<T>? OnEnterTarget;
    public Action<T, RaycastHit>? OnTriggerTarget;

    /// <summary>Where the pointer is; the engine's pointer when not set.</summary>
    public Func<Vector2>? ScreenInputProvider;

    /// <summary>When set, the ray starts where it crosses the plane through this transform facing its forward direction.</summary>
    public Transform? raycastSourcePlane;

    protected bool didHit;
    protected RaycastHit hit;

    public Tracker(
        LayerMask layerMask,
        float distance,
        InputProvider input,
        Camera camera,
        EventSystem? eventSystem,
        Action<T>? onExitTarget,
        Action<T>? onEnterTarget,
        Action<T, RaycastHit>? onTriggerTarget,
        Func<Vector2>? screenInputProvider = null,
        Transform? raycastSourcePlane = null)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(camera);
        this.layerMask = layerMask;
        this.distance = distance;
        this.input = input;
        this.camera = camera;
        this.eventSystem = eventSystem;
        OnExitTarget = onExitTarget;
        OnEnterTarget = onEnterTarget;
        OnTriggerTarget = onTriggerTarget;
        ScreenInputProvider = screenInputProvider;
        this.raycastSourcePlane = raycastSourcePlane;
    }

    public bool DidHit => didHit;

    public RaycastHit Hit => hit;

    /// <summary>The object the pointer rests on (after the last frame's processing), if any.</summary>
    public T? Hovered { get; private set; }

    /// <summary>Casts and processes this frame's ray on its own.</summary>
    public void Update()
    {
        RayCast();
        Processed(false);
    }

    public void RayCast()
    {
        didHit = false;
        hit = default;
        if (camera.IsDestroyed || camera.SceneObject.World is not { } world)
        {
            return;
        }

        var point = ScreenInputProvider?.Invoke() ?? world.Input.PointerPosition;
        var ray = camera.ScreenPointToRay(point);
        if (raycastSourcePlane is { } plane)
        {
            // Nothing between the camera and the plane can be hit; the crossing counts whichever side it is on.
            ray.IntersectPlane(plane.Position, plane.Forward, out var crossing);
            ray = new Ray(ray.GetPoint(crossing), ray.Direction);
        }

        // Tested where this ray leaves the screen, so a hover never sees through a button the pointer just reached.
        var free = eventSystem is null || !input.IsPointerOverUIObject(point);
        if (world.Physics.Raycast(ray, out hit, distance, layerMask))
        {
            didHit = free && hit.SceneObject?.GetComponent<T>() is not null;
        }
    }

    public void Processed(bool ignoreHit)
    {
        if (ignoreHit)
        {
            didHit = false;
        }

        if (input.touch)
        {
            if (!didHit)
            {
                lastTarget = target;
                target = null;
            }
            else
            {
                OnRayCast(hit);
            }
        }
        else
        {
            lastTarget = target;
        }

        Hover(didHit ? Pick(hit) : null);
        if (target is { } tapped)
        {
            OnTriggerTarget?.Invoke(tapped, hit);
            target = null;
        }
    }

    public void ReleaseHover() => Hover(null);

    /// <summary>Chooses <see cref="target"/> from a tap's hit: the <typeparamref name="T"/> on the hit object.</summary>
    protected virtual void OnRayCast(RaycastHit raycastHit)
    {
        lastTarget = target;
        target = Pick(raycastHit);
    }

    /// <summary>What a hit points at: the <typeparamref name="T"/> on the hit object, or none.</summary>
    protected virtual T? Pick(RaycastHit raycastHit) => raycastHit.SceneObject?.GetComponent<T>();

    private void Hover(T? current)
    {
        if (ReferenceEquals(current, Hovered))
        {
            return;
        }

        var previous = Hovered;
        Hovered = current;
        if (previous is not null)
        {
            OnExitTarget?.Invoke(previous);
        }

        if (current is not null)
        {
            OnEnterTarget?.Invoke(current);
        }
    }
}
