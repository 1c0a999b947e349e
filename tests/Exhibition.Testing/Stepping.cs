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

    /// <summary>As <see cref="Until"/>, pausing <paramref name="millisecondsBetweenFrames"/> after each frame so I/O threads can run.</summary>
    public static async Task<bool> UntilAsync(Func<bool> condition, Action step, int maxFrames, int millisecondsBetweenFrames = 1)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            step();
            await Task.Delay(millisecondsBetweenFrames).ConfigureAwait(false);
        }

        return condition();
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
}
