using System.Diagnostics;
using Exhibition.App;

namespace Exhibition.Launcher.Hosting;

/// <summary>
/// Steps a host at its target frame rate on the calling thread until it quits, a frame limit is reached,
/// or cancellation is asked for. Sleeping between frames is the pacing itself, not a wait inside a frame.
/// </summary>
public static class FrameLoop
{
    public static void Run(ExhibitionHost host, Func<int> targetFrameRate, int? frameLimit, CancellationToken cancellation, Action<double, double>? frameTimed = null)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var frames = 0;
        while (!cancellation.IsCancellationRequested && !host.Application.QuitRequested)
        {
            var now = clock.Elapsed.TotalSeconds;
            host.Step((float)(now - last));
            last = now;
            frameTimed?.Invoke(clock.Elapsed.TotalSeconds - now, now);
            frames++;
            if (frameLimit is { } limit && frames >= limit)
            {
                break;
            }

            var next = now + (1.0 / Math.Max(1, targetFrameRate()));
            WaitUntil(clock, next, cancellation);
        }
    }

    private static void WaitUntil(Stopwatch clock, double seconds, CancellationToken cancellation)
    {
        var remaining = seconds - clock.Elapsed.TotalSeconds;
        if (remaining > 0.002)
        {
            cancellation.WaitHandle.WaitOne(TimeSpan.FromSeconds(remaining - 0.001));
        }

        while (clock.Elapsed.TotalSeconds < seconds && !cancellation.IsCancellationRequested)
        {
            Thread.SpinWait(64);
        }
    }
}
