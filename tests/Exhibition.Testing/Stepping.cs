namespace Exhibition.Testing;

/// <summary>
/// The one way tests step frames until something holds: by frame count where everything happens inside the frames
/// (the in-memory transport, scripted fakes), and by real time where sockets or a real back end answer between them.
/// </summary>
public static class Stepping
{
    /// <summary>Steps until the condition holds, at most <paramref name="maxFrames"/> frames; true when it held.</summary>
    public static bool Until(Func<bool> condition, Action step, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            step();
        }

        return condition();
    }

    /// <summary>
    /// As <see cref="Until"/>, pausing <paramref name="millisecondsBetweenFrames"/> after each frame so I/O threads can run.
    /// With <paramref name="frameSeconds"/> the frames never run ahead of the wall clock, as in the program: a limit of
    /// N frames then gives sockets and a back end at least N frames' worth of real time, however fast frames step.
    /// </summary>
    public static async Task<bool> UntilAsync(Func<bool> condition, Action step, int maxFrames, int millisecondsBetweenFrames = 1, double frameSeconds = 0)
    {
        var pace = new Pace(frameSeconds, millisecondsBetweenFrames);
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            step();
            await pace.NextAsync().ConfigureAwait(false);
        }

        return condition();
    }

    /// <summary>Steps <paramref name="frames"/> frames, pausing after each as <see cref="UntilAsync"/> does.</summary>
    public static async Task FramesAsync(int frames, Action step, int millisecondsBetweenFrames = 1, double frameSeconds = 0)
    {
        var pace = new Pace(frameSeconds, millisecondsBetweenFrames);
        for (var i = 0; i < frames; i++)
        {
            step();
            await pace.NextAsync().ConfigureAwait(false);
        }
    }

    /// <summary>Steps a frame every few milliseconds until the condition holds or <paramref name="realLimit"/> of real time has passed.</summary>
    public static async Task<bool> UntilRealAsync(Func<bool> condition, Action step, TimeSpan realLimit, int millisecondsBetweenFrames = 5)
    {
        var started = TimeProvider.System.GetTimestamp();
        while (!condition())
        {
            if (TimeProvider.System.GetElapsedTime(started) >= realLimit)
            {
                return false;
            }

            step();
            await Task.Delay(millisecondsBetweenFrames).ConfigureAwait(false);
        }

        return true;
    }

    /// <summary>The pause after a frame: at least the given milliseconds, and long enough that frame time stays behind real time.</summary>
    private sealed class Pace(double frameSeconds, int milliseconds)
    {
        private readonly long started = TimeProvider.System.GetTimestamp();
        private long frames;

        public Task NextAsync()
        {
            frames++;
            var ahead = (frames * frameSeconds) - TimeProvider.System.GetElapsedTime(started).TotalSeconds;
            return Task.Delay(TimeSpan.FromMilliseconds(Math.Max(milliseconds, ahead * 1000)));
        }
    }
}
