namespace Exhibition.Engine.Timing;

/// <summary>
/// The frame clock every timed rule reads: scaled game time advanced once per frame by the loop,
/// plus the unscaled twin for things that must ignore the time scale.
/// </summary>
public sealed class FrameClock
{
    private float timeScale = 1f;

    /// <summary>Scaled seconds since the first frame.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the first frame, ignoring <see cref="TimeScale"/>.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds per physics step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>A frame never advances time by more than this, so a stall does not fire a burst of steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public long FrameCount { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 ? 0 : value;
    }

    /// <summary>
    /// Frame deltas are floats summed in double, so three frames of 0.1f fall just short of 0.3f. A due time is
    /// pulled in by this much (a few millionths of the wait) so that such a wait ends on the frame that reaches it.
    /// </summary>
    public static double Slack(double seconds) => 1e-6 + (Math.Abs(seconds) * 1e-6);

    /// <summary>The scaled time at which a wait of <paramref name="seconds"/> that starts now is over.</summary>
    public double TimeAfter(double seconds) => Time + seconds - Slack(seconds);

    /// <summary>The unscaled time at which a real-time wait of <paramref name="seconds"/> that starts now is over.</summary>
    public double UnscaledTimeAfter(double seconds) => UnscaledTime + seconds - Slack(seconds);

    internal void Advance(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta))
        {
            realDelta = 0;
        }

        if (realDelta > MaximumDeltaTime)
        {
            realDelta = MaximumDeltaTime;
        }

        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * timeScale;
        UnscaledTime += realDelta;
        Time += DeltaTime;
        FrameCount++;
    }
}
