/*
 * Pins the order and timing of component callbacks: waking, starting, updating, disabling and
 * destroying, over frames and across parents and children. Recorder components append entries such
 * as "a.Update" to one shared list, and their hooks let a test act from inside a callback. A test
 * builds objects, steps the world, and compares what Take returns, which also empties the list for
 * the next stage. Because the recorders share the list, its order shows how callbacks of different
 * components interleave.
 */
using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Tests.Fixtures;

namespace Exhibition.Engine.Tests;

public sealed class ComponentTests
{
    // One fixed step per frame keeps FixedUpdate in a predictable place.
    private const float Dt = 0.02f;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the world and the list
    /// start fresh.
    /// </summary>
    private readonly World world = new();
    private readonly List<string> calls = [];

    [Fact]
    public void Callbacks_run_in_lifecycle_order_over_frames()
    {
        var obj = world.CreatePersistentObject("o");
        obj.AddComponent(new Recorder(calls, "a"));
        // Awake and OnEnable run inside AddComponent when the object is live, before any step.
        Assert.Equal(["a.Awake", "a.OnEnable"], Take());

        world.Step(Dt);
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate"], Take());

        world.Step(Dt);
        // FixedUpdate comes ahead of Start within a frame, so a component first receives it in the
        // frame after it started.
        Assert.Equal(["a.FixedUpdate", "a.Update", "a.LateUpdate"], Take());

        obj.Destroy();
        // Destroy just marks the object; the next step still gives it a full frame and tears it
        // down at the end.
        Assert.Empty(Take());
        world.Step(Dt);
        Assert.Equal(["a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], Take());
        Assert.True(obj.IsDestroyed);

        world.Step(Dt);
        Assert.Empty(Take());
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_activating_it_enables_them_again()
    {
        var parent = world.CreatePersistentObject("parent");
        var child = world.Scenes.Persistent.CreateObject("child", parent.Transform);
        child.AddComponent(new Recorder(calls, "c"));
        world.Step(Dt);
        Take();

        parent.SetActive(false);
        Assert.Equal(["c.OnDisable"], Take());
        Assert.False(child.ActiveInHierarchy);
        world.StepFrames(3, Dt);
        Assert.Empty(Take());

        // Activating the child alone does not make it live while its parent is inactive.
        child.SetActive(false);
        child.SetActive(true);
        Assert.Empty(Take());

        parent.SetActive(true);
        Assert.Equal(["c.OnEnable"], Take());
        world.Step(Dt);
        // Start is missing because the component had already started before it was disabled;
        // enabling it again does not repeat it.
        Assert.Equal(["c.FixedUpdate", "c.Update", "c.LateUpdate"], Take());
    }

    [Fact]
    public void An_object_made_under_an_inactive_parent_wakes_when_the_parent_is_activated()
    {
        var parent = world.CreatePersistentObject("parent");
        parent.SetActive(false);
        var child = world.Scenes.Persistent.CreateObject("child", parent.Transform);
        child.AddComponent(new Recorder(calls, "c"));
        world.Step(Dt);
        Assert.Empty(Take());

        parent.SetActive(true);
        // Waking happens within SetActive itself, while Start waits for the next step.
        Assert.Equal(["c.Awake", "c.OnEnable"], Take());
        world.Step(Dt);
        Assert.Equal(["c.Start", "c.Update", "c.LateUpdate"], Take());
    }

    [Fact]
    public void A_component_added_during_Update_starts_in_the_next_frame()
    {
        var obj = world.CreatePersistentObject("o");
        var adder = obj.AddComponent(new Recorder(calls, "a"));
        world.Step(Dt);
        Take();

        adder.OnUpdated = a =>
        {
            // The hook clears itself so that later frames do not add more components.
            a.OnUpdated = null;
            a.SceneObject.AddComponent(new Recorder(calls, "b"));
        };
        world.Step(Dt);
        // The new component wakes in the middle of a's Update, but gets no LateUpdate in this
        // frame because it has not started.
        Assert.Equal(["a.FixedUpdate", "a.Update", "b.Awake", "b.OnEnable", "a.LateUpdate"], Take());

        world.Step(Dt);
        Assert.Equal(["a.FixedUpdate", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"], Take());
    }

    [Fact]
    public void A_disabled_component_gets_Start_when_first_enabled()
    {
        var obj = world.CreatePersistentObject("o");
        var recorder = new Recorder(calls, "a") { Enabled = false };
        obj.AddComponent(recorder);
        world.StepFrames(2, Dt);
        // Being disabled holds back OnEnable and Start but not Awake, which depends on the object
        // being active.
        Assert.Equal(["a.Awake"], Take());

        recorder.Enabled = true;
        Assert.Equal(["a.OnEnable"], Take());
        world.Step(Dt);
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate"], Take());

        recorder.Enabled = false;
        Assert.Equal(["a.OnDisable"], Take());
        world.Step(Dt);
        Assert.Empty(Take());
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_and_takes_the_children()
    {
        var parent = world.CreatePersistentObject("parent");
        var child = world.Scenes.Persistent.CreateObject("child", parent.Transform);
        // The parent asks for its own destruction during Update, yet both objects must last past
        // LateUpdate.
        parent.AddComponent(new Recorder(calls, "p")).OnUpdated = p => p.SceneObject.Destroy();
        child.AddComponent(new Recorder(calls, "c"));
        world.Step(Dt);

        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(parent, world.Scenes.Persistent.RootObjects);
        var lateUpdate = calls.IndexOf("p.LateUpdate");
        // IndexOf gives -1 for a missing entry, so the first condition proves that LateUpdate ran,
        // and the other two then prove that both OnDestroy calls ran and came later.
        Assert.True(lateUpdate >= 0 && calls.IndexOf("p.OnDestroy") > lateUpdate && calls.IndexOf("c.OnDestroy") > lateUpdate);
        Assert.Contains("c.OnDisable", calls);
    }

    [Fact]
    public void Destroying_immediately_detaches_the_object_and_its_children_before_the_frame_ends()
    {
        var parent = world.CreatePersistentObject("p");
        var child = world.Scenes.Persistent.CreateObject("c", parent.Transform);
        child.AddComponent(new Recorder(calls, "c"));
        Take();

        // Unlike Destroy, this runs OnDisable and OnDestroy before it returns, so the checks need
        // no step.
        child.DestroyImmediate();

        Assert.Equal(["c.OnDisable", "c.OnDestroy"], Take());
        Assert.True(child.IsDestroyed);
        Assert.Equal(0, parent.Transform.ChildCount);
        world.Step(Dt);
        Assert.Empty(Take());
    }

    [Fact]
    public void An_object_destroyed_from_OnDestroy_is_destroyed_too()
    {
        var first = world.CreatePersistentObject("first");
        var second = world.CreatePersistentObject("second");
        // The second object is marked for destruction while the first is already being torn down
        // at the end of a frame.
        first.AddComponent(new Recorder(calls, "f")).OnDestroyed = _ => second.Destroy();
        second.AddComponent(new Recorder(calls, "s"));
        world.Step(Dt);

        first.Destroy();
        world.Step(Dt);
        // The extra frame allows the second object to go either in the same teardown or in the
        // following one.
        world.Step(Dt);

        Assert.True(second.IsDestroyed);
        Assert.Contains("s.OnDestroy", calls);
    }

    [Fact]
    public void A_component_destroyed_alone_leaves_its_object_running()
    {
        var obj = world.CreatePersistentObject("o");
        var a = obj.AddComponent(new Recorder(calls, "a"));
        obj.AddComponent(new Recorder(calls, "b"));
        world.Step(Dt);
        Take();

        // Destroying the component, not its object, also waits for the end of the frame, so a
        // still gets its full round of callbacks first.
        world.Destroy(a);
        world.Step(Dt);
        Assert.Equal(["a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "a.OnDisable", "a.OnDestroy"], Take());
        Assert.True(a.IsDestroyed);
        Assert.NotSame(a, obj.GetComponent<Recorder>());

        world.Step(Dt);
        Assert.Equal(["b.FixedUpdate", "b.Update", "b.LateUpdate"], Take());
    }

    [Fact]
    public void Objects_of_a_scene_still_building_get_no_callbacks_until_it_is_live()
    {
        world.Scenes.Register(new StepScene("Hall", scene => scene.CreateObject("o").AddComponent(new Recorder(calls, "a")), 0.5f));
        var operation = world.Scenes.LoadSceneAsync("Hall");

        world.Step(Dt);
        world.Step(Dt);
        Assert.Equal(0.9f, operation.Progress);
        // The scene's object already exists or is being built at this stage, but its component
        // must not even wake.
        Assert.Empty(Take());

        world.Step(Dt);
        Assert.True(operation.IsDone);
        // Going live and the first frame fall in the same step, so waking, Start and the updates
        // arrive together.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], Take());
    }

    [Fact]
    public void An_Awake_that_deactivates_its_object_keeps_the_other_components_asleep()
    {
        // Built outside the world, so adding components wakes nothing yet and the OnAwake hook can
        // be set in time; adding the object to the scene wakes it.
        var obj = new SceneObject("panel");
        obj.AddComponent(new Recorder(calls, "a")).OnAwake = a => a.SceneObject.SetActive(false);
        obj.AddComponent(new Recorder(calls, "b"));
        world.Scenes.Persistent.Add(obj);
        world.StepFrames(2, Dt);
        // The first Awake turns the object off, which withholds a's own OnEnable as well as
        // everything of b.
        Assert.Equal(["a.Awake"], Take());

        obj.SetActive(true);
        // Activation resumes where waking stopped: a is not woken twice, and b is woken and
        // enabled after it.
        Assert.Equal(["a.OnEnable", "b.Awake", "b.OnEnable"], Take());
        world.Step(Dt);
        Assert.Equal(["a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"], Take());
    }

    [Fact]
    public void A_component_that_disables_itself_in_OnEnable_gets_no_Update()
    {
        var obj = world.CreatePersistentObject("o");
        var recorder = obj.AddComponent(new Recorder(calls, "a"));
        world.Step(Dt);
        recorder.Enabled = false;
        Take();

        // The hook is set while the component is disabled, so it fires on the next enabling and
        // switches it off again from inside OnEnable.
        recorder.OnEnabled = r => r.Enabled = false;
        recorder.Enabled = true;
        Assert.Equal(["a.OnEnable", "a.OnDisable"], Take());
        world.StepFrames(2, Dt);
        Assert.Empty(Take());
        Assert.False(recorder.IsActiveAndEnabled);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_frame_goes_on()
    {
        using var log = Log.Capture();
        var obj = world.CreatePersistentObject("o");
        // The exception must cost neither b its Update nor a its LateUpdate in the same frame.
        obj.AddComponent(new Recorder(calls, "a")).OnUpdated = _ => throw new InvalidOperationException("boom");
        obj.AddComponent(new Recorder(calls, "b"));
        world.Step(Dt);

        Assert.Contains("b.Update", calls);
        Assert.Contains("a.LateUpdate", calls);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("Recorder failed", StringComparison.Ordinal) && m.Contains("boom", StringComparison.Ordinal));
    }

    private List<string> Take()
    {
        // The copy must be made before clearing, since the recorders keep writing to the same
        // list; calling Take without using the result discards earlier entries.
        var taken = calls.ToList();
        calls.Clear();
        return taken;
    }
}
