/*
 * Queues scene loads and unloads as pending operations and moves each forward once per call to
 * Step. A load walks the iterator of its definition, one MoveNext per step, then waits until
 * activation is allowed, and only then enters the loaded list and goes live. An unload takes a
 * single step. Callers get a SceneOperation at once and follow the work through its progress, its
 * callbacks or the manager's events. The active scene is one of the loaded scenes, or null while
 * none is loaded.
 */
using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;

namespace Exhibition.Engine.Scenes;

/// <summary>
/// Loads scenes additively from their definitions, one build step per frame, and unloads them.
/// Objects that must outlive scene changes live in the persistent scene.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly World world;
    private readonly Dictionary<string, ISceneDefinition> definitions = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = [];
    private readonly List<PendingOperation> pending = [];
    /// <summary>
    /// Starts at 1 because the persistent scene holds handle 0.
    /// </summary>
    private int nextHandle = 1;

    internal SceneManager(World world)
    {
        this.world = world;
        Persistent = new Scene(world, PersistentSceneName, 0);
        // The persistent scene never passes through the pending list, so nothing else would mark
        // it live.
        Persistent.MarkPersistentLive();
    }

    public event Action<Scene>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    /// <summary>
    /// Passes the previous and the new scene: the previous is null for the first scene loaded, the
    /// new one is null once the last is unloaded.
    /// </summary>
    public event Action<Scene?, Scene?>? ActiveSceneChanged;

    /// <summary>The scene whose objects survive every scene change.</summary>
    public Scene Persistent { get; }

    public Scene? ActiveScene { get; private set; }

    /// <summary>Loaded scenes in load order, without the persistent scene and without scenes still building.</summary>
    public IReadOnlyList<Scene> LoadedScenes => loaded;

    public void Register(ISceneDefinition definition)
    {
        if (!definitions.TryAdd(definition.Name, definition))
        {
            throw new InvalidOperationException("A scene named " + definition.Name + " is registered twice.");
        }
    }

    public bool IsRegistered(string name) => definitions.ContainsKey(name);

    /// <summary>
    /// The same definition can be loaded more than once; the match that was loaded first wins.
    /// </summary>
    public Scene? GetSceneByName(string name) => loaded.Find(s => s.Name == name);

    /// <summary>Starts building the named scene next to the loaded ones. The build starts with the next frame.</summary>
    public SceneOperation LoadSceneAsync(string name)
    {
        if (!definitions.TryGetValue(name, out var definition))
        {
            throw new ArgumentException("No scene named " + name + " is registered.", nameof(name));
        }

        var scene = new Scene(world, name, nextHandle++);
        var operation = new SceneOperation(scene);
        // If Build is an iterator method, none of its body runs here, only from the first MoveNext
        // in Step.
        pending.Add(new PendingOperation(operation, definition.Build(scene).GetEnumerator()));
        return operation;
    }

    /// <summary>Destroys every object of the scene in the next frame.</summary>
    public SceneOperation UnloadSceneAsync(Scene scene)
    {
        if (scene == Persistent)
        {
            throw new InvalidOperationException("The persistent scene cannot be unloaded.");
        }

        var operation = new SceneOperation(scene);
        pending.Add(new PendingOperation(operation, null));
        return operation;
    }

    public bool SetActiveScene(Scene scene)
    {
        // Refuses scenes that are still building or already unloaded, and the persistent scene,
        // which is never in this list.
        if (!loaded.Contains(scene))
        {
            return false;
        }

        ChangeActive(scene);
        return true;
    }

    /// <summary>Moves a root object into the persistent scene.</summary>
    public void KeepAcrossScenes(SceneObject sceneObject) => Persistent.Add(sceneObject.Transform.Root.SceneObject);

    internal void Step()
    {
        // Operations started during this step begin in the next frame.
        var count = pending.Count;
        // Callbacks and event handlers may append to the list meanwhile. Finished items are
        // removed only after the loop, so the indices stay valid.
        for (var i = 0; i < count; i++)
        {
            var item = pending[i];
            if (item.Build is null)
            {
                StepUnload(item);
            }
            else
            {
                StepLoad(item);
            }
        }

        pending.RemoveAll(p => p.Operation.IsDone);
    }

    private void StepLoad(PendingOperation item)
    {
        var operation = item.Operation;
        if (!item.Built)
        {
            bool more;
            try
            {
                more = item.Build!.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, "building the scene " + operation.Scene.Name + " failed");
                // A failed build counts as finished, so the scene can still go live with the
                // objects made before the error.
                more = false;
            }

            if (more)
            {
                // Building fills the first nine tenths: a yielded 0.5 reports 0.45, and a yielded
                // 3 is clamped to 1 and reports 0.9.
                operation.Progress = 0.9f * Math.Clamp(item.Build!.Current, 0f, 1f);
                return;
            }

            item.Built = true;
            item.Build!.Dispose();
            operation.Progress = 0.9f;
            // Going live is left to a later step, so a definition that yields three values needs
            // four steps to build and at least a fifth to activate.
            return;
        }

        if (!operation.AllowSceneActivation)
        {
            return;
        }

        var scene = operation.Scene;
        loaded.Add(scene);
        scene.Activate();
        if (ActiveScene is null)
        {
            ChangeActive(scene);
        }

        operation.Complete();
        SceneLoaded?.Invoke(scene);
    }

    private void StepUnload(PendingOperation item)
    {
        var scene = item.Operation.Scene;
        loaded.Remove(scene);
        scene.Unload();
        if (ActiveScene == scene)
        {
            // The scene has already left the list, so the active role falls to the longest loaded
            // of the others.
            ChangeActive(loaded.Count > 0 ? loaded[0] : null);
        }

        item.Operation.Complete();
        SceneUnloaded?.Invoke(scene);
    }

    private void ChangeActive(Scene? scene)
    {
        if (ActiveScene == scene)
        {
            return;
        }

        var previous = ActiveScene;
        ActiveScene = scene;
        ActiveSceneChanged?.Invoke(previous, scene);
    }

    private sealed class PendingOperation(SceneOperation operation, IEnumerator<float>? build)
    {
        public SceneOperation Operation { get; } = operation;

        public IEnumerator<float>? Build { get; } = build;

        public bool Built { get; set; }
    }
}
