using Exhibition.App;
using Exhibition.Engine.Timing;

namespace Exhibition.Launcher.Hosting;

/// <summary>
/// Steps a host at its target frame rate on the calling thread until it quits, a frame limit is reached,
/// or cancellation is asked for. Time is the host's engine time source. Sleeping between frames is the pacing
/// itself, not a wait inside a frame.
/// </summary>
public static class FrameLoop
{
    /// <summary>Steps the host; <paramref name="frameTimed"/> hears after each frame what it cost.</summary>
    public static void Run(ExhibitionHost host, Func<int> targetFrameRate, int? frameLimit, CancellationToken cancellation, Action<FrameTiming>? frameTimed = null)
    {
        var time = host.Resolve<ITimeSource>();
        var last = time.Seconds;
        var frames = 0;
        while (!cancellation.IsCancellationRequested && !host.Application.QuitRequested)
        {
            var now = time.Seconds;
            var cpu = frameTimed is null ? 0 : ThreadCpuTime.Seconds;
            var allocated = frameTimed is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
            host.Step((float)(now - last));
            last = now;
            frameTimed?.Invoke(new FrameTiming(time.Seconds - now, now, ThreadCpuTime.Seconds - cpu, GC.GetAllocatedBytesForCurrentThread() - allocated));
            frames++;
            if (frameLimit is { } limit && frames >= limit)
            {
                break;
            }

            var next = now + (1.0 / Math.Max(1, targetFrameRate()));
            WaitUntil(time, next, cancellation, spin: true);
        }
    }

    /// <summary>
    /// Sleeps until <paramref name="seconds"/> on <paramref name="time"/>, or cancellation; with <paramref name="spin"/> the
    /// last millisecond is spun for a precise frame start.
    /// </summary>
    public static void WaitUntil(ITimeSource time, double seconds, CancellationToken cancellation, bool spin)
    {
        var remaining = seconds - time.Seconds;
        if (remaining > 0.002)
        {
            cancellation.WaitHandle.WaitOne(TimeSpan.FromSeconds(remaining - 0.001));
        }

        while (spin && time.Seconds < seconds && !cancellation.IsCancellationRequested)
        {
            Thread.SpinWait(64);
        }
    }
}
