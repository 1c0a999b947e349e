/*
 * Checks when routines, written as iterators, start, wait, resume and stop as World.Step advances
 * frames. Starting one runs it at once to its first yield; later steps resume it after the Updates
 * and before LateUpdate, while end-of-frame waits resume after LateUpdate. Routine bodies and
 * Recorder components write to one shared list of calls, so its order shows the order within a
 * frame. Routines started through the world stand alone, whereas those started through a component
 * also depend on that component's object.
 */
using System.Collections;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Routines;
using Exhibition.Engine.Tests.Fixtures;

namespace Exhibition.Engine.Tests;

public sealed class RoutineSchedulerTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the world, its frame count and the calls
    /// start fresh.
    /// </summary>
    private readonly World world = new();
    private readonly List<string> calls = [];

    /// <summary>
    /// These names select a branch of the switch in A_null_yield_waits_exactly_one_frame; the last
    /// one is handled by its default.
    /// </summary>
    public static TheoryData<string> StartPlaces => ["between frames", "Update", "Start", "main-thread work"];

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once()
    {
        var routine = world.Routines.Start(Steps("a", "b", "c"));
        Assert.Equal(["a"], calls);
        Assert.True(routine.IsRunning);

        world.Step(0.1f);
        Assert.Equal(["a", "b"], calls);
        // The first of these frames adds "c" and ends the routine, as Steps does not yield after
        // its last name. The second shows that nothing more happens.
        world.StepFrames(2, 0.1f);
        Assert.Equal(["a", "b", "c"], calls);
        Assert.True(routine.IsDone);
        Assert.Equal(0, world.Routines.Count);
    }

    /// <summary>
    /// The frame is the first at which dt × scale, added up, reaches the wait: 0.25 at 0.1 a frame
    /// gives 3, and 0.2 at half speed gives 4. Realtime ignores the scale and gives 2. The 0.3, 0.7
    /// and 1/60 rows guard against rounding that would cost an extra frame, and a wait of zero
    /// still takes one.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.1f, 1f, false, 3)]
    [InlineData(0.3f, 0.1f, 1f, false, 3)]
    [InlineData(0.7f, 0.1f, 1f, false, 7)]
    [InlineData(1f, 1f / 60f, 1f, false, 60)]
    [InlineData(0.2f, 0.1f, 0.5f, false, 4)]
    [InlineData(0f, 0.1f, 1f, false, 1)]
    [InlineData(0.2f, 0.1f, 0.5f, true, 2)]
    public void A_timed_wait_resumes_on_the_first_frame_at_or_after_its_time(float seconds, float dt, float timeScale, bool realtime, int frame)
    {
        world.Clock.TimeScale = timeScale;
        long resumed = -1;
        world.Routines.Start(Wait());

        // −1 marks a routine that has not resumed. The limit of 200 frames turns a wait that never
        // ends into a failed assertion instead of a hang.
        for (var i = 0; i < 200 && resumed < 0; i++)
        {
            world.Step(dt);
        }

        Assert.Equal(frame, resumed);

        IEnumerator Wait()
        {
            yield return realtime ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds);
            resumed = world.Clock.FrameCount;
        }
    }

    [Theory]
    [MemberData(nameof(StartPlaces))]
    public void A_null_yield_waits_exactly_one_frame(string startedFrom)
    {
        var resumedIn = new List<long>();
        long startedIn = -1;
        void StartIt()
        {
            // The start places run at different points, some only inside the next step, so the
            // frame is noted here and the expected frames are counted from it.
            startedIn = world.Clock.FrameCount;
            world.Routines.Start(Frames());
        }

        var host = world.CreatePersistentObject("host").AddComponent(new Recorder(calls, "h"));
        // Lets the host get through its first frame, so the callbacks set below act in an ordinary
        // one.
        world.Step(0.1f);
        switch (startedFrom)
        {
            case "between frames":
                StartIt();
                break;
            case "Update":
                host.OnUpdated = _ => StartIt();
                break;
            case "Start":
                world.CreatePersistentObject("late").AddComponent(new Recorder(calls, "l")).OnStarted = _ => StartIt();
                break;
            default:
                world.MainThread.Post(StartIt);
                break;
        }

        world.Step(0.1f);
        // Without this the host would start another routine in each of the following frames.
        host.OnUpdated = null;
        world.StepFrames(4, 0.1f);

        // A start from Update is the delicate case: routines resume later in that same frame, and
        // the new one must be left out until the next.
        Assert.Equal([startedIn + 1, startedIn + 2, startedIn + 3], resumedIn);

        IEnumerator Frames()
        {
            for (var i = 0; i < 3; i++)
            {
                yield return null;
                resumedIn.Add(world.Clock.FrameCount);
            }
        }
    }

    [Fact]
    public void Nested_iterators_run_inline_and_an_empty_one_costs_no_frame()
    {
        // Outer enters Inner within the same call, so both first entries are there before any
        // step. The next frame finishes Inner, runs "deep", passes through Empty and reaches "o2",
        // because only a null yield costs a frame here.
        world.Routines.Start(Outer());
        Assert.Equal(["o1", "i1"], calls);

        world.Step(0.1f);
        Assert.Equal(["o1", "i1", "i2", "deep", "o2"], calls);
        world.Step(0.1f);
        Assert.Equal(["o1", "i1", "i2", "deep", "o2", "o3"], calls);

        IEnumerator Outer()
        {
            calls.Add("o1");
            yield return Inner();
            yield return Empty();
            calls.Add("o2");
            yield return null;
            calls.Add("o3");
        }

        IEnumerator Inner()
        {
            calls.Add("i1");
            yield return null;
            calls.Add("i2");
            yield return Steps("deep");
        }

        static IEnumerator Empty()
        {
            yield break;
        }
    }

    [Fact]
    public void A_routine_waiting_on_another_resumes_once_that_one_has_ended()
    {
        Routine? inner = null;
        long innerEnded = -1, outerResumed = -1;
        world.Routines.Start(Outer());
        world.StepFrames(10, 0.1f);

        Assert.True(inner!.IsDone);
        Assert.Equal(3, innerEnded);
        // Whether the outer routine resumes in the same frame or the next is left open; it must
        // not resume before the inner one has ended.
        Assert.InRange(outerResumed, innerEnded, innerEnded + 1);

        IEnumerator Outer()
        {
            // Start returns once Inner reaches its wait, so the handle is set before it is
            // yielded.
            inner = world.Routines.Start(Inner());
            yield return inner;
            outerResumed = world.Clock.FrameCount;
        }

        IEnumerator Inner()
        {
            yield return new WaitForSeconds(0.3f);
            innerEnded = world.Clock.FrameCount;
        }
    }

    [Fact]
    public void An_error_ends_only_its_own_routine_and_is_logged()
    {
        // Capturing has to begin before the routines run so that their errors end up in this log.
        using var log = Log.Capture();
        var failing = world.Routines.Start(Failing());
        var failingCondition = world.Routines.Start(FailingCondition());
        var healthy = world.Routines.Start(Steps("h1", "h2", "h3"));

        world.StepFrames(3, 0.1f);

        Assert.True(failing.IsDone);
        Assert.True(failingCondition.IsDone);
        Assert.True(healthy.IsDone);
        // The healthy routine is started last and still completes, so a failure in one routine
        // must not cut short the pass over the others.
        Assert.Equal(["f1", "h1", "h2", "h3"], calls);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("routine failed", StringComparison.Ordinal) && m.Contains("broken step", StringComparison.Ordinal));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("routine condition failed", StringComparison.Ordinal) && m.Contains("broken condition", StringComparison.Ordinal));

        IEnumerator Failing()
        {
            calls.Add("f1");
            yield return null;
            throw new InvalidOperationException("broken step");
        }

        IEnumerator FailingCondition()
        {
            // The exception comes from the scheduler's check of the condition, not from the
            // routine's own code, which is why it is logged with a different prefix.
            yield return new WaitUntil(() => throw new InvalidOperationException("broken condition"));
            calls.Add("never");
        }
    }

    [Theory]
    [InlineData("deactivate object", true)]
    [InlineData("deactivate parent", true)]
    [InlineData("destroy object", true)]
    [InlineData("destroy component", true)]
    [InlineData("disable component", false)]
    public void A_component_routine_stops_when_its_owner_stops_being_live(string change, bool stops)
    {
        var parent = world.CreatePersistentObject("parent");
        // The owner sits on a child object, so that deactivating the parent can be seen to reach
        // it.
        var obj = world.Scenes.Persistent.CreateObject("o", parent.Transform);
        var owner = obj.AddComponent(new Recorder(calls, "r"));
        var ticks = 0;
        var routine = owner.StartRoutine(Forever());
        world.Step(0.1f);
        // One tick comes from starting the routine and one from the step.
        Assert.Equal(2, ticks);

        switch (change)
        {
            case "deactivate object":
                obj.SetActive(false);
                break;
            case "deactivate parent":
                parent.SetActive(false);
                break;
            case "destroy object":
                obj.Destroy();
                break;
            case "destroy component":
                world.Destroy(owner);
                break;
            default:
                owner.Enabled = false;
                break;
        }

        world.StepFrames(3, 0.1f);

        Assert.Equal(stops, routine.IsDone);
        // Deactivation stops the routine at once and leaves 2 ticks. Destruction takes effect
        // later, so one more tick gets through and gives 3. A disabled component keeps its
        // routines, so three more frames give 5.
        var expected = change.StartsWith("destroy", StringComparison.Ordinal) ? 3 : stops ? 2 : 5;
        Assert.Equal(expected, ticks);

        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_component_on_an_inactive_object_cannot_start_a_routine()
    {
        using var log = Log.Capture();
        var obj = world.CreatePersistentObject("o");
        var owner = obj.AddComponent(new Recorder(calls, "r"));
        obj.SetActive(false);

        // The refused start still returns a routine, already done, so callers get a usable handle;
        // the reason goes to the error log and no step runs.
        var routine = owner.StartRoutine(Steps("s1", "s2"));
        world.StepFrames(2, 0.1f);

        Assert.True(routine.IsDone);
        Assert.DoesNotContain("s1", calls);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("inactive", StringComparison.Ordinal));
    }

    [Fact]
    public void A_routine_that_deactivates_its_owner_in_its_first_step_is_stopped()
    {
        var obj = world.CreatePersistentObject("o");
        var owner = obj.AddComponent(new Recorder(calls, "r"));

        var routine = owner.StartRoutine(HideThenGo());
        world.StepFrames(2, 0.1f);

        Assert.True(routine.IsDone);
        Assert.DoesNotContain("after", calls);

        IEnumerator HideThenGo()
        {
            // This runs inside StartRoutine, before the caller has the handle. The owner was
            // active when the start was accepted, so its state must count again after the first
            // step.
            obj.SetActive(false);
            yield return null;
            calls.Add("after");
        }
    }

    [Fact]
    public void Stopping_a_routine_keeps_it_from_resuming()
    {
        var routine = world.Routines.Start(Steps("a", "b"));
        routine.Stop();
        world.StepFrames(2, 0.1f);
        Assert.Equal(["a"], calls);
        Assert.True(routine.IsDone);

        // Stopping a routine that is already done must have no effect.
        routine.Stop();
        Routine? self = null;
        // The start returns at the first yield, so self is assigned before the routine resumes and
        // uses it.
        self = world.Routines.Start(StopsItself());
        world.StepFrames(2, 0.1f);
        Assert.Equal(["a", "before"], calls);
        Assert.True(self.IsDone);

        IEnumerator StopsItself()
        {
            yield return null;
            calls.Add("before");
            // Stop does not interrupt the code that is running; the iterator goes on to its next
            // yield and is not resumed after that.
            self!.Stop();
            yield return null;
            calls.Add("after stop");
        }
    }

    [Fact]
    public void Conditions_are_checked_once_per_frame_after_the_updates()
    {
        var open = false;
        var checks = 0;
        world.Routines.Start(WaitForOpen());
        var host = world.CreatePersistentObject("host").AddComponent(new Recorder(calls, "h"));
        world.StepFrames(3, 0.1f);
        // Starting the routine does not check the condition, so three frames give exactly three
        // checks.
        Assert.Equal(3, checks);

        host.OnUpdated = _ => open = true;
        world.Step(0.1f);
        Assert.Equal(4, checks);
        // The Update opens the condition and the check follows in the same frame, so "opened"
        // falls between Update and LateUpdate.
        Assert.Equal(["h.Update", "opened", "h.LateUpdate"], calls.TakeLast(3));

        IEnumerator WaitForOpen()
        {
            yield return new WaitUntil(() =>
            {
                checks++;
                return open;
            });
            calls.Add("opened");
            // The flag stays true to the end of the test, so this wait holds the routine and
            // "closed" is not added.
            yield return new WaitWhile(() => open);
            calls.Add("closed");
        }
    }

    [Fact]
    public void End_of_frame_waits_resume_after_LateUpdate_of_the_same_frame()
    {
        world.FrameEnded += () => calls.Add("frame end");
        var host = world.CreatePersistentObject("host").AddComponent(new Recorder(calls, "h"));
        world.Step(0.1f);
        host.OnUpdated = h =>
        {
            // The callback removes itself so that only one routine is started.
            h.OnUpdated = null;
            world.Routines.Start(EndOfFrame());
        };
        // Drops the entries of the first frame, leaving those of the frame under test.
        calls.Clear();

        world.Step(0.1f);

        // Fixed updates are filtered out because their number per frame does not matter here.
        // FrameEnded comes last, after the end-of-frame waits have resumed.
        Assert.Equal(["h.Update", "h.LateUpdate", "end of frame", "frame end"], calls.Where(c => c != "h.FixedUpdate"));

        IEnumerator EndOfFrame()
        {
            yield return WaitForEndOfFrame.Instance;
            calls.Add("end of frame");
        }
    }

    [Fact]
    public async Task A_task_wait_resumes_in_the_first_frame_after_the_task_completes()
    {
        var source = new TaskCompletionSource();
        world.Routines.Start(AwaitTask());
        world.StepFrames(2, 0.1f);
        Assert.Empty(calls);

        // The task is completed on a pool thread, and awaiting that makes sure it is done before
        // the step, so a single step must be enough to resume the routine.
        await Task.Run(source.SetResult);
        world.Step(0.1f);
        Assert.Equal(["done"], calls);

        IEnumerator AwaitTask()
        {
            yield return source.Task;
            calls.Add("done");
        }
    }

    /// <summary>
    /// Yields between names but not after the last, so the routine ends in the same step that adds
    /// it. With one name it ends without costing a frame.
    /// </summary>
    private IEnumerator Steps(params string[] names)
    {
        for (var i = 0; i < names.Length; i++)
        {
            calls.Add(names[i]);
            if (i < names.Length - 1)
            {
                yield return null;
            }
        }
    }
}
