/*
 * Holds an object's components and turns changes of flag, parent and scene into lifecycle calls.
 * SetActive and OnParentChanged end in RefreshLive, which compares the cached IsLive with what
 * flags and scene now demand, hands the components to MakeLive or MakeDead, and goes on to the
 * children. CallOnEnable and CallOnDisable stay paired through EnableCalled, and Invoke logs what
 * a callback throws, so one failing component does not stop the walk. Destruction ends in
 * DestroyNow, queued through the world or direct. The hierarchy itself is kept by Transform, which
 * reports a new parent back here.
 */
using Exhibition.Engine.Scenes;

namespace Exhibition.Engine.Objects;

/// <summary>
/// A named object in a scene: active flag, layer, tag, transform, components and children.
/// An object is live when it and all its parents are active and its scene has been activated;
/// only live components receive frame callbacks.
/// </summary>
public sealed class SceneObject
{
    /// <summary>
    /// In the order of attachment, which decides which match GetComponent returns and the order of
    /// lifecycle calls.
    /// </summary>
    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private int layer;
    /// <summary>
    /// Shared by a whole subtree: EnterScene sets it downwards, and DestroyNow clears it.
    /// </summary>
    private Scene? scene;

    public SceneObject(string name)
    {
        Name = name;
        Transform = new Transform(this);
    }

    public SceneObject(string name, Transform parent)
        : this(name)
    {
        // Takes the parent's scene as well. Under a live parent the object goes live here, so
        // components added later wake inside AddComponent.
        Transform.SetParent(parent, false);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer 0 .. 31, used by ray-cast and camera masks.</summary>
    public int Layer
    {
        get => layer;
        set => layer = value is >= 0 and <= 31 ? value : throw new ArgumentOutOfRangeException(nameof(value), "A layer is 0 .. 31.");
    }

    /// <summary>
    /// Changes when ReplaceTransform runs, so a reference kept from before then points at a
    /// transform that has lost its parent and children.
    /// </summary>
    public Transform Transform { get; private set; }

    public Scene? Scene => scene;

    public World? World => scene?.World;

    public bool ActiveSelf => activeSelf;

    /// <summary>
    /// Walks up until an inactive object or the root: an active child of an inactive parent gives
    /// false here while its ActiveSelf stays true.
    /// </summary>
    public bool ActiveInHierarchy => activeSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);

    /// <summary>
    /// Set by DestroyNow, not by Destroy, so an object waiting in the world's queue still reads
    /// false.
    /// </summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>
    /// A view of the live list, not a copy: adding or removing a component during a foreach over it
    /// makes the enumerator throw.
    /// </summary>
    public ReadOnlyListView<Component> Components => new(components);

    internal bool IsLive { get; private set; }

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        RefreshLive();
    }

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    /// <summary>
    /// Swaps the plain transform for a derived one (a UI rectangle) that takes over its local values,
    /// its place under the parent and its children.
    /// </summary>
    public T ReplaceTransform<T>(Func<SceneObject, T> create)
        where T : Transform
    {
        ArgumentNullException.ThrowIfNull(create);
        // A transform that is already a T is kept, and create is not called.
        if (Transform is T existing)
        {
            return existing;
        }

        var replacement = create(this);
        if (replacement.SceneObject != this)
        {
            throw new InvalidOperationException("The new transform must belong to " + Name + ".");
        }

        // MoveInto reads the old transform's links and empties them, so the property is switched
        // only after it.
        Transform.MoveInto(replacement);
        Transform = replacement;
        return replacement;
    }

    /// <summary>Attaches a component built elsewhere (for example by the container).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.IsAttached)
        {
            throw new InvalidOperationException(component.GetType().Name + " is already attached to an object.");
        }

        if (IsDestroyed)
        {
            throw new InvalidOperationException("Cannot add a component to the destroyed object " + Name + ".");
        }

        // Attached and listed before it goes live, so its Awake can already find it through
        // GetComponent.
        component.Attach(this);
        components.Add(component);
        if (component is Physics.ITriggerHandler)
        {
            // Colliders already in the world learn that this object now listens to trigger stays.
            foreach (var existing in components)
            {
                (existing as Physics.Collider)?.RefreshStayHandlers();
            }
        }

        // On an object that is not live the component just waits; RefreshLive wakes it later.
        if (IsLive)
        {
            MakeLive(component);
        }

        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        // T may be an interface as well as a component type. The first match in order of
        // attachment wins.
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var found = new List<T>();
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                found.Add(match);
            }
        }

        return found;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // An inactive object hides its whole subtree, not just its own components. The search is
        // depth first: own components, then each child's subtree in sibling order.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found;
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        // Starts at the object itself and ignores active flags on the way up.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Destroys the object and its children at the end of the frame (at once when not in a world).</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (World is { } world)
        {
            world.QueueDestroy(this);
        }
        else
        {
            DestroyNow();
        }
    }

    /// <summary>Destroys the object and its children now, for code that must not see them again this frame.</summary>
    public void DestroyImmediate() => DestroyNow();

    public override string ToString() => Name;

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        // Set before any callback, so a Destroy called from one returns at once, AddComponent
        // throws and RefreshLive does nothing.
        IsDestroyed = true;
        // A copy, because each child takes itself out of this list as it is destroyed.
        foreach (var child in Transform.Children.ToArray())
        {
            child.SceneObject.DestroyNow();
        }

        // Every live component is disabled before the first OnDestroy runs, so an OnDisable can
        // still find its neighbours through GetComponent.
        foreach (var component in components)
        {
            if (component.IsLive)
            {
                MakeDead(component);
            }
        }

        foreach (var component in components)
        {
            // A component that never woke gets no OnDestroy; it is only flagged below.
            if (component.Awoken && !component.IsDestroyed)
            {
                component.IsDestroyed = true;
                Invoke(component, static c => c.OnDestroy());
            }

            component.IsDestroyed = true;
        }

        IsLive = false;
        Transform.Parent?.DetachChild(Transform);
        // Comes after the callbacks, which can therefore still reach Scene and World.
        scene?.RemoveRoot(this);
        scene = null;
    }

    internal void RemoveComponentNow(Component component)
    {
        if (!components.Contains(component) || component.IsDestroyed)
        {
            return;
        }

        // Same order as in DestroyNow: OnDisable, the flag, then OnDestroy if it ever woke. The
        // component leaves the list last.
        if (component.IsLive)
        {
            MakeDead(component);
        }

        component.IsDestroyed = true;
        if (component.Awoken)
        {
            Invoke(component, static c => c.OnDestroy());
        }

        components.Remove(component);
    }

    internal void EnterScene(Scene? target)
    {
        // Stopping here relies on children sharing their parent's scene. Live states are not
        // touched; the caller refreshes them afterwards.
        if (scene == target)
        {
            return;
        }

        scene = target;
        foreach (var child in Transform.Children)
        {
            child.SceneObject.EnterScene(target);
        }
    }

    internal void OnParentChanged()
    {
        var parentScene = Transform.Parent?.SceneObject.scene;
        if (Transform.Parent is not null)
        {
            // A child is not a root, and it takes the parent's scene even when that is null.
            // Without a parent it becomes a root of the scene it was in.
            scene?.RemoveRoot(this);
            EnterScene(parentScene);
        }
        else
        {
            scene?.AddRoot(this);
        }

        // Last, because the live state depends on both the new parent and the new scene.
        RefreshLive();
    }

    internal void OnComponentEnabledChanged(Component component)
    {
        // Nothing to do while the object is not live: MakeLive reads Enabled when its turn comes.
        if (!component.IsLive || component.IsDestroyed)
        {
            return;
        }

        if (component.Enabled)
        {
            CallOnEnable(component);
        }
        else
        {
            CallOnDisable(component);
        }
    }

    /// <summary>Brings the live state of this object and its children in line with their flags and scene.</summary>
    internal void RefreshLive()
    {
        if (IsDestroyed)
        {
            return;
        }

        var live = ActiveInHierarchy && scene is { IsLive: true };
        if (live != IsLive)
        {
            IsLive = live;

            // Iterate over a copy: lifecycle methods may add components or children. They may also
            // change this object's state again (an Awake that deactivates its object), so follow IsLive.
            foreach (var component in components.ToArray())
            {
                if (IsLive)
                {
                    MakeLive(component);
                }
                else if (component.IsLive)
                {
                    MakeDead(component);
                }
            }
        }

        // Children are visited even when this object's state held; one already in line calls none
        // of its components. The copy allows callbacks to move or destroy children.
        foreach (var child in Transform.Children.ToArray())
        {
            child.SceneObject.RefreshLive();
        }
    }

    private static void Invoke(Component component, Action<Component> call)
    {
        // Callers set their flags before coming here, so a callback that throws is logged and not
        // tried again.
        try
        {
            call(component);
        }
        catch (Exception e)
        {
            Logging.Log.Exception(e, component.GetType().Name + " failed");
        }
    }

    private void MakeLive(Component component)
    {
        if (component.IsDestroyed || component.IsLive)
        {
            return;
        }

        // Set before Awake, so a nested refresh does not wake the component twice. Awake runs once
        // in a component's life and even when Enabled is false; OnEnable runs at each return to
        // life.
        component.IsLive = true;
        if (!component.Awoken)
        {
            component.Awoken = true;
            Invoke(component, static c => c.Awake());
        }

        // Awake may have deactivated the object or disabled the component.
        if (component.Enabled && component.IsLive && !component.IsDestroyed)
        {
            CallOnEnable(component);
        }
    }

    private static void MakeDead(Component component)
    {
        component.IsLive = false;
        // Routines stop when the object goes dead or the component is removed, but not when only
        // Enabled turns false, since that path goes straight to CallOnDisable.
        component.StopAllRoutines();
        CallOnDisable(component);
    }

    private static void CallOnEnable(Component component)
    {
        if (component.EnableCalled)
        {
            return;
        }

        // Registered before the call, so that an OnEnable that disables the component unregisters it.
        component.EnableCalled = true;
        component.World.Components.Register(component);
        Invoke(component, static c => c.OnEnable());
    }

    private static void CallOnDisable(Component component)
    {
        if (!component.EnableCalled)
        {
            return;
        }

        // Cleared before the call, so a nested disable does not run OnDisable a second time.
        component.EnableCalled = false;
        component.Registry?.Unregister(component);
        Invoke(component, static c => c.OnDisable());
    }

    private void CollectInChildren<T>(List<T> found, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                found.Add(match);
            }
        }

        foreach (var child in Transform.Children)
        {
            child.SceneObject.CollectInChildren(found, includeInactive);
        }
    }
}
