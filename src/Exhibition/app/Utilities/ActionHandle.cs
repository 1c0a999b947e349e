namespace Exhibition.App;

/// <summary>Identifies a timed action started on the <see cref="ActionAgent"/>; used only to stop it.</summary>
public sealed class ActionHandle
{
    internal ActionHandle()
    {
    }

    internal ActionKind Kind { get; init; }

    internal Action Method { get; init; } = static () => { };

    internal Func<bool>? Prediction { get; init; }

    internal float Duration { get; init; }

    internal double DueTime { get; set; }

    internal long CreatedFrame { get; set; }

    /// <summary>False once the action has ended or been stopped.</summary>
    public bool IsRunning { get; internal set; } = true;
}

internal enum ActionKind
{
    Delay,
    Repeat,
    WaitUntil,
}
