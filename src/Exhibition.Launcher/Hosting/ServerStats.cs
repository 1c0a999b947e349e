using System.Globalization;
using Exhibition.Engine.Logging;
using Exhibition.Net;

namespace Exhibition.Launcher.Hosting;

/// <summary>
/// A floor server's periodic measurement line for load runs: frame time median and 99th percentile of the
/// period (wall time, and the main thread's CPU time, which a busy machine does not inflate), the connected users,
/// the traffic per second each way and what was allocated per frame: by the whole process (every thread, the
/// stats line itself included) and by the main thread inside the frames alone.
/// </summary>
public sealed class ServerStats(AvatarNetworkManager manager, double periodSeconds)
{
    public const string Prefix = "stats: ";

    private readonly List<double> frameTimes = new(4096);
    private readonly List<double> frameCpu = new(4096);
    private double periodStart = double.NaN;
    private long sentAtStart;
    private long receivedAtStart;
    private long allocatedAtStart;
    private int collectionsAtStart;
    private long mainAllocated;

    /// <summary>Called after each frame with what it cost.</summary>
    public void OnFrame(FrameTiming frame)
    {
        var now = frame.Now;
        if (double.IsNaN(periodStart))
        {
            Restart(now, GC.GetTotalAllocatedBytes(precise: true));
            return;
        }

        frameTimes.Add(frame.WallSeconds);
        frameCpu.Add(frame.CpuSeconds);
        mainAllocated += frame.AllocatedBytes;
        var elapsed = now - periodStart;
        if (elapsed < periodSeconds)
        {
            return;
        }

        frameTimes.Sort();
        frameCpu.Sort();
        var statistics = manager.Server?.Statistics;
        var sent = (statistics?.BytesSent ?? 0) - sentAtStart;
        var received = (statistics?.BytesReceived ?? 0) - receivedAtStart;
        var c = CultureInfo.InvariantCulture;
        // The precise count: the cheap one moves in steps of a thread's allocation chunk, too coarse for a few bytes a frame.
        var allocatedNow = GC.GetTotalAllocatedBytes(precise: true);
        var allocated = (allocatedNow - allocatedAtStart) / Math.Max(1, frameTimes.Count);
        var mainPerFrame = mainAllocated / Math.Max(1, frameTimes.Count);
        var collections = GC.CollectionCount(0) - collectionsAtStart;
        Log.Info(string.Create(c, $"{Prefix}frames {frameTimes.Count} frame median {Percentile(frameTimes, 0.5) * 1000:0.000} ms p99 {Percentile(frameTimes, 0.99) * 1000:0.000} ms cpu median {Percentile(frameCpu, 0.5) * 1000:0.000} ms cpu p99 {Percentile(frameCpu, 0.99) * 1000:0.000} ms users {manager.UserCount} received {received / elapsed:0} B/s sent {sent / elapsed:0} B/s allocated {allocated} B/frame main allocated {mainPerFrame} B/frame gen0 {collections} over {elapsed:0.0} s"));
        Restart(now, allocatedNow);
    }

    private static double Percentile(List<double> sorted, double fraction) => sorted.Count == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Count) - 1, 0, sorted.Count - 1)];

    private void Restart(double now, long allocated)
    {
        periodStart = now;
        frameTimes.Clear();
        frameCpu.Clear();
        mainAllocated = 0;
        sentAtStart = manager.Server?.Statistics.BytesSent ?? 0;
        receivedAtStart = manager.Server?.Statistics.BytesReceived ?? 0;
        allocatedAtStart = allocated;
        collectionsAtStart = GC.CollectionCount(0);
    }
}
