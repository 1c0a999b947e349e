/*
 * Drives the world's scene manager frame by frame and checks what loading, activating and
 * unloading do to scenes, their objects and the events raised. A scene is registered, its load is
 * requested, and nothing moves until the world is stepped; the returned operation is then polled
 * for progress and completion. Recorder components and unload actions write into one shared list,
 * so a test can check what ran and in what order. xUnit builds a new instance for each test, so
 * the world and that list start fresh each time.
 */
using System.Collections;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Scenes;
using Exhibition.Engine.Tests.Fixtures;

namespace Exhibition.Engine.Tests;

public sealed class SceneManagerTests
{
    private const float Dt = 0.02f;

    private readonly World world = new();
    private readonly List<string> calls = [];

    [Fact]
    public void A_scene_builds_one_step_per_frame_reporting_progress_up_to_0_9_then_goes_live()
    {
        // Reported progress is the build's own fraction times 0.9: 0.25 gives 0.225, 0.5 gives
        // 0.45 and 0.75 gives 0.675. The fourth frame finishes the build at 0.9 and the fifth
        // makes the scene live at 1.
        world.Scenes.Register(new StepScene("Hall", scene => scene.CreateObject("booth"), 0.25f, 0.5f, 0.75f));
        var loaded = new List<Scene>();
        world.Scenes.SceneLoaded += loaded.Add;

        var operation = world.Scenes.LoadSceneAsync("Hall");
        Assert.Equal(0f, operation.Progress);
        Assert.False(operation.IsDone);

        var progress = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            // Checked before the step, so the scene must still not be live going into the fifth
            // frame, when progress already reads 0.9.
            Assert.False(operation.Scene.IsLive);
            world.Step(Dt);
            progress.Add(operation.Progress);
        }

        Assert.Equal([0.225f, 0.45f, 0.675f, 0.9f, 1f], progress, new ToleranceComparer(1e-5f));
        Assert.True(operation.IsDone);
        Assert.True(operation.Scene.IsLive);
        Assert.Equal([operation.Scene], loaded);
        Assert.Equal([operation.Scene], world.Scenes.LoadedScenes);
        Assert.Single(operation.Scene.RootObjects);
    }

    [Fact]
    public void A_scene_whose_activation_is_held_waits_at_0_9()
    {
        world.Scenes.Register(new StepScene("Hall"));
        var operation = world.Scenes.LoadSceneAsync("Hall");
        // Set before any frame runs, so the build can finish while activation stays held. Five
        // frames would otherwise be enough to go live.
        operation.AllowSceneActivation = false;

        world.StepFrames(5, Dt);
        Assert.Equal(0.9f, operation.Progress);
        Assert.False(operation.IsDone);
        Assert.Empty(world.Scenes.LoadedScenes);

        operation.AllowSceneActivation = true;
        world.Step(Dt);
        Assert.True(operation.IsDone);
        Assert.Equal(1f, operation.Progress);
    }

    [Fact]
    public void The_first_loaded_scene_becomes_active_and_others_only_when_set()
    {
        var changes = new List<string>();
        // The old scene is null on the first activation and the new one is null after the last
        // unload, so both are mapped to "none".
        world.Scenes.ActiveSceneChanged += (from, to) => changes.Add((from?.Name ?? "none") + ">" + (to?.Name ?? "none"));
        var first = world.LoadNow("First");
        var second = world.LoadNow("Second");
        Assert.Same(first, world.Scenes.ActiveScene);

        Assert.True(world.Scenes.SetActiveScene(second));
        Assert.Same(second, world.Scenes.ActiveScene);
        // The persistent scene is refused with a false result, not an exception, and the refusal
        // adds no entry to the list of changes.
        Assert.False(world.Scenes.SetActiveScene(world.Scenes.Persistent));

        // Unloading the active scene hands the role to the one still loaded, which is why
        // "Second>First" is expected without a call to SetActiveScene.
        world.Scenes.UnloadSceneAsync(second);
        world.Step(Dt);
        Assert.Same(first, world.Scenes.ActiveScene);

        world.Scenes.UnloadSceneAsync(first);
        world.Step(Dt);
        Assert.Null(world.Scenes.ActiveScene);
        Assert.Equal(["none>First", "First>Second", "Second>First", "First>none"], changes);
    }

    [Fact]
    public void Unloading_destroys_every_object_then_runs_the_unload_actions_and_the_persistent_scene_survives()
    {
        var hall = world.LoadNow("Hall", scene =>
        {
            var booth = scene.CreateObject("booth");
            booth.AddComponent(new Recorder(calls, "booth"));
            // The picture is a child of the booth and so not a root object; its destruction is
            // seen only through the recorder's entry.
            scene.CreateObject("picture", booth.Transform).AddComponent(new Recorder(calls, "picture"));
            var hidden = scene.CreateObject("hidden");
            hidden.AddComponent(new Recorder(calls, "hidden"));
            hidden.SetActive(false);
            scene.OnUnload(() => calls.Add("unload action"));
        });
        var agent = world.CreatePersistentObject("agent");
        agent.AddComponent(new Recorder(calls, "agent"));
        // Copied into a list of its own, because the scene's root objects are empty once it is
        // unloaded and the destroyed ones must still be inspected.
        var objects = hall.RootObjects.ToList();
        world.Step(Dt);
        var unloaded = new List<Scene>();
        world.Scenes.SceneUnloaded += unloaded.Add;
        // Drops the entries of start-up and of the first frame, so the agent's Update found below
        // must come from the frame that unloads the hall.
        calls.Clear();

        var operation = world.Scenes.UnloadSceneAsync(hall);
        // The request alone destroys nothing; the work is done in the next step.
        Assert.False(operation.IsDone);
        world.Step(Dt);

        Assert.True(operation.IsDone);
        Assert.True(hall.IsUnloaded);
        Assert.Empty(hall.RootObjects);
        Assert.All(objects, o => Assert.True(o.IsDestroyed));
        Assert.True(calls.IndexOf("unload action") > calls.IndexOf("picture.OnDestroy"));
        Assert.Contains("booth.OnDestroy", calls);
        // Never awoken, so it is destroyed without an OnDestroy.
        Assert.DoesNotContain("hidden.OnDestroy", calls);
        Assert.Equal([hall], unloaded);

        Assert.False(agent.IsDestroyed);
        Assert.Contains("agent.Update", calls);
        // Both refusals are thrown at the call itself, so no frame has to run before the caller
        // learns of them.
        Assert.Throws<InvalidOperationException>(() => world.Scenes.UnloadSceneAsync(world.Scenes.Persistent));
        Assert.Throws<InvalidOperationException>(() => hall.CreateObject("late"));
    }

    [Fact]
    public void An_object_kept_across_scenes_survives_the_unload()
    {
        var hall = world.LoadNow("Hall", scene => scene.CreateObject("root").AddComponent(new Recorder(calls, "r")));
        var root = hall.RootObjects[0];
        // Moves the object to the persistent scene, so it must happen before the unload, which
        // destroys whatever the hall still holds.
        world.Scenes.KeepAcrossScenes(root);

        world.Scenes.UnloadSceneAsync(hall);
        world.Step(Dt);

        Assert.False(root.IsDestroyed);
        Assert.Same(world.Scenes.Persistent, root.Scene);
        Assert.DoesNotContain("r.OnDestroy", calls);
    }

    [Fact]
    public void A_failing_build_is_logged_and_the_scene_still_completes()
    {
        using var log = Log.Capture();
        // The exception is thrown inside the build, yet it does not escape from stepping the
        // world: it ends up in the captured log and the operation still reaches its end.
        world.Scenes.Register(new StepScene("Broken", _ => throw new InvalidOperationException("no hall data")));

        var operation = world.Scenes.LoadSceneAsync("Broken");
        world.StepFrames(3, Dt);

        Assert.True(operation.IsDone);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("building the scene Broken failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Loading_an_unknown_or_registering_a_duplicate_scene_is_refused()
    {
        world.Scenes.Register(new StepScene("Hall"));
        Assert.Throws<ArgumentException>(() => world.Scenes.LoadSceneAsync("Nowhere"));
        // The second scene is a different instance, so it is the equal name that causes the
        // refusal.
        Assert.Throws<InvalidOperationException>(() => world.Scenes.Register(new StepScene("Hall")));
    }

    [Fact]
    public void A_routine_sees_the_load_progress_of_every_frame_and_the_scene_live_when_it_is_done()
    {
        world.Scenes.Register(new StepScene("Stage", null, 0.3f, 0.6f));
        var seen = new List<float>();
        var done = false;
        world.Routines.Start(Load());
        world.StepFrames(10, Dt);

        Assert.True(done);
        // The first reading is taken right after the request, hence 0; then 0.3 and 0.6 times 0.9
        // give 0.27 and 0.54. The next reading is 0.9, which ends the loop without being added.
        Assert.Equal([0f, 0.27f, 0.54f], seen, new ToleranceComparer(1e-5f));

        IEnumerator Load()
        {
            var operation = world.Scenes.LoadSceneAsync("Stage");
            while (operation.Progress < 0.9f)
            {
                seen.Add(operation.Progress);
                yield return null;
            }

            // Yielding the operation resumes the routine only once the load is done, so the scene
            // must be live on the next line. Leaving the loop at 0.9 would not be enough for that.
            yield return operation;
            done = operation.Scene.IsLive && world.Scenes.SetActiveScene(operation.Scene);
        }
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and must then share a hash code, which a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
