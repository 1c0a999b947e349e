namespace Exhibition.Engine.Tweening;

/// <summary>
/// Tweens and callbacks placed on one timeline: <see cref="Append"/> after everything so far,
/// <see cref="Join"/> alongside the last appended element, intervals and callbacks.
/// Nested tweens are driven by the sequence, not by the runner.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> entries = [];
    private double lastStart;
    private double previousLocal = -1;

    internal Sequence(TweenRunner runner)
    {
        Runner = runner;
        SetEase(Ease.Linear);
    }

    private TweenRunner Runner { get; }

    public Sequence Append(Tween tween) => Place(Duration, tween);

    /// <summary>Places the tween at the start time of the previously appended or joined element (tween, interval or callback).</summary>
    public Sequence Join(Tween tween) => Place(lastStart, tween);

    public Sequence Insert(float atSeconds, Tween tween) => Place(atSeconds, tween);

    public Sequence AppendInterval(float seconds)
    {
        lastStart = Duration;
        Duration += Math.Max(0, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        // A callback is an appended element too: a Join after it starts at its time.
        lastStart = Duration;
        entries.Add(new Entry(Duration, null, callback));
        return this;
    }

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        entries.Add(new Entry(atSeconds, null, callback));
        Duration = Math.Max(Duration, atSeconds);
        return this;
    }

    internal override void MarkKilled()
    {
        foreach (var entry in entries)
        {
            entry.Tween?.MarkKilledQuietly();
        }

        base.MarkKilled();
    }

    protected override void Startup()
    {
    }

    protected override void Apply(float fraction, bool loopChanged)
    {
        var local = Easing.Evaluate(Ease, fraction) * (double)Duration;
        if (loopChanged && LoopType != LoopType.Yoyo)
        {
            // A restarted loop passes its callbacks again and replays its tweens from their start,
            // even when one frame spans several loops.
            previousLocal = -1;
            RewindAfter(double.NegativeInfinity);
        }

        // Tweens the time has moved back before are rewound once, before the others play, so a later
        // tween of the same value does not keep overriding an earlier one with its start value.
        RewindAfter(local);

        foreach (var entry in entries)
        {
            if (entry.Tween is { } tween)
            {
                if (local >= entry.Start)
                {
                    tween.GoTo(Math.Min(local - entry.Start, tween.FullDuration));
                }
            }
            else if (Crossed(previousLocal, local, entry.Start))
            {
                try
                {
                    entry.Callback!();
                }
                catch (Exception e)
                {
                    Logging.Log.Exception(e, "sequence callback failed");
                }
            }
        }

        previousLocal = local;
    }

    /// <summary>
    /// Rewinds started tweens that start after <paramref name="time"/> and are not at their start yet, last first, so
    /// the earliest start value wins.
    /// </summary>
    private void RewindAfter(double time)
    {
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            if (entries[i].Tween is { IsStarted: true, Elapsed: > 0 } started && time < entries[i].Start)
            {
                started.GoTo(0);
            }
        }
    }

    private static bool Crossed(double from, double to, double at) =>
        to >= from ? at > from && at <= to : at < from && at >= to;

    private Sequence Place(double start, Tween tween)
    {
        if (tween.Parent is not null || tween.IsKilled)
        {
            throw new InvalidOperationException("A tween can belong to one sequence only.");
        }

        if (double.IsInfinity(tween.FullDuration))
        {
            throw new InvalidOperationException("An endless tween cannot be placed in a sequence.");
        }

        Runner.Detach(tween);
        tween.Parent = this;
        entries.Add(new Entry(start, tween, null));
        lastStart = start;
        Duration = (float)Math.Max(Duration, start + tween.FullDuration);
        return this;
    }

    private readonly record struct Entry(double Start, Tween? Tween, Action? Callback);
}
