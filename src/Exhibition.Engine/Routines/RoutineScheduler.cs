using System.Collections;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Timing;

namespace Exhibition.Engine.Routines;

/// <summary>
/// Runs resumable routines written as iterators. A routine runs at once up to its first yield, then
/// resumes once per frame after the update phase when what it yielded is satisfied, never in the frame in
/// which it yielded (so a null yield waits exactly one frame wherever the routine runs):
/// null (next frame), <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/>,
/// <see cref="WaitWhile"/>, <see cref="WaitForEndOfFrame"/>, a nested iterator, another <see cref="Routine"/>,
/// an <see cref="IYieldCondition"/> or a task. An error inside a routine ends only that routine.
/// </summary>
public sealed class RoutineScheduler(FrameClock clock)
{
    private readonly List<Routine> running = [];
    private readonly List<Routine> endOfFrame = [];

    public int Count => running.Count;

    public Routine Start(IEnumerator body, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(body, owner);
        Advance(routine);
        if (routine.IsRunning)
        {
            running.Add(routine);
        }

        return routine;
    }

    /// <summary>Resumes every routine whose wait is over; routines started during this call wait for the next frame.</summary>
    internal void Tick()
    {
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = running[i];
            if (routine.IsRunning && routine.Kind != WaitKind.EndOfFrame && routine.YieldFrame != clock.FrameCount && Ready(routine))
            {
                Advance(routine);
            }
        }

        RemoveEnded();
    }

    internal void TickEndOfFrame()
    {
        endOfFrame.Clear();
        foreach (var routine in running)
        {
            if (routine.IsRunning && routine.Kind == WaitKind.EndOfFrame)
            {
                endOfFrame.Add(routine);
            }
        }

        foreach (var routine in endOfFrame)
        {
            if (routine.IsRunning)
            {
                Advance(routine);
            }
        }

        RemoveEnded();
    }

    private void RemoveEnded()
    {
        var write = 0;
        for (var read = 0; read < running.Count; read++)
        {
            var routine = running[read];
            if (routine.IsRunning)
            {
                running[write++] = routine;
            }
        }

        if (write < running.Count)
        {
            running.RemoveRange(write, running.Count - write);
        }
    }

    private bool Ready(Routine routine)
    {
        switch (routine.Kind)
        {
            case WaitKind.NextFrame:
                return true;
            case WaitKind.ScaledTime:
                return clock.Time >= routine.ResumeAt;
            case WaitKind.RealTime:
                return clock.UnscaledTime >= routine.ResumeAt;
            case WaitKind.Until:
                return Evaluate(routine, ((WaitUntil)routine.Awaited!).Condition, expected: true);
            case WaitKind.While:
                return Evaluate(routine, ((WaitWhile)routine.Awaited!).Condition, expected: false);
            case WaitKind.Condition:
                return ((IYieldCondition)routine.Awaited!).IsDone;
            case WaitKind.Task:
                return ((Task)routine.Awaited!).IsCompleted;
            default:
                return true;
        }
    }

    private static bool Evaluate(Routine routine, Func<bool> condition, bool expected)
    {
        try
        {
            return condition() == expected;
        }
        catch (Exception e)
        {
            Log.Exception(e, "routine condition failed");
            routine.End();
            return false;
        }
    }

    private void Advance(Routine routine)
    {
        while (routine.IsRunning)
        {
            var frame = routine.Frames.Peek();
            bool moved;
            try
            {
                moved = frame.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, "routine failed");
                routine.End();
                return;
            }

            if (!routine.IsRunning)
            {
                // The routine stopped itself.
                return;
            }

            if (!moved)
            {
                routine.Frames.Pop();
                if (routine.Frames.Count == 0)
                {
                    routine.End();
                    return;
                }

                continue;
            }

            if (Wait(routine, frame.Current))
            {
                return;
            }
        }
    }

    /// <summary>Records what the routine waits on; false when it should go on at once (a nested iterator).</summary>
    private bool Wait(Routine routine, object? yielded)
    {
        routine.Awaited = yielded;
        routine.YieldFrame = clock.FrameCount;
        switch (yielded)
        {
            case null:
                routine.Kind = WaitKind.NextFrame;
                return true;
            case WaitForSeconds seconds:
                routine.Kind = WaitKind.ScaledTime;
                routine.ResumeAt = clock.TimeAfter(seconds.Seconds);
                return true;
            case WaitForSecondsRealtime real:
                routine.Kind = WaitKind.RealTime;
                routine.ResumeAt = clock.UnscaledTimeAfter(real.Seconds);
                return true;
            case WaitUntil:
                routine.Kind = WaitKind.Until;
                return true;
            case WaitWhile:
                routine.Kind = WaitKind.While;
                return true;
            case WaitForEndOfFrame:
                routine.Kind = WaitKind.EndOfFrame;
                return true;
            case IYieldCondition:
                routine.Kind = WaitKind.Condition;
                return true;
            case Task:
                routine.Kind = WaitKind.Task;
                return true;
            case IEnumerator nested:
                routine.Frames.Push(nested);
                return false;
            default:
                routine.Kind = WaitKind.NextFrame;
                return true;
        }
    }
}
