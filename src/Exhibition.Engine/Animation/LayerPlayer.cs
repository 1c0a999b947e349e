/*
 * Plays one compiled layer by keeping a current state, an optional next state and the time spent
 * in each. Advance moves these times, ends a finished cross-fade and then fires at most one
 * transition, whose used triggers it clears in the caller's value array. Play and CrossFade change
 * the state directly, and Fire goes through CrossFade as well. Sample only reads the times and
 * turns them into a pose, so it shows whatever the last of these calls left.
 */
namespace Exhibition.Engine.Animation;

/// <summary>
/// The running state of one layer: the current state and its time, and during a cross-fade the state fading in.
/// A cross-fade interrupted by a transition from any state fades on from a snapshot of the blended pose.
/// </summary>
internal sealed class LayerPlayer
{
    private readonly LayerGraph graph;
    private readonly Pose source = new();
    private readonly Pose target = new();
    /// <summary>
    /// The blended pose at the moment a cross-fade was interrupted. It stands in for the current
    /// state's pose while sourceFrozen is set.
    /// </summary>
    private readonly Pose frozen = new();
    /// <summary>
    /// Takes the blend in Snapshot, so that frozen is not written while Sample may still be reading
    /// it as the source.
    /// </summary>
    private readonly Pose frozenScratch = new();
    private bool sourceFrozen;
    /// <summary>
    /// Together with duration this counts only while Next is set, which is why Play can leave both
    /// as they are.
    /// </summary>
    private float elapsed;
    private float duration;

    public LayerPlayer(LayerGraph graph)
    {
        this.graph = graph;
        Weight = graph.Weight;
        Current = graph.DefaultState;
    }

    public LayerGraph Graph => graph;

    public float Weight { get; set; }

    public int Current { get; private set; }

    /// <summary>Seconds played in the current state.</summary>
    public float CurrentTime { get; private set; }

    /// <summary>The state fading in, or -1.</summary>
    public int Next { get; private set; } = -1;

    public float NextTime { get; private set; }

    public bool InTransition => Next >= 0;

    public float TransitionProgress => InTransition && duration > 0 ? Math.Clamp(elapsed / duration, 0f, 1f) : 0f;

    /// <summary>
    /// Not wrapped at the end of a loop: 5 seconds into a 2-second state gives 2.5. The exit time
    /// tests rely on this to tell the loops apart.
    /// </summary>
    public float NormalizedTime(int state, float time) => time / graph.States[state].Length;

    /// <summary>
    /// Drops any cross-fade in progress. The start is given in play-throughs but kept in seconds,
    /// so 0.5 in a 2-second state sets CurrentTime to 1.
    /// </summary>
    public void Play(int state, float normalizedTime)
    {
        Current = state;
        CurrentTime = normalizedTime * graph.States[state].Length;
        Next = -1;
        sourceFrozen = false;
    }

    public void CrossFade(int state, float seconds, float normalizedOffset)
    {
        if (seconds <= 0f)
        {
            Play(state, normalizedOffset);
            return;
        }

        if (InTransition)
        {
            // The snapshot must come first, because it samples the old Current, Next and elapsed
            // that the lines below replace. Afterwards the old Next becomes Current for timing and
            // exit times only, while its pose is taken from the snapshot, so the picture doesn't
            // jump.
            Snapshot();
            Current = Next;
            CurrentTime = NextTime;
        }

        Next = state;
        NextTime = normalizedOffset * graph.States[state].Length;
        elapsed = 0f;
        duration = seconds;
    }

    /// <summary>Moves time on by <paramref name="dt"/> seconds, then fires the first transition that may fire.</summary>
    public void Advance(float dt, ParameterValue[] values, ParameterSlot[] slots)
    {
        var speed = graph.States[Current].Speed;
        CurrentTime += dt * speed;
        if (InTransition)
        {
            NextTime += dt * graph.States[Next].Speed;
            elapsed += dt;
            if (elapsed >= duration)
            {
                Current = Next;
                CurrentTime = NextTime;
                // The speed must follow the new current state, because it is used below to work
                // out where that state stood before this step.
                speed = graph.States[Current].Speed;
                Next = -1;
                sourceFrozen = false;
            }
        }

        var state = graph.States[Current];
        var now = NormalizedTime(Current, CurrentTime);
        // Start of this step in normalised time. With a length of 1 second, a speed of 2, a dt of
        // 0.1 and CurrentTime now at 0.6, before is 0.4 and now is 0.6.
        var before = NormalizedTime(Current, CurrentTime - (dt * speed));
        // During a cross-fade the state fading in counts as the one playing, so a transition from
        // any state may lead back to the state that is fading out. Exit times are still measured
        // on Current.
        var playing = InTransition ? Next : Current;
        foreach (var transition in graph.AnyState)
        {
            if (!transition.CanTransitionToSelf && transition.Destination == playing)
            {
                continue;
            }

            if (CanFire(transition, state, before, now, values, slots))
            {
                Fire(transition, values);
                return;
            }
        }

        // The current state's own transitions wait until the cross-fade is over. One that ended in
        // this step has already cleared Next, so the new state's transitions are tested at once.
        if (InTransition)
        {
            return;
        }

        foreach (var transition in state.Transitions)
        {
            if (CanFire(transition, state, before, now, values, slots))
            {
                Fire(transition, values);
                return;
            }
        }
    }

    /// <summary>Writes this layer's pose (blended during a cross-fade) into <paramref name="pose"/>.</summary>
    public void Sample(Pose pose)
    {
        if (!InTransition)
        {
            SampleState(Current, CurrentTime, pose);
            return;
        }

        if (sourceFrozen)
        {
            source.CopyFrom(frozen);
        }
        else
        {
            SampleState(Current, CurrentTime, source);
        }

        SampleState(Next, NextTime, target);
        pose.Blend(source, target, TransitionProgress);
    }

    private void SampleState(int state, float time, Pose pose)
    {
        if (graph.States[state].Clip is { } clip)
        {
            clip.Sample(time, pose);
        }
        else
        {
            // The pose buffers are reused, so without a reset a state with no clip would show what
            // was sampled into them before.
            pose.Reset();
        }
    }

    /// <summary>
    /// The exit time and all conditions must hold in the same step. The arrays values and slots are
    /// both read with the condition's parameter index, so they must run in parallel.
    /// </summary>
    private static bool CanFire(TransitionGraph transition, StateGraph state, float before, float now, ParameterValue[] values, ParameterSlot[] slots)
    {
        if (transition.HasExitTime && !ExitTimeReached(transition.ExitTime, state.Loop, before, now))
        {
            return false;
        }

        foreach (var condition in transition.Conditions)
        {
            if (!Holds(condition, values[condition.Parameter], slots[condition.Parameter].Type))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A played-once state may leave any time after its exit time; a looping one when a loop passes it (or the first time, for exit times of 1 and more).</summary>
    private static bool ExitTimeReached(float exitTime, bool loop, float before, float now)
    {
        if (now < exitTime)
        {
            return false;
        }

        if (!loop)
        {
            return true;
        }

        if (exitTime >= 1f)
        {
            // True only in the step that crosses the exit time. For 2, a step from 1.9 to 2.05
            // passes and the next one doesn't, even if a condition held the transition back the
            // first time.
            return before < exitTime;
        }

        // Shifting by the exit time makes the floor rise by one at each pass. For 0.75, a step
        // from 1.7 to 1.8 compares floor(0.95) = 0 with floor(1.05) = 1 and passes; a step from
        // 1.8 to 1.9 compares 1 with 1 and doesn't.
        return MathF.Floor(before - exitTime) < MathF.Floor(now - exitTime);
    }

    /// <summary>
    /// Triggers are read through Bool like plain bools. Equal and NotEqual compare as ints and cut
    /// off the threshold's fraction.
    /// </summary>
    private static bool Holds(ConditionGraph condition, ParameterValue value, AnimatorParameterType type)
    {
        var number = type == AnimatorParameterType.Int ? value.Int : value.Float;
        return condition.Mode switch
        {
            AnimatorConditionMode.If => value.Bool,
            AnimatorConditionMode.IfNot => !value.Bool,
            AnimatorConditionMode.Greater => number > condition.Threshold,
            AnimatorConditionMode.Less => number < condition.Threshold,
            AnimatorConditionMode.Equal => value.Int == (int)condition.Threshold,
            AnimatorConditionMode.NotEqual => value.Int != (int)condition.Threshold,
            _ => false,
        };
    }

    private void Fire(TransitionGraph transition, ParameterValue[] values)
    {
        // Writes into the array element itself, so whoever reads the same array next finds the
        // trigger unset.
        foreach (var trigger in transition.Triggers)
        {
            values[trigger].Bool = false;
        }

        CrossFade(transition.Destination, transition.Duration, transition.Offset);
    }

    private void Snapshot()
    {
        Sample(frozenScratch);
        frozen.CopyFrom(frozenScratch);
        sourceFrozen = true;
    }
}

/// <summary>The value of one parameter; which field counts follows the parameter's type.</summary>
internal struct ParameterValue
{
    public float Float;
    public int Int;
    public bool Bool;
}
