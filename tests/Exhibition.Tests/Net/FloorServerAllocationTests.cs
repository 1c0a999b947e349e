using Autofac;
using Exhibition.Testing;

namespace Exhibition.Tests.Net;

/// <summary>
/// A floor server's frame on its own thread: once the stage is up and every periodic piece has run once, an empty
/// floor's frames allocate nothing (a few bytes a frame add up to collections that pause the server).
/// </summary>
public sealed class FloorServerAllocationTests
{
    [Fact]
    public void An_empty_floor_s_frames_allocate_nothing_on_the_main_thread()
    {
        // A fixed wall clock: the minute's occupancy post is periodic work, not the frame's.
        using var floor = new MemoryFloor(serverBindings: b => b.RegisterInstance<TimeProvider>(new FixedClock()));
        floor.Until(() => floor.IsServing);
        var world = floor.ServerHost.World;
        for (var i = 0; i < 180; i++)
        {
            world.Step(MemoryFloor.FrameSeconds);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 240; i++)
        {
            world.Step(MemoryFloor.FrameSeconds);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private sealed class FixedClock : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(2030, 3, 10, 9, 15, 20, TimeSpan.Zero);
    }
}
