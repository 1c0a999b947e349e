/*
 * Checks that work posted to World.MainThread waits for World.Step and then runs in posting order
 * on the stepping thread. The calls list shows what ran, and entries that carry Clock.FrameCount
 * also show in which frame, counted from 1 for the first step. The test framework builds a new
 * instance for each test, so the world and the list start empty.
 */
using Exhibition.Engine.Logging;
using Exhibition.Engine.Tests.Fixtures;
using Exhibition.Engine.Timing;

namespace Exhibition.Engine.Tests;

public sealed class MainThreadQueueTests
{
    private readonly World world = new();
    private readonly List<string> calls = [];

    [Fact]
    public async Task Work_posted_from_another_thread_runs_at_the_next_frame_start_on_the_stepping_thread()
    {
        // The recorder provides ordinary frame calls to compare with. The first step gets its
        // Awake and Start out of the way, so after the clear calls[0] is whatever the next frame
        // does first.
        world.CreatePersistentObject("o").AddComponent(new Recorder(calls, "r"));
        world.Step(0.1f);
        calls.Clear();
        var ranOn = -1;

        await Task.Run(() => world.MainThread.Post(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            calls.Add("posted");
        })).ConfigureAwait(true);
        Assert.Equal(1, world.MainThread.Pending);
        Assert.Empty(calls);

        // Read after the await, since the test may have resumed on another thread than the one it
        // began on.
        var steppingThread = Environment.CurrentManagedThreadId;
        world.Step(0.1f);

        Assert.Equal(steppingThread, ranOn);
        Assert.Equal("posted", calls[0]);
        Assert.Equal(0, world.MainThread.Pending);
    }

    [Fact]
    public void Work_posted_while_draining_waits_for_the_next_frame()
    {
        world.MainThread.Post(() =>
        {
            calls.Add("first " + world.Clock.FrameCount);
            world.MainThread.Post(() => calls.Add("second " + world.Clock.FrameCount));
        });

        // The inner Post happens during this drain. A drain that looped until the queue was empty
        // would add "second 1" in the same step.
        world.Step(0.1f);
        Assert.Equal(["first 1"], calls);
        world.Step(0.1f);
        Assert.Equal(["first 1", "second 2"], calls);
    }

    [Fact]
    public void Failing_work_is_logged_and_the_rest_still_runs_in_order()
    {
        using var log = Log.Capture();
        world.MainThread.Post(() => calls.Add("a"));
        // The failing item sits between two good ones, so "b" in the list shows that the exception
        // did not end the drain.
        world.MainThread.Post(() => throw new InvalidOperationException("lost reply"));
        world.MainThread.Post(() => calls.Add("b"));

        world.Step(0.1f);

        Assert.Equal(["a", "b"], calls);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("main thread work failed", StringComparison.Ordinal) && m.Contains("lost reply", StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_await_under_the_main_thread_context_continues_in_a_later_frame()
    {
        var context = new MainThreadSynchronizationContext(world.MainThread);
        var source = new TaskCompletionSource();
        var previous = SynchronizationContext.Current;
        // The await inside Continue captures whichever context is current when it suspends. The
        // old one is restored before the test's own await, which would otherwise queue its
        // continuation to a world that nobody is stepping and hang.
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            _ = Continue();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        // SetResult runs on a pool thread and posts the continuation before it returns, so the
        // work is already queued here but has not run.
        await Task.Run(source.SetResult);
        Assert.Empty(calls);
        world.Step(0.1f);
        Assert.Equal(["continued 1"], calls);
        Assert.Throws<NotSupportedException>(() => context.Send(_ => { }, null));

        async Task Continue()
        {
            await source.Task;
            calls.Add("continued " + world.Clock.FrameCount);
        }
    }
}
