using System.Collections;
using Exhibition.Engine.Objects;

namespace Exhibition.Engine.Routines;

/// <summary>A running resumable routine. Its handle is used to stop it or to wait for it.</summary>
public sealed class Routine : IYieldCondition
{
    internal readonly Stack<IEnumerator> Frames = new();

    internal Routine(IEnumerator body, Component? owner)
    {
        Frames.Push(body);
        Owner = owner;
    }

    public Component? Owner { get; }

    public bool IsRunning { get; private set; } = true;

    public bool IsDone => !IsRunning;

    internal WaitKind Kind { get; set; }

    internal double ResumeAt { get; set; }

    internal object? Awaited { get; set; }

    /// <summary>The frame of the last yield; a routine never resumes in that frame (except at its end).</summary>
    internal long YieldFrame { get; set; } = -1;

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        End();
    }

    internal void End()
    {
        IsRunning = false;
        Frames.Clear();
        Awaited = null;
        Owner?.ForgetRoutine(this);
    }
}

internal enum WaitKind
{
    NextFrame,
    ScaledTime,
    RealTime,
    Until,
    While,
    Condition,
    Task,
    EndOfFrame,
}
