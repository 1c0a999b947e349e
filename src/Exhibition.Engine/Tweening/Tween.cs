using Exhibition.Engine.Timing;

namespace Exhibition.Engine.Tweening;

/// <summary>
/// A value change over time on the engine clock: an optional delay, then <see cref="Loops"/> runs of
/// <see cref="Duration"/> seconds each (−1 for endless), restarting or going back and forth.
/// Tweens start advancing in the frame after they are created and are killed when they complete.
/// </summary>
public abstract class Tween
{
    private Action? onStart;
    private Action? onUpdate;
    private Action? onStepComplete;
    private Action? onComplete;
    private Action? onKill;
    private double position;
    private int lastLoop;

    public float Duration { get; protected set; }

    public float Delay { get; private set; }

    /// <summary>How many runs of <see cref="Duration"/>; −1 means endless.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>What the tween changes, so that all tweens of one target can be killed together.</summary>
    public object? Target { get; private set; }

    public bool IgnoreTimeScale { get; private set; }

    public bool AutoKill { get; private set; } = true;

    public bool IsPlaying { get; private set; } = true;

    public bool IsStarted { get; private set; }

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    public bool IsActive => !IsKilled;

    /// <summary>Seconds since the tween began, delay included.</summary>
    public double Elapsed => position;

    /// <summary>The delay plus all loops; infinite for endless tweens.</summary>
    public double FullDuration => Loops < 0 ? double.PositiveInfinity : Delay + ((double)Duration * Loops);

    internal Sequence? Parent { get; set; }

    internal long CreatedFrame { get; set; } = -1;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        Loops = loops == 0 ? 1 : Math.Max(-1, loops);
        LoopType = loopType;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0, seconds);
        return this;
    }

    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Advance on real time instead of scaled game time.</summary>
    public Tween SetUpdate(bool ignoreTimeScale)
    {
        IgnoreTimeScale = ignoreTimeScale;
        return this;
    }

    public Tween SetAutoKill(bool autoKill)
    {
        AutoKill = autoKill;
        return this;
    }

    public Tween OnStart(Action action)
    {
        onStart += action;
        return this;
    }

    public Tween OnUpdate(Action action)
    {
        onUpdate += action;
        return this;
    }

    /// <summary>Called at the end of every loop.</summary>
    public Tween OnStepComplete(Action action)
    {
        onStepComplete += action;
        return this;
    }

    /// <summary>Called once when the last loop ends (also on <see cref="Kill(bool)"/> with complete).</summary>
    public Tween OnComplete(Action action)
    {
        onComplete += action;
        return this;
    }

    public Tween OnKill(Action action)
    {
        onKill += action;
        return this;
    }

    public void Pause() => IsPlaying = false;

    public void Play()
    {
        if (!IsKilled)
        {
            IsPlaying = true;
        }
    }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled)
        {
            return;
        }

        if (complete && !double.IsInfinity(FullDuration))
        {
            GoTo(FullDuration);
        }

        MarkKilled();
    }

    /// <summary>Jumps to the end of the last loop (firing completion) without waiting.</summary>
    public void Complete()
    {
        if (!IsKilled && !double.IsInfinity(FullDuration))
        {
            GoTo(FullDuration);
        }
    }

    /// <summary>Moves to an absolute time (delay included) and applies the value there.</summary>
    public void GoTo(double time)
    {
        if (IsKilled)
        {
            return;
        }

        var full = FullDuration;
        position = Math.Clamp(time, 0, full);
        if (!double.IsInfinity(full) && full - position <= FrameClock.Slack(full))
        {
            // Float frame deltas fall just short of the end; count that as the end.
            position = full;
        }

        if (position < Delay && !IsStarted)
        {
            return;
        }

        if (!IsStarted)
        {
            IsStarted = true;
            lastLoop = 0;
            Startup();
            Invoke(onStart);
        }

        var t = Math.Max(0, position - Delay);
        int loop;
        double fraction;
        if (Duration <= 0)
        {
            loop = Loops < 0 ? 0 : Loops - 1;
            fraction = 1;
        }
        else
        {
            loop = (int)Math.Floor((t + FrameClock.Slack(t)) / Duration);
            var inLoop = Math.Max(0, t - (loop * (double)Duration));
            if (Loops >= 0 && loop >= Loops)
            {
                loop = Loops - 1;
                inLoop = Duration;
            }

            fraction = inLoop / Duration;
        }

        for (var passed = lastLoop; passed < loop; passed++)
        {
            // Finish each loop that ended inside this step, so that its end value and the callbacks
            // near its end are not skipped when a frame crosses the loop boundary.
            Apply(LoopType == LoopType.Yoyo && passed % 2 == 1 ? 0f : 1f, passed != lastLoop);
            Invoke(onStepComplete);
        }

        var loopChanged = loop != lastLoop;
        lastLoop = loop;
        if (LoopType == LoopType.Yoyo && loop % 2 == 1)
        {
            fraction = 1 - fraction;
        }

        Apply((float)fraction, loopChanged);
        Invoke(onUpdate);

        var complete = !double.IsInfinity(full) && position >= full;
        if (complete && !IsComplete)
        {
            IsComplete = true;
            IsPlaying = false;
            Invoke(onStepComplete);
            Invoke(onComplete);
        }
        else if (!complete)
        {
            IsComplete = false;
        }
    }

    internal void Advance(double deltaSeconds) => GoTo(position + deltaSeconds);

    internal void MarkKilledQuietly()
    {
        IsKilled = true;
        IsPlaying = false;
    }

    internal virtual void MarkKilled()
    {
        IsKilled = true;
        IsPlaying = false;
        Invoke(onKill);
    }

    /// <summary>Captures start values; runs once, when the delay is over.</summary>
    protected abstract void Startup();

    /// <summary>Applies the state at <paramref name="fraction"/> (0 .. 1) of one loop, before easing.</summary>
    protected abstract void Apply(float fraction, bool loopChanged);

    private static void Invoke(Action? action)
    {
        if (action is null)
        {
            return;
        }

        try
        {
            action();
        }
        catch (Exception e)
        {
            Logging.Log.Exception(e, "tween callback failed");
        }
    }
}
