/*
 * Checks when and in what order an ActionAgent runs delays, repeats, waits and frame hooks. Each
 * test schedules work on a shared agent, steps the world by hand with a chosen frame time, then
 * compares what ran, often by Clock.FrameCount, with exact expectations. xUnit builds a new
 * instance of the class per test, so the world, the agent and the list of calls start fresh and
 * the frame count starts at 0. Work scheduled before the first step therefore belongs to frame 0,
 * and the first step is frame 1.
 */
using Exhibition.App;
using Exhibition.Engine;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Scenes;

namespace Exhibition.Tests;

public sealed class ActionAgentTests
{
    private const float Dt = 0.1f;

    private readonly World world = new();
    private readonly ActionAgent agent;
    private readonly List<string> calls = [];

    /// <summary>
    /// The agent sits on a persistent object rather than in a scene, which the scene-change test
    /// depends on, and takes its time from the same clock that the tests read and scale.
    /// </summary>
    public ActionAgentTests() =>
        agent = world.CreatePersistentObject("ActionAgent").AddComponent(new ActionAgent(world.Clock));

    /// <summary>
    /// The frame is the duration divided by scaled frame time, rounded up: 0.25 s at 0.1 s gives
    /// frame 3, and 0.5 s at half speed advances 0.05 s a frame and gives frame 10. The 0.3, 2 and
    /// 1/60 rows guard against float rounding pushing an exact multiple one frame late.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.1f, 1f, 3)]
    [InlineData(0.3f, 0.1f, 1f, 3)]
    [InlineData(2f, 0.1f, 1f, 20)]
    [InlineData(1f, 1f / 60f, 1f, 60)]
    [InlineData(0.5f, 0.1f, 0.5f, 10)]
    public void A_delay_runs_once_on_the_first_frame_at_or_after_its_time(float duration, float dt, float timeScale, int frame)
    {
        world.Clock.TimeScale = timeScale;
        var ran = new List<long>();
        agent.Delay(() => ran.Add(world.Clock.FrameCount), duration);

        // The 20 extra frames would expose a second run, which would add another entry to the
        // list.
        world.StepFrames(frame + 20, dt);

        Assert.Equal([frame], ran);
        Assert.Equal(0, agent.RunningCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_zero_delay_runs_in_a_later_frame_not_inside_the_call(bool fromAnUpdate)
    {
        // -1 means "not yet", because 0 is a real frame count before the first step.
        long startedIn = -1, ranIn = -1;
        void StartIt()
        {
            startedIn = world.Clock.FrameCount;
            agent.Delay(() => ranIn = world.Clock.FrameCount, 0f);
            Assert.Equal(-1, ranIn);
        }

        world.Step(Dt);
        if (fromAnUpdate)
        {
            // The hook has to name itself to unsubscribe, so the variable is declared before the
            // lambda is assigned. Removing itself first makes StartIt run in a single frame.
            Action? once = null;
            once = () =>
            {
                agent.OnUpdate -= once;
                StartIt();
            };
            agent.OnUpdate += once;
        }
        else
        {
            StartIt();
        }

        world.StepFrames(3, Dt);

        Assert.True(startedIn >= 0);
        Assert.Equal(startedIn + 1, ranIn);
    }

    [Theory]
    [InlineData(true, new long[] { 0, 5, 10, 15 })]
    [InlineData(false, new long[] { 5, 10, 15 })]
    public void A_repeat_calls_at_once_only_when_asked_then_after_every_interval(bool start, long[] frames)
    {
        var called = new List<long>();
        agent.Repeat(() => called.Add(world.Clock.FrameCount), 0.5f, start);
        Assert.Equal(start ? [0] : [], called);

        // With 0.5 s intervals at 0.1 s a frame, 17 frames include the call in frame 15 and stop
        // short of the one due in frame 20. The repeat is still counted as running afterwards,
        // since it has no end of its own.
        world.StepFrames(17, Dt);

        Assert.Equal(frames, called);
        Assert.Equal(1, agent.RunningCount);
    }

    [Fact]
    public void Repeat_intervals_round_up_to_a_frame_and_drift_instead_of_catching_up()
    {
        var called = new List<long>();
        agent.Repeat(() => called.Add(world.Clock.FrameCount), 1f, false);

        world.StepFrames(12, 0.3f);

        // 1.2 s, then 1 s after that call (2.2 -> 2.4 s), then 3.4 -> 3.6 s.
        Assert.Equal([4, 8, 12], called);
    }

    [Fact]
    public void A_wait_until_already_true_completes_in_the_frame_of_the_call()
    {
        world.Step(Dt);
        long calledIn = -1, completedIn = -1;
        Action? once = null;
        // The wait is started from an update hook so that the call happens inside a frame; the
        // test then shows that no extra frame passes before completion.
        once = () =>
        {
            agent.OnUpdate -= once;
            calledIn = world.Clock.FrameCount;
            agent.WaitUntil(() => completedIn = world.Clock.FrameCount, () => true);
        };
        agent.OnUpdate += once;

        world.StepFrames(3, Dt);

        Assert.Equal(calledIn, completedIn);
        Assert.Equal(0, agent.RunningCount);
    }

    [Fact]
    public void A_wait_until_checks_once_per_frame_and_completes_once_when_the_condition_holds()
    {
        var open = false;
        var checks = 0;
        var completed = new List<long>();
        agent.WaitUntil(() => completed.Add(world.Clock.FrameCount), () =>
        {
            checks++;
            return open;
        });

        world.StepFrames(4, Dt);
        open = true;
        world.StepFrames(4, Dt);

        // The condition is false in frames 1 to 4 and true in frame 5. Five checks in total mean
        // that none was made at the call in frame 0 and none after completion.
        Assert.Equal([5], completed);
        Assert.Equal(5, checks);
    }

    [Fact]
    public void A_stopped_action_never_runs()
    {
        var delay = agent.Delay(() => calls.Add("delay"), 0.2f);
        var repeat = agent.Repeat(() => calls.Add("repeat"), 0.2f, false);
        var wait = agent.WaitUntil(() => calls.Add("wait"), () => world.Clock.FrameCount > 1);
        // One frame leaves all three pending: the delay and the repeat are due in frame 2, and the
        // wait's condition first holds there too.
        world.Step(Dt);

        agent.StopAction(delay);
        agent.StopAction(repeat);
        agent.StopAction(wait);
        world.StepFrames(10, Dt);

        Assert.Empty(calls);
        Assert.Equal(0, agent.RunningCount);
        Assert.False(delay.IsRunning);
    }

    [Fact]
    public void Stopping_a_repeat_from_inside_its_own_call_lets_that_call_finish()
    {
        ActionHandle? handle = null;
        // Passing false for the start matters: the first call comes in a later frame, when the
        // handle has been assigned. An immediate call would pass null to StopAction, which stops
        // nothing.
        handle = agent.Repeat(
            () =>
            {
                calls.Add("call");
                agent.StopAction(handle);
                calls.Add("after stop");
            },
            0.1f,
            false);

        world.StepFrames(5, Dt);

        Assert.Equal(["call", "after stop"], calls);
    }

    [Fact]
    public void Stopping_an_ended_routine_does_nothing()
    {
        var delay = agent.Delay(() => calls.Add("delay"), 0.1f);
        agent.Repeat(() => calls.Add("repeat"), 0.1f, false);
        world.Step(Dt);

        // The delay ended in frame 1, so its handle is stale here. Stopping it twice, or passing
        // null, must leave the unrelated repeat running, which is why "repeat" appears again in
        // frame 2.
        agent.StopAction(delay);
        agent.StopAction(delay);
        agent.StopAction(null);
        world.Step(Dt);

        Assert.Equal(["delay", "repeat", "repeat"], calls);
        Assert.Equal(1, agent.RunningCount);
    }

    [Fact]
    public void An_error_ends_only_its_own_routine_and_is_logged()
    {
        using var log = Log.Capture();
        var failures = 0;
        var failing = agent.Repeat(
            () =>
            {
                failures++;
                throw new InvalidOperationException("booth gone");
            },
            0.1f,
            false);
        // This action throws during the Repeat call itself, yet the call must still return a
        // handle, one that is no longer running. The log capture has to be open before this line
        // to see the error.
        var failingAtOnce = agent.Repeat(() => throw new InvalidOperationException("at once"), 0.1f, true);
        var failingCondition = agent.WaitUntil(() => calls.Add("never"), () => throw new InvalidOperationException("no answer"));
        agent.Repeat(() => calls.Add("healthy"), 0.1f, false);
        agent.Delay(() => calls.Add("delay"), 0.2f);

        world.StepFrames(3, Dt);

        Assert.Equal(1, failures);
        Assert.False(failing.IsRunning);
        Assert.False(failingAtOnce.IsRunning);
        Assert.False(failingCondition.IsRunning);
        // Frame 1 gives "healthy", frame 2 "healthy" then the 0.2 s delay, which was started
        // later, and frame 3 "healthy".
        Assert.Equal(["healthy", "healthy", "delay", "healthy"], calls);
        var errors = log.Messages(LogLevel.Error).ToList();
        Assert.Contains(errors, m => m.Contains("booth gone", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("at once", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("no answer", StringComparison.Ordinal));
    }

    [Fact]
    public void Frame_hooks_run_each_frame_late_after_every_update_and_fixed_per_physics_step()
    {
        world.CreatePersistentObject("other").AddComponent(new Probe(calls));
        world.Step(0.04f);
        calls.Clear();
        agent.OnUpdate += () => calls.Add("hook update");
        agent.OnLateUpdate += () => calls.Add("hook late");
        agent.OnFixedUpdate += () => calls.Add("hook fixed");

        world.Step(0.04f);

        // A 0.04 s frame holds two physics steps, hence two fixed calls. The late hook must follow
        // the probe's update, but its order against the probe's own LateUpdate is left open by
        // filtering that entry out.
        Assert.Equal(["hook fixed", "hook fixed", "hook update", "probe update", "hook late"], calls.Where(c => c != "probe late"));
    }

    [Fact]
    public void Hooks_call_each_subscription_so_an_action_added_twice_runs_twice_until_removed()
    {
        var count = 0;
        void Count() => count++;
        agent.OnUpdate += Count;
        agent.OnUpdate += Count;
        world.Step(Dt);
        Assert.Equal(2, count);

        // One removal takes away one of the two subscriptions, so the next frame adds 1 and the
        // count goes from 2 to 3.
        agent.OnUpdate -= Count;
        world.Step(Dt);
        Assert.Equal(3, count);

        agent.OnUpdate -= Count;
        world.StepFrames(2, Dt);
        Assert.Equal(3, count);
    }

    [Fact]
    public void A_failing_hook_does_not_stop_the_others()
    {
        using var log = Log.Capture();
        agent.OnLateUpdate += () => throw new InvalidOperationException("hook broke");
        // Subscribed after the throwing hook on purpose: invoking the event as one multicast
        // delegate would stop at the exception and never reach this one.
        agent.OnLateUpdate += () => calls.Add("second");

        world.StepFrames(2, Dt);

        Assert.Equal(["second", "second"], calls);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("hook broke", StringComparison.Ordinal));
    }

    [Fact]
    public void Timed_actions_started_in_a_scene_survive_a_scene_change()
    {
        world.Scenes.Register(new OneFrameScene("Stage"));
        world.Scenes.Register(new OneFrameScene("Loading"));
        var stage = Load("Stage");
        stage.CreateObject("booth");
        agent.Delay(() => calls.Add("delay"), 1f);
        var waiting = false;
        agent.WaitUntil(() => calls.Add("wait"), () => waiting);

        world.Scenes.UnloadSceneAsync(stage);
        Load("Loading");
        waiting = true;
        world.StepFrames(10, Dt);

        // The wait ends in the first frame after its flag is set, while the 1 s delay needs ten
        // frames from its start. This order relies on the Loading scene taking just a few of those
        // ten.
        Assert.Equal(["wait", "delay"], calls);
        Assert.True(stage.IsUnloaded);
    }

    [Fact]
    public void An_action_may_start_and_stop_other_routines()
    {
        ActionHandle? victim = null;
        agent.Delay(
            () =>
            {
                calls.Add("first");
                agent.StopAction(victim);
                agent.Delay(() => calls.Add("chained " + world.Clock.FrameCount), 0f);
            },
            0.1f);
        victim = agent.Delay(() => calls.Add("victim"), 0.2f);

        world.StepFrames(4, Dt);

        // In frame 1 the first action stops the victim before its turn in frame 2, and its zero
        // delay runs in frame 2 rather than within frame 1.
        Assert.Equal(["first", "chained 2"], calls);
    }

    private Scene Load(string name)
    {
        var operation = world.Scenes.LoadSceneAsync(name);
        // The limit of ten frames keeps a load that never completes from hanging the test. These
        // frames also advance the agent's timers.
        for (var i = 0; i < 10 && !operation.IsDone; i++)
        {
            world.Step(Dt);
        }

        return operation.Scene;
    }

    private sealed class OneFrameScene(string name) : ISceneDefinition
    {
        public string Name { get; } = name;

        public IEnumerable<float> Build(Scene scene)
        {
            yield return 0.5f;
        }
    }

    private sealed class Probe(List<string> calls) : Component
    {
        protected override void Update() => calls.Add("probe update");

        protected override void LateUpdate() => calls.Add("probe late");
    }
}
