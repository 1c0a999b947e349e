/*
 * Pins the order of work inside one World.Step, from posted work through FrameStarted to Updated,
 * and shows that an exception in a FrameStarted handler is logged without costing the frame its
 * update.
 */
using Exhibition.Engine.Logging;

namespace Exhibition.Engine.Tests;

public sealed class WorldFrameStartTests
{
    [Fact]
    public void FrameStarted_runs_after_posted_work_and_before_updates()
    {
        var world = new World();
        var order = new List<string>();
        // The handlers append to one shared list, so its final order is the order of execution.
        world.MainThread.Post(() => order.Add("posted"));
        world.FrameStarted += () => order.Add("started");
        world.Updated += () => order.Add("updated");

        world.Step(0.02f);

        Assert.Equal(["posted", "started", "updated"], order);
    }

    [Fact]
    public void A_failing_FrameStarted_handler_is_logged_and_the_frame_goes_on()
    {
        // Capturing starts before the step, so the error it logs can be found afterwards.
        using var log = Log.Capture();
        var world = new World();
        var updated = false;
        world.FrameStarted += () => throw new InvalidOperationException("boom");
        world.Updated += () => updated = true;

        world.Step(0.02f);

        Assert.True(updated);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("frame start work failed", StringComparison.Ordinal));
    }
}
