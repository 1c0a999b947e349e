/*
 * Builds a one-layer animation state machine when the class is initialised and shares it through a
 * static field. Create pairs the clips of AvatarClips with states, wires walking and turning
 * through any-state transitions that test parameters, then adds a trigger, a state and an
 * any-state transition per gesture. Other code drives it by parameter name, so the constants and
 * gesture names must match what that code sets. The finished controller is validated before it is
 * published.
 */
using Exhibition.Engine.Animation;
using Exhibition.Engine.Input;

namespace Exhibition.Avatar.Characters;

/// <summary>
/// The avatars' state machine. The integer "state" picks idle (0), forward (1), backward (2), left (3) or right (4);
/// the bools "forward" and "idle" do the same for wandering avatars; each gesture trigger plays its gesture once,
/// and "reset" ends a gesture early. Walking or turning interrupts a gesture.
/// </summary>
public static class AvatarAnimatorController
{
    public const string StateParameter = "state";
    public const string ForwardParameter = "forward";
    public const string IdleParameter = "idle";
    public const string ResetTrigger = "reset";
    /// <summary>
    /// Same text as IdleParameter, but this names a state and that one a bool parameter.
    /// </summary>
    public const string IdleState = "idle";

    /// <summary>The gesture triggers, each also the name of its state.</summary>
    public static readonly IReadOnlyList<string> Gestures = ["wave", "clap", "point", "bow"];

    /// <summary>The keys the avatar template gives the gestures: 1 to 4 in the order above.</summary>
    public static readonly IReadOnlyList<(string Trigger, Key Key)> GestureKeys =
        [("wave", Key.Alpha1), ("clap", Key.Alpha2), ("point", Key.Alpha3), ("bow", Key.Alpha4)];

    private const float LocomotionFade = 0.2f;

    /// <summary>
    /// Static initialisers run in textual order and Create reads Gestures, so this field must stay
    /// below that list; above it, Gestures would still be null.
    /// </summary>
    public static readonly AnimatorController Controller = Create();

    private static AnimatorController Create()
    {
        // Either parameter can start the forward state, so going idle looks at both: state back at
        // 0 and forward off.
        var stopped = new AnimatorCondition[] { AnimatorCondition.IntEquals(StateParameter, 0), AnimatorCondition.IfNot(ForwardParameter) };
        var toIdle = new AnimatorTransition(IdleState) { Conditions = stopped, Duration = 0.25f };
        // Matched to Gestures by index, so a different order plays the wrong clip and a shorter
        // array throws in the loop below.
        var gestureClips = new[] { AvatarClips.Wave, AvatarClips.Clap, AvatarClips.Point, AvatarClips.Bow };

        var states = new List<AnimatorState>
        {
            new(IdleState, AvatarClips.Idle),
            new("forward", AvatarClips.Forward) { Transitions = [toIdle] },
            new("backward", AvatarClips.Backward) { Transitions = [toIdle] },
            new("left", AvatarClips.TurnLeft) { Transitions = [toIdle] },
            new("right", AvatarClips.TurnRight) { Transitions = [toIdle] },
        };
        // Forward has two entries, one per parameter, so that either one alone is enough to start
        // it.
        var any = new List<AnimatorTransition>
        {
            new("forward") { Conditions = [AnimatorCondition.IntEquals(StateParameter, 1)], Duration = LocomotionFade },
            new("forward") { Conditions = [AnimatorCondition.If(ForwardParameter)], Duration = LocomotionFade },
            new("backward") { Conditions = [AnimatorCondition.IntEquals(StateParameter, 2)], Duration = LocomotionFade },
            new("left") { Conditions = [AnimatorCondition.IntEquals(StateParameter, 3)], Duration = LocomotionFade },
            new("right") { Conditions = [AnimatorCondition.IntEquals(StateParameter, 4)], Duration = LocomotionFade },
        };
        var parameters = new List<AnimatorParameter>
        {
            AnimatorParameter.Int(StateParameter),
            AnimatorParameter.Bool(ForwardParameter),
            AnimatorParameter.Bool(IdleParameter, true),
            AnimatorParameter.Trigger(ResetTrigger),
        };

        for (var i = 0; i < Gestures.Count; i++)
        {
            parameters.Add(AnimatorParameter.Trigger(Gestures[i]));
            states.Add(new AnimatorState(Gestures[i], gestureClips[i])
            {
                Transitions =
                [
                    new AnimatorTransition(IdleState) { Conditions = [AnimatorCondition.If(ResetTrigger)], Duration = 0.25f },
                    new AnimatorTransition(IdleState) { HasExitTime = true, ExitTime = 1f, Duration = 0.3f },
                ],
            });
            // Being an any-state transition, this can start a gesture from walking or from another
            // gesture, not just from idle.
            any.Add(new AnimatorTransition(Gestures[i]) { Conditions = [AnimatorCondition.If(Gestures[i])], Duration = 0.25f });
        }

        var controller = new AnimatorController
        {
            Name = "Avatar",
            Parameters = parameters,
            Layers = [new AnimatorLayer("Base", IdleState) { States = states, AnyStateTransitions = any }],
        };
        // Runs during static initialisation, so an exception here reaches the first user of the
        // class as a TypeInitializationException.
        controller.Validate();
        return controller;
    }
}
