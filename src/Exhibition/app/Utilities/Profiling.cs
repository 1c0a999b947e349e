using Exhibition.Engine.Timing;

namespace Exhibition.App;

/// <summary>Rough diagnostics: managed memory growth in KiB and elapsed time in milliseconds.</summary>
public sealed class Profiling
{
    private const double BytesPerKiB = 1024d;

    private readonly Dictionary<string, long> memorySamples = [];

    /// <summary>Runs the action and returns how much the managed memory in use grew, in KiB.</summary>
    public static double MemoryProfile(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var before = GC.GetTotalMemory(false);
        action();
        return (GC.GetTotalMemory(false) - before) / BytesPerKiB;
    }

    /// <summary>Runs the action and returns the time it took, in milliseconds.</summary>
    public static float ExecutingProfile(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var clock = new StopwatchTimeSource();
        action();
        return (float)(clock.Seconds * 1000);
    }

    /// <summary>Records the memory in use under <paramref name="name"/>, replacing an earlier record of that name.</summary>
    public void BeginMemorySample(string name) => memorySamples[name] = GC.GetTotalMemory(false);

    /// <summary>Returns the growth since the record of <paramref name="name"/>, in KiB, and forgets the record.</summary>
    public double EndMemorySample(string name)
    {
        var now = GC.GetTotalMemory(false);
        if (!memorySamples.Remove(name, out var before))
        {
            throw new InvalidOperationException("No memory sample named \"" + name + "\" has begun.");
        }

        return (now - before) / BytesPerKiB;
    }
}
