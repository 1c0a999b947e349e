using Exhibition.Engine.Audio;
using Exhibition.Engine.Input;
using Exhibition.Engine.Navigation;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Physics;
using Exhibition.Engine.Platform;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Routines;
using Exhibition.Engine.Scenes;
using Exhibition.Engine.Timing;
using Exhibition.Engine.Tweening;
using Exhibition.Engine.Ui;

namespace Exhibition.Engine;

/// <summary>
/// The engine: scenes, their objects and the frame loop that drives them. One call to <see cref="Step"/>
/// is one frame, in this order: input, main-thread work, frame start, scene operations, fixed steps, Start, Update,
/// routines, tweens, LateUpdate, end-of-frame routines, destruction.
/// </summary>
public sealed class World
{
    private readonly List<IFrameSystem> systems = [];
    private readonly List<SceneObject> toDestroy = [];
    private readonly List<Component> componentsToDestroy = [];
    private double fixedAccumulator;

    public World(IInputDevice? input = null)
    {
        Clock = new FrameClock();
        MainThread = new MainThreadQueue();
        Components = new ComponentRegistry();
        Routines = new RoutineScheduler(Clock);
        Tweens = new TweenRunner(Clock);
        Input = input ?? new ScriptedInputDevice();
        Scenes = new SceneManager(this);
        Rendering = new RenderRegistry();
        Ui = new UiSystem(this);
        Physics = new PhysicsWorld();
        AddSystem(Physics);
        Navigation = new NavigationWorld(Physics);
        AddSystem(Navigation);
    }

    public FrameClock Clock { get; }

    public MainThreadQueue MainThread { get; }

    public ComponentRegistry Components { get; }

    public RoutineScheduler Routines { get; }

    public TweenRunner Tweens { get; }

    /// <summary>The window or screen size; the drawing back end keeps it current.</summary>
    public Display Display { get; } = new();

    /// <summary>Live cameras, lights and renderers, and the scene-wide render settings.</summary>
    public RenderRegistry Rendering { get; }

    /// <summary>Canvases, the current event system, text measuring, clipboard and the layout pass.</summary>
    public UiSystem Ui { get; }

    public SceneManager Scenes { get; }

    /// <summary>Colliders, ray casts, overlap queries and trigger volumes.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>The walkable grid, path finding and the agents that walk it.</summary>
    public NavigationWorld Navigation { get; }

    public IInputDevice Input { get; }

    /// <summary>One-shot sounds; silent until the window provides its player.</summary>
    public ISoundPlayer Audio { get; set; } = new SilentSoundPlayer();

    /// <summary>
    /// Raised every frame right after the main-thread queue has drained, before scene operations and
    /// component callbacks: the place where network input is delivered, so the frame sees it.
    /// </summary>
    public event Action? FrameStarted;

    /// <summary>Raised once per physics step, after the components' FixedUpdate.</summary>
    public event Action? FixedStepped;

    /// <summary>Raised every frame after all Update callbacks, routines and tweens, before LateUpdate.</summary>
    public event Action? Updated;

    /// <summary>Raised every frame after all LateUpdate callbacks.</summary>
    public event Action? LateUpdated;

    /// <summary>Raised at the very end of a frame, after destruction; drawing happens after this.</summary>
    public event Action? FrameEnded;

    /// <summary>Adds a subsystem (physics, animation, ...) that runs inside the frame phases.</summary>
    public void AddSystem(IFrameSystem system) => systems.Add(system);

    public T? GetSystem<T>()
        where T : class, IFrameSystem
    {
        foreach (var system in systems)
        {
            if (system is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>Creates an object in the persistent scene.</summary>
    public SceneObject CreatePersistentObject(string name) => Scenes.Persistent.CreateObject(name);

    /// <summary>Runs one frame that advances the clock by <paramref name="deltaSeconds"/> of real time.</summary>
    public void Step(float deltaSeconds)
    {
        Clock.Advance(deltaSeconds);
        Input.BeginFrame();
        MainThread.Drain();
        RaiseFrameStarted();
        Scenes.Step();

        fixedAccumulator += Clock.DeltaTime;
        var fixedDelta = Clock.FixedDeltaTime;
        while (fixedDelta > 0 && fixedAccumulator >= fixedDelta)
        {
            fixedAccumulator -= fixedDelta;
            Components.RunFixedUpdates();
            foreach (var system in systems)
            {
                system.FixedStep(fixedDelta);
            }

            FixedStepped?.Invoke();
        }

        Components.RunStarts();
        Components.RunUpdates();
        foreach (var system in systems)
        {
            system.Update(Clock.DeltaTime);
        }

        Routines.Tick();
        Tweens.Update();
        Updated?.Invoke();

        Components.RunLateUpdates();
        foreach (var system in systems)
        {
            system.LateUpdate(Clock.DeltaTime);
        }

        LateUpdated?.Invoke();
        Routines.TickEndOfFrame();
        DestroyQueued();
        Components.Compact();

        // Layout last, so what the frame changed is laid out before drawing.
        Ui.RunLayoutPass();
        FrameEnded?.Invoke();
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="deltaSeconds"/> each.</summary>
    public void StepFrames(int frames, float deltaSeconds)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(deltaSeconds);
        }
    }

    /// <summary>Destroys a single component at the end of the frame.</summary>
    public void Destroy(Component component)
    {
        if (!componentsToDestroy.Contains(component))
        {
            componentsToDestroy.Add(component);
        }
    }

    private void RaiseFrameStarted()
    {
        if (FrameStarted is null)
        {
            return;
        }

        try
        {
            FrameStarted.Invoke();
        }
        catch (Exception e)
        {
            Logging.Log.Exception(e, "frame start work failed");
        }
    }

    internal void QueueDestroy(SceneObject sceneObject)
    {
        if (!toDestroy.Contains(sceneObject))
        {
            toDestroy.Add(sceneObject);
        }
    }

    private void DestroyQueued()
    {
        // OnDisable and OnDestroy may destroy more; those go in this same frame, not lost with the queue.
        while (componentsToDestroy.Count > 0 || toDestroy.Count > 0)
        {
            if (componentsToDestroy.Count > 0)
            {
                var components = componentsToDestroy.ToArray();
                componentsToDestroy.Clear();
                foreach (var component in components)
                {
                    if (component.IsAttached)
                    {
                        component.SceneObject.RemoveComponentNow(component);
                    }
                }
            }

            if (toDestroy.Count > 0)
            {
                var objects = toDestroy.ToArray();
                toDestroy.Clear();
                foreach (var sceneObject in objects)
                {
                    sceneObject.DestroyNow();
                }
            }
        }
    }
}
