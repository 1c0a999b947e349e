using System.Numerics;
using Exhibition.Avatar.Characters;
using Exhibition.Character;
using Exhibition.Engine.Animation;
using Exhibition.Engine.Input;
using Exhibition.Engine.Navigation;
using Exhibition.Engine.Physics;
using Exhibition.Networking.Components;

namespace Exhibition.Tests.Character;

/// <summary>The controller on the avatars' own state machine, through the animator relay as on the local visitor's avatar.</summary>
public sealed class AnimatorAdapterTests
{
    private readonly MovementScene scene = new();
    private readonly Animator animator;
    private readonly CharacterControllerV2 controller;

    public AnimatorAdapterTests()
    {
        var avatar = scene.World.CreatePersistentObject("Avatar");
        avatar.AddComponent<CharacterMover>().Center = new Vector3(0, 1, 0);
        avatar.AddComponent<NavAgent>();
        animator = avatar.AddComponent(new Animator { Controller = AvatarAnimatorController.Controller });
        avatar.AddComponent<NetworkAnimator>().Animator = new AnimatorBinding(animator);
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
        Assert.False(animator.IsInTransition(0));

        scene.Hold(15, Key.D);
        Assert.Equal("right", Playing);
        Assert.False(animator.ApplyRootMotion);
    }
}
