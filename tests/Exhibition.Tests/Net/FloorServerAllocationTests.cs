using Autofac;
using Exhibition.Engine;
using Exhibition.Testing;

namespace Exhibition.Tests.Net;

/// <summary>
/// A floor server's frame on its own thread: once the stage is up and every periodic piece has run, an empty
/// floor's frames allocate nothing (a few bytes a frame add up to collections that pause the server).
/// </summary>
public sealed class FloorServerAllocationTests
{
    private const int Frames = 600;

    [Fact]
    public void An_empty_floor_s_frames_allocate_nothing_on_the_main_thread()
    {
        // A fixed wall clock: the minute's occupancy post is periodic work, not the frame's.
        using var floor = new MemoryFloor(serverBindings: b => b.RegisterInstance<TimeProvider>(new FixedClock()));
        floor.Until(() => floor.IsServing);
        var world = floor.ServerHost.World;

        // Warm until the start's late completions (posted from other threads) have landed: two seconds of frames in a row
        // without allocation.
        var quiet = 0;
        for (var i = 0; i < 5000 && quiet < 120; i++)
        {
            quiet = StepAllocates(world) == 0 ? quiet + 1 : 0;
        }

        // A frame that allocates at all costs an object, so work in every frame, or every half second, shows as many
        // allocating frames; one or two stragglers on a very busy machine do not.
        var allocating = new List<string>();
        for (var i = 0; i < Frames; i++)
        {
            if (StepAllocates(world) is var bytes and > 0)
            {
                allocating.Add("frame " + i + ": " + bytes + " B");
            }
        }

        Assert.True(allocating.Count <= 2, allocating.Count + " of " + Frames + " frames allocated: " + string.Join(", ", allocating.Take(10)));
    }

    private static long StepAllocates(World world)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(MemoryFloor.FrameSeconds);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private sealed class FixedClock : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(2030, 3, 10, 9, 15, 20, TimeSpan.Zero);
    }
}
