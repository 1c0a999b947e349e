using Exhibition.Engine.Objects;

namespace Exhibition.Engine.Scenes;

/// <summary>A loaded scene: its root objects and whether they are live yet.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];
    private readonly List<Action> unloadActions = [];

    internal Scene(World world, string name, int handle)
    {
        World = world;
        Name = name;
        Handle = handle;
    }

    public World World { get; }

    public string Name { get; }

    /// <summary>Tells two loads of the same scene apart.</summary>
    public int Handle { get; }

    /// <summary>True once the scene has been activated after building, until it starts unloading.</summary>
    public bool IsLive { get; private set; }

    public bool IsUnloaded { get; private set; }

    public IReadOnlyList<SceneObject> RootObjects => roots;

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var created = new SceneObject(name);
        if (parent is null)
        {
            Add(created);
        }
        else
        {
            if (parent.SceneObject.Scene != this)
            {
                throw new InvalidOperationException("The parent " + parent.SceneObject.Name + " is not in the scene " + Name + ".");
            }

            created.Transform.SetParent(parent, false);
        }

        return created;
    }

    /// <summary>Moves a root object (and its children) into this scene.</summary>
    public void Add(SceneObject sceneObject)
    {
        if (IsUnloaded)
        {
            throw new InvalidOperationException("The scene " + Name + " is unloaded.");
        }

        if (sceneObject.Transform.Parent is not null)
        {
            sceneObject.Transform.SetParent(null, true);
        }

        sceneObject.Scene?.RemoveRoot(sceneObject);
        sceneObject.EnterScene(this);
        AddRoot(sceneObject);
        sceneObject.RefreshLive();
    }

    /// <summary>Runs when the scene unloads, after its objects are destroyed (scene-scoped services hang off this).</summary>
    public void OnUnload(Action action) => unloadActions.Add(action);

    public SceneObject? FindRoot(string name) => roots.Find(r => r.Name == name);

    /// <summary>The first component of the type on any object of the scene, active or not.</summary>
    public T? FindComponent<T>()
        where T : class
    {
        foreach (var root in roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive: true);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> FindComponents<T>()
        where T : class
    {
        var found = new List<T>();
        foreach (var root in roots)
        {
            found.AddRange(root.GetComponentsInChildren<T>(includeInactive: true));
        }

        return found;
    }

    public override string ToString() => Name;

    internal void AddRoot(SceneObject sceneObject)
    {
        if (!roots.Contains(sceneObject))
        {
            roots.Add(sceneObject);
        }
    }

    internal void RemoveRoot(SceneObject sceneObject) => roots.Remove(sceneObject);

    internal void Activate()
    {
        IsLive = true;
        foreach (var root in roots.ToArray())
        {
            root.RefreshLive();
        }
    }

    internal void Unload()
    {
        IsLive = false;
        foreach (var root in roots.ToArray())
        {
            root.DestroyNow();
        }

        roots.Clear();
        IsUnloaded = true;
        foreach (var action in unloadActions)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Logging.Log.Exception(e, "unloading " + Name + " failed");
            }
        }

        unloadActions.Clear();
    }

    internal void MarkPersistentLive() => IsLive = true;
}
