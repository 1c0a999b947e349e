using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Timing;

namespace Exhibition.App;

/// <summary>
/// Gives plain classes delays, endless repeats, wait-until conditions and frame hooks. Timing reads the
/// scaled frame clock and every check happens once per frame, so an action runs on the first frame at
/// or after its time and never earlier. It lives on an object that survives scene changes.
/// </summary>
public sealed class ActionAgent(FrameClock clock) : Component
{
    private readonly List<ActionHandle> actions = [];
    private readonly FrameHook onUpdate = new();
    private readonly FrameHook onLateUpdate = new();
    private readonly FrameHook onFixedUpdate = new();
    private bool anyStopped;

    /// <summary>Called once per frame. An action added twice is called twice.</summary>
    public event Action OnUpdate
    {
        add => onUpdate.Add(value);
        remove => onUpdate.Remove(value);
    }

    /// <summary>Called once per frame after all per-frame updates.</summary>
    public event Action OnLateUpdate
    {
        add => onLateUpdate.Add(value);
        remove => onLateUpdate.Remove(value);
    }

    /// <summary>Called once per physics step.</summary>
    public event Action OnFixedUpdate
    {
        add => onFixedUpdate.Add(value);
        remove => onFixedUpdate.Remove(value);
    }

    public int RunningCount => actions.Count;

    /// <summary>Calls <paramref name="method"/> once, <paramref name="duration"/> seconds from now (a 0 delay runs in a later frame).</summary>
    public ActionHandle Delay(Action method, float duration) =>
        Add(new ActionHandle { Kind = ActionKind.Delay, Method = method, Duration = duration, DueTime = clock.TimeAfter(duration), CreatedFrame = clock.FrameCount });

    /// <summary>Calls <paramref name="method"/> every <paramref name="duration"/> seconds for ever, at once first when <paramref name="start"/> is true.</summary>
    public ActionHandle Repeat(Action method, float duration, bool start)
    {
        var handle = new ActionHandle { Kind = ActionKind.Repeat, Method = method, Duration = duration };
        if (start && !Call(handle, method))
        {
            return handle;
        }

        handle.DueTime = clock.TimeAfter(duration);
        handle.CreatedFrame = clock.FrameCount;
        return Add(handle);
    }

    /// <summary>Checks <paramref name="prediction"/> once per frame from this frame on; calls <paramref name="OnComplete"/> the first time it holds.</summary>
    public ActionHandle WaitUntil(Action OnComplete, Func<bool> prediction) =>
        Add(new ActionHandle { Kind = ActionKind.WaitUntil, Method = OnComplete, Prediction = prediction, CreatedFrame = -1 });

    /// <summary>Ends the routine; an action that has not run yet will not run. Stopping an ended routine does nothing.</summary>
    public void StopAction(ActionHandle? handle)
    {
        if (handle is null || !handle.IsRunning)
        {
            return;
        }

        handle.IsRunning = false;
        anyStopped = true;
    }

    protected override void Update()
    {
        onUpdate.Invoke();
    }

    protected override void LateUpdate()
    {
        // Timed actions are checked after every Update of the frame, so a wait-until started during
        // this frame's updates is first evaluated in this same frame.
        Tick();
        onLateUpdate.Invoke();
    }

    protected override void FixedUpdate()
    {
        onFixedUpdate.Invoke();
    }

    private ActionHandle Add(ActionHandle handle)
    {
        actions.Add(handle);
        return handle;
    }

    private void Tick()
    {
        var now = clock.Time;
        var frame = clock.FrameCount;
        var count = actions.Count;
        for (var i = 0; i < count; i++)
        {
            var handle = actions[i];
            if (!handle.IsRunning || handle.CreatedFrame == frame)
            {
                continue;
            }

            switch (handle.Kind)
            {
                case ActionKind.Delay:
                    if (now >= handle.DueTime)
                    {
                        handle.IsRunning = false;
                        anyStopped = true;
                        Call(handle, handle.Method);
                    }

                    break;
                case ActionKind.Repeat:
                    if (now >= handle.DueTime && Call(handle, handle.Method))
                    {
                        // The next wait begins after this call, so calls drift rather than catch up.
                        handle.DueTime = clock.TimeAfter(handle.Duration);
                        handle.CreatedFrame = frame;
                    }

                    break;
                case ActionKind.WaitUntil:
                    if (Predict(handle))
                    {
                        handle.IsRunning = false;
                        anyStopped = true;
                        Call(handle, handle.Method);
                    }

                    break;
            }
        }

        if (anyStopped)
        {
            actions.RemoveAll(static a => !a.IsRunning);
            anyStopped = false;
        }
    }

    private bool Predict(ActionHandle handle)
    {
        try
        {
            return handle.Prediction!();
        }
        catch (Exception e)
        {
            Log.Exception(e, "wait-until condition failed");
            handle.IsRunning = false;
            anyStopped = true;
            return false;
        }
    }

    /// <summary>Runs the action; an error ends only this routine.</summary>
    private bool Call(ActionHandle handle, Action method)
    {
        try
        {
            method();
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, "action failed");
            handle.IsRunning = false;
            anyStopped = true;
            return false;
        }
    }
}
