using System.Collections;
using Exhibition.Engine.Routines;
using Exhibition.Engine.Scenes;

namespace Exhibition.Engine.Objects;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. The world calls the lifecycle methods:
/// Awake once when the object first becomes live, OnEnable/OnDisable as it becomes live and enabled or not,
/// Start before the first Update, then Update, LateUpdate and FixedUpdate, and OnDestroy at the end.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    private SceneObject? sceneObject;
    private List<Routine>? routines;

    internal ComponentRegistry? Registry;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int FixedUpdateSlot = -1;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException(GetType().Name + " is not attached to an object.");

    public bool IsAttached => sceneObject is not null;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    /// <summary>The world of the object's scene; only valid once the object is in a scene.</summary>
    public World World => SceneObject.World ?? throw new InvalidOperationException(GetType().Name + " is not in a scene.");

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            sceneObject?.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && IsLive;

    public bool IsDestroyed { get; internal set; }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool IsLive { get; set; }

    /// <summary>OnEnable has run and OnDisable has not run since; keeps the two calls paired.</summary>
    internal bool EnableCalled { get; set; }

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    /// <summary>Starts a routine owned by this component; it stops when the object stops being live or is destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (!IsLive)
        {
            // It would never be stopped: stopping happens when the owner stops being live.
            Logging.Log.Error("The routine of " + GetType().Name + " was not started because its object is inactive.");
            var refused = new Routine(routine, this);
            refused.End();
            return refused;
        }

        var started = World.Routines.Start(routine, this);
        if (started.IsRunning && !IsLive)
        {
            // Its first step deactivated the owner before the routine was listed under it.
            started.Stop();
        }

        if (started.IsRunning)
        {
            (routines ??= []).Add(started);
        }

        return started;
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (routines is null)
        {
            return;
        }

        foreach (var routine in routines.ToArray())
        {
            routine.Stop();
        }

        routines.Clear();
    }

    internal void ForgetRoutine(Routine routine) => routines?.Remove(routine);

    internal void Attach(SceneObject owner) => sceneObject = owner;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }
}
