/*
 * Drives the avatar animation controller through its parameters and checks which state layer 0
 * ends up in. Each test has its own world with one animator: it sets an integer, bool or trigger,
 * lets frames pass through Settled and compares the state name.
 */
using Exhibition.Avatar.Characters;
using Exhibition.Engine;
using Exhibition.Engine.Animation;

namespace Exhibition.Tests.Avatar;

public sealed class AvatarAnimatorControllerTests
{
    private const float Dt = 0.05f;

    private readonly World world = new();
    private readonly Animator animator;

    public AvatarAnimatorControllerTests() =>
        animator = world.CreatePersistentObject("Avatar").AddComponent(new Animator { Controller = AvatarAnimatorController.Controller });

    /// <summary>
    /// Ten frames of 0.05 s give a transition half a second to finish. A gesture has to last longer
    /// than that, or it would be over before its name is read.
    /// </summary>
    private string Settled()
    {
        world.StepFrames(10, Dt);
        return animator.GetCurrentStateName(0);
    }

    [Theory]
    [InlineData(1, "forward")]
    [InlineData(2, "backward")]
    [InlineData(3, "left")]
    [InlineData(4, "right")]
    public void The_state_number_picks_the_movement_and_zero_goes_back_to_idle(int state, string expected)
    {
        animator.SetInteger("state", state);
        Assert.Equal(expected, Settled());

        animator.SetInteger("state", 0);
        Assert.Equal("idle", Settled());
    }

    [Fact]
    public void The_forward_and_idle_switches_of_wandering_avatars_walk_and_stop()
    {
        // These bools are a second way into the forward state; the integer "state" is left
        // untouched here.
        animator.SetBool("idle", false);
        animator.SetBool("forward", true);
        Assert.Equal("forward", Settled());

        animator.SetBool("forward", false);
        animator.SetBool("idle", true);
        Assert.Equal("idle", Settled());
    }

    [Theory]
    [InlineData("wave")]
    [InlineData("clap")]
    [InlineData("point")]
    [InlineData("bow")]
    public void A_gesture_plays_once_and_returns_to_idle_or_ends_early_on_reset(string gesture)
    {
        animator.SetTrigger(gesture);
        Assert.Equal(gesture, Settled());
        var length = animator.GetCurrentAnimatorStateInfo(0).Length;
        // Covers the whole gesture plus ten frames for the way back: a length of 2 gives 40 + 10 =
        // 50 frames. The extra frames also make up for the fraction the cast drops.
        world.StepFrames((int)(length / Dt) + 10, Dt);
        Assert.Equal("idle", animator.GetCurrentStateName(0));

        // The first run has already ended, so the gesture is started again to have something for
        // reset to cut short.
        animator.SetTrigger(gesture);
        Assert.Equal(gesture, Settled());
        animator.SetTrigger("reset");
        Assert.Equal("idle", Settled());
    }

    [Fact]
    public void Walking_interrupts_a_gesture()
    {
        animator.SetTrigger("wave");
        Assert.Equal("wave", Settled());

        animator.SetInteger("state", 1);

        Assert.Equal("forward", Settled());
    }
}
