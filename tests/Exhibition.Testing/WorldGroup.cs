using Exhibition.Engine;

namespace Exhibition.Testing;

/// <summary>
/// Steps several worlds together, frame by frame with a fixed delta: a server and its clients in one process
/// (tests, load runs). With the in-memory transport everything moves inside the frames; with sockets the
/// asynchronous form lets the I/O threads run between frames.
/// </summary>
public sealed class WorldGroup(float frameSeconds = 1f / 60f)
{
    private readonly List<World> worlds = [];

    public float FrameSeconds { get; } = frameSeconds;

    public IReadOnlyList<World> Worlds => worlds;

    public World Add(World? world = null)
    {
        world ??= new World();
        worlds.Add(world);
        return world;
    }

    public void Remove(World world) => worlds.Remove(world);

    /// <summary>One frame of every world, in the order they were added.</summary>
    public void Step()
    {
        foreach (var world in worlds.ToArray())
        {
            world.Step(FrameSeconds);
        }
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Steps until the condition holds, at most <paramref name="maxFrames"/> frames; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames) => Stepping.Until(condition, Step, maxFrames);

    /// <summary>As <see cref="RunUntil"/>, yielding to the I/O threads for a moment between frames.</summary>
    public Task<bool> RunUntilAsync(Func<bool> condition, int maxFrames, int millisecondsBetweenFrames = 1) =>
        Stepping.UntilAsync(condition, Step, maxFrames, millisecondsBetweenFrames);

    /// <summary>As <see cref="RunFrames"/>, yielding to the I/O threads between frames.</summary>
    public async Task RunFramesAsync(int frames, int millisecondsBetweenFrames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
            await Task.Delay(millisecondsBetweenFrames).ConfigureAwait(false);
        }
    }
}
