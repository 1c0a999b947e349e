/*
 * Runs the character controller against the real avatar state machine instead of a fake animator,
 * to check that keys lead to the right states and that gestures end when the avatar walks. The
 * constructor builds one avatar whose NetworkAnimator passes calls through a counting relay to the
 * same animator. Tests then hold keys, step the scene and read the current state name or the
 * recorded triggers.
 */
using System.Numerics;
using Exhibition.Avatar.Characters;
using Exhibition.Character;
using Exhibition.Engine.Animation;
using Exhibition.Engine.Input;
using Exhibition.Engine.Navigation;
using Exhibition.Engine.Physics;
using Exhibition.Networking.Components;
using Exhibition.Networking.Messages;

namespace Exhibition.Tests.Character;

/// <summary>The controller on the avatars' own state machine, through the animator relay as on the local visitor's avatar.</summary>
public sealed class AnimatorAdapterTests
{
    private readonly MovementScene scene = new();
    private readonly Animator animator;
    private readonly CharacterControllerV2 controller;
    private readonly CountingRelay relay;

    public AnimatorAdapterTests()
    {
        var avatar = scene.World.CreatePersistentObject("Avatar");
        avatar.AddComponent<CharacterMover>().Center = new Vector3(0, 1, 0);
        avatar.AddComponent<NavAgent>();
        animator = avatar.AddComponent(new Animator { Controller = AvatarAnimatorController.Controller });
        relay = new CountingRelay(new AnimatorBinding(animator));
        avatar.AddComponent<NetworkAnimator>().Animator = relay;
        // The animator and the relay are on the avatar before the controller is added, and the
        // step at the end of the constructor lets it start with them in place.
        controller = avatar.AddComponent<CharacterControllerV2>();
        controller.input = scene.Provider;
        controller.agentCamera = scene.Camera;
        foreach (var (trigger, key) in AvatarAnimatorController.GestureKeys)
        {
            controller.gestureAnimations.Add(new CharacterGestureAnimation(trigger, key));
        }

        scene.Step();
    }

    private string Playing => animator.GetCurrentStateName(0);

    [Fact]
    public void It_finds_the_avatar_s_animator_and_relay_at_start()
    {
        Assert.IsType<AnimatorAdapter>(controller.animator);
        Assert.NotNull(controller.networkAnimator);
    }

    [Fact]
    public void Walking_and_turning_play_their_states_and_stopping_idles()
    {
        scene.Input.Hold(Key.W);
        scene.Step(15);
        Assert.Equal("forward", Playing);

        scene.Input.Release(Key.W);
        scene.Input.Hold(Key.A);
        // The state name is read only after several frames, which gives the state machine time to
        // leave the previous state.
        scene.Step(15);
        Assert.Equal("left", Playing);

        scene.Input.Release(Key.A);
        scene.Step(20);
        Assert.Equal("idle", Playing);
    }

    [Fact]
    public void A_gesture_after_a_walk_plays_in_full_and_a_direction_cuts_it_short()
    {
        // Walking leaves a reset waiting (nothing uses it while walking); the gesture key clears it first.
        scene.Hold(15, Key.W);
        scene.Step(20);
        Assert.Equal("idle", Playing);
        Assert.True(animator.IsTriggerSet(controller.resetGestureTrigger));

        scene.Hold(1, Key.Alpha1);
        scene.Step(50);
        Assert.Equal("wave", Playing);
        // Fifty frames on, the gesture is still not blending out, as it would be if the reset left
        // over from the walk had taken effect.
        Assert.False(animator.IsInTransition(0));

        scene.Hold(15, Key.D);
        Assert.Equal("right", Playing);
        // With root motion off, the animation does not move the avatar on top of the controller's
        // own walking.
        Assert.False(animator.ApplyRootMotion);
    }

    [Fact]
    public void A_walk_that_cuts_a_gesture_short_relays_one_reset_not_one_a_frame()
    {
        // The relay receives triggers as hashes, so the name is hashed the same way to be counted.
        var reset = StableHash.ParameterHash(controller.resetGestureTrigger);
        scene.Hold(1, Key.Alpha1);
        scene.Step(30);
        Assert.Equal("wave", Playing);

        scene.Hold(30, Key.W);
        Assert.Equal("forward", Playing);
        // W was held for 30 frames, so a reset sent on each of them would give a count far above
        // 1.
        Assert.Equal(1, relay.Triggers.Count(t => t == reset));

        // After the walk the next gesture is ended on every client again.
        scene.Input.Release(Key.W);
        scene.Step(20);
        scene.Hold(1, Key.Alpha2);
        scene.Step(30);
        Assert.Equal("clap", Playing);
        scene.Hold(30, Key.D);
        Assert.Equal("right", Playing);
        // The list is not cleared between the walks, so this is the first walk's reset plus one
        // for the second.
        Assert.Equal(2, relay.Triggers.Count(t => t == reset));
    }

    /// <summary>Passes everything to the avatar's animator and records the triggers the relay set.</summary>
    private sealed class CountingRelay(AnimatorBinding inner) : IAnimatorParameters, IAnimatorTriggerReset
    {
        public List<int> Triggers { get; } = [];

        public void SetInteger(int nameHash, int value) => inner.SetInteger(nameHash, value);

        public void SetFloat(int nameHash, float value) => inner.SetFloat(nameHash, value);

        public void SetBool(int nameHash, bool value) => inner.SetBool(nameHash, value);

        /// <summary>
        /// Recorded before it is passed on. ResetTrigger records nothing, so clearing a waiting
        /// trigger does not raise the count.
        /// </summary>
        public void SetTrigger(int nameHash)
        {
            Triggers.Add(nameHash);
            inner.SetTrigger(nameHash);
        }

        public void ResetTrigger(int nameHash) => inner.ResetTrigger(nameHash);
    }
}
