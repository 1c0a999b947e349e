/*
 * Steps a small world in fixed frames and checks the state an Animator is in and the pose it gives
 * a three-bone body. The constructor builds the body, Add attaches an animator with a controller,
 * and each test then sets parameters and counts frames. Most tests use the Locomotion controller,
 * whose clips each hold the arm at one angle, so ArmAngle tells which clip, or what blend of two,
 * is showing. Parameters take effect in the next world step, so the number and order of steps are
 * part of what is tested.
 */
using System.Numerics;
using Exhibition.Engine.Animation;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Tests.Fixtures;

namespace Exhibition.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// Seconds per frame. The clips last one second, so a frame also moves the normalized time on
    /// by 0.1.
    /// </summary>
    private const float Dt = 0.1f;

    private readonly World world = new();
    private readonly SceneObject body;
    private readonly Transform arm;
    private readonly Transform head;

    /// <summary>
    /// The tests give the animator no bone map, so the objects carry the names of the HumanBone
    /// values they stand for. They must exist before Add attaches the animator. The arm gets an
    /// offset position so that a test can see it survive posing.
    /// </summary>
    public AnimatorTests()
    {
        body = world.CreatePersistentObject("Body");
        var pelvis = new SceneObject("Pelvis", body.Transform);
        arm = new SceneObject("RightUpperArm", pelvis.Transform).Transform;
        arm.LocalPosition = new Vector3(0.2f, 0.5f, 0);
        head = new SceneObject("Head", pelvis.Transform).Transform;
    }

    /// <summary>Each clip turns the arm about X by its own angle, so the arm shows which clip posed it.</summary>
    private static AnimationClip ArmClip(string name, float degrees, float length = 1f, bool loop = true) =>
        new(name, length, loop, (_, pose) => pose.SetRotation(HumanBone.RightUpperArm, degrees, 0, 0));

    /// <summary>
    /// Conditions within one transition must all hold, while separate transitions are alternatives.
    /// So either state 1 or the forward flag leads to "forward", but leaving it takes state 0 and
    /// the flag off. "wave" ends by itself at its exit time, or early through the reset trigger. A
    /// fade of 0 switches states within a single step; a longer one shows the blend.
    /// </summary>
    private static AnimatorController Locomotion(float fade = 0.2f) => new()
    {
        Name = "test",
        Parameters =
        [
            AnimatorParameter.Int("state"),
            AnimatorParameter.Bool("forward"),
            AnimatorParameter.Trigger("wave"),
            AnimatorParameter.Trigger("reset"),
            AnimatorParameter.Float("speed"),
        ],
        Layers =
        [
            new AnimatorLayer("Base", "idle")
            {
                // The first entry's 0 degrees equals the arm's rest pose, so a blend from idle is
                // simply a share of the other clip's angle.
                States =
                [
                    new AnimatorState("idle", ArmClip("idle", 0)),
                    new AnimatorState("forward", ArmClip("forward", 40))
                    {
                        Transitions = [new AnimatorTransition("idle") { Conditions = [AnimatorCondition.IntEquals("state", 0), AnimatorCondition.IfNot("forward")], Duration = fade }],
                    },
                    new AnimatorState("wave", ArmClip("wave", -80, 1f, loop: false))
                    {
                        Transitions =
                        [
                            new AnimatorTransition("idle") { HasExitTime = true, ExitTime = 1f, Duration = fade },
                            new AnimatorTransition("idle") { Conditions = [AnimatorCondition.If("reset")], Duration = fade },
                        ],
                    },
                ],
                AnyStateTransitions =
                [
                    new AnimatorTransition("forward") { Conditions = [AnimatorCondition.IntEquals("state", 1)], Duration = fade },
                    new AnimatorTransition("forward") { Conditions = [AnimatorCondition.If("forward")], Duration = fade },
                    new AnimatorTransition("wave") { Conditions = [AnimatorCondition.If("wave")], Duration = fade },
                ],
            },
        ],
    };

    private Animator Add(AnimatorController controller) => body.AddComponent(new Animator { Controller = controller });

    /// <summary>
    /// For a turn by a about X the quaternion has X = sin(a/2) and W = cos(a/2), so twice their arc
    /// tangent gives a back. At 40 degrees X is 0.342 and W 0.940, which yields 20 and then 40. It
    /// holds only for turns about X alone, and Atan2 keeps the sign for the -80 of "wave".
    /// </summary>
    private float ArmAngle()
    {
        var q = arm.LocalRotation;
        return 2f * MathF.Atan2(q.X, q.W) * 180f / MathF.PI;
    }

    /// <summary>
    /// The value is used as an integer in the first row and as a flag in the second, to cover both
    /// ways into "forward".
    /// </summary>
    [Theory]
    [InlineData("state", 1)]
    [InlineData("forward", 1)]
    public void A_parameter_starts_a_cross_fade_that_ends_in_the_new_state(string parameter, int value)
    {
        var animator = Add(Locomotion());
        world.Step(Dt);
        Assert.Equal("idle", animator.GetCurrentStateName(0));

        if (parameter == "state")
        {
            animator.SetInteger(parameter, value);
        }
        else
        {
            animator.SetBool(parameter, value == 1);
        }

        // The fade begins in this frame. Until it ends, the current state is still the old one and
        // the new one is reported as next.
        world.Step(Dt);
        Assert.True(animator.IsInTransition(0));
        Assert.Equal("idle", animator.GetCurrentStateName(0));
        Assert.Equal("forward", animator.GetNextAnimatorStateInfo(0).Name);

        // The fade takes 0.2 seconds, so two more frames of 0.1 complete it.
        world.Step(Dt);
        world.Step(Dt);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal("forward", animator.GetCurrentStateName(0));
        Approx.Equal(40f, ArmAngle(), 0.01f);
    }

    [Fact]
    public void Back_to_idle_needs_every_condition_of_the_transition()
    {
        var animator = Add(Locomotion(fade: 0f));
        animator.SetInteger("state", 1);
        animator.SetBool("forward", true);
        world.Step(Dt);
        Assert.Equal("forward", animator.GetCurrentStateName(0));

        // Only one of the two conditions for going back holds now, since the flag is still on;
        // three frames give a wrong transition time to show.
        animator.SetInteger("state", 0);
        world.StepFrames(3, Dt);
        Assert.Equal("forward", animator.GetCurrentStateName(0));

        animator.SetBool("forward", false);
        world.Step(Dt);
        Assert.Equal("idle", animator.GetCurrentStateName(0));
    }

    /// <summary>
    /// The frame that starts the fade has weight 0. Each later frame adds 0.1 / 0.4 = 0.25, so the
    /// arm goes 0, 10, 20 on its way to 40. The parameter stays at 1 throughout, which must not
    /// start the fade again.
    /// </summary>
    [Fact]
    public void A_cross_fade_blends_the_two_clips_by_the_time_elapsed()
    {
        var animator = Add(Locomotion(fade: 0.4f));
        world.Step(Dt);
        animator.SetInteger("state", 1);

        world.Step(Dt);
        Approx.Equal(0f, ArmAngle(), 0.01f);
        world.Step(Dt);
        Approx.Equal(10f, ArmAngle(), 0.01f);
        world.Step(Dt);
        Approx.Equal(20f, ArmAngle(), 0.01f);
    }

    [Fact]
    public void A_trigger_stays_set_until_a_transition_uses_it_and_is_used_up_when_it_fires()
    {
        var animator = Add(Locomotion(fade: 0f));
        // Idle has no transition that uses "reset", so nothing takes the trigger and it waits.
        animator.SetTrigger("reset");
        world.StepFrames(3, Dt);
        Assert.True(animator.IsTriggerSet("reset"));

        animator.SetTrigger("wave");
        world.Step(Dt);
        Assert.Equal("wave", animator.GetCurrentStateName(0));
        Assert.False(animator.IsTriggerSet("wave"));

        // The leftover "reset" ends the gesture in the next frame and is used up by it.
        world.Step(Dt);
        Assert.Equal("idle", animator.GetCurrentStateName(0));
        Assert.False(animator.IsTriggerSet("reset"));
    }

    [Fact]
    public void A_reset_trigger_cleared_before_a_gesture_lets_the_gesture_play_to_its_end()
    {
        var animator = Add(Locomotion(fade: 0f));
        animator.SetTrigger("reset");
        world.Step(Dt);

        // Without this the waiting trigger would end the gesture one frame after it began, as in
        // the test above.
        animator.ResetTrigger("reset");
        animator.SetTrigger("wave");
        world.Step(Dt);
        // The gesture was entered at time 0 in the step before, so nine frames bring it to 0.9,
        // just short of its exit time of 1.
        world.StepFrames(9, Dt);
        Assert.Equal("wave", animator.GetCurrentStateName(0));
        Approx.Equal(-80f, ArmAngle(), 0.01f);

        // The clip lasts one second: its exit time passes in the tenth frame after it began.
        world.Step(Dt);
        Assert.Equal("idle", animator.GetCurrentStateName(0));
    }

    /// <summary>
    /// "go" stays true for all four frames. With self-transitions barred the clip begins once and
    /// runs on through 0.1, 0.2 and 0.3; with them allowed each frame begins it again, four times
    /// in all.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 4)]
    public void A_transition_from_any_state_restarts_its_own_state_only_when_allowed(bool toSelf, int expectedStarts)
    {
        var starts = 0;
        // The clip counts its own starts: it is sampled at exactly 0 only in the frame that enters
        // it. Four frames are too few for the one-second loop to come round to 0 again.
        var clip = new AnimationClip("a", 1f, true, (t, _) =>
        {
            if (t == 0f)
            {
                starts++;
            }
        });
        var animator = Add(new AnimatorController
        {
            Parameters = [AnimatorParameter.Bool("go")],
            Layers =
            [
                new AnimatorLayer("Base", "idle")
                {
                    States = [new AnimatorState("idle", null), new AnimatorState("a", clip)],
                    AnyStateTransitions = [new AnimatorTransition("a") { Conditions = [AnimatorCondition.If("go")], Duration = 0f, CanTransitionToSelf = toSelf }],
                },
            ],
        });
        animator.SetBool("go", true);

        world.StepFrames(4, Dt);

        Assert.Equal(expectedStarts, starts);
    }

    /// <summary>
    /// The exit point 0.5 is passed once in every loop, and the condition has to hold when that
    /// happens.
    /// </summary>
    [Fact]
    public void A_looping_state_leaves_at_its_exit_time_only_when_a_loop_passes_it()
    {
        var animator = Add(new AnimatorController
        {
            Parameters = [AnimatorParameter.Bool("stop")],
            Layers =
            [
                new AnimatorLayer("Base", "loop")
                {
                    States =
                    [
                        new AnimatorState("loop", ArmClip("loop", 10)) { Transitions = [new AnimatorTransition("end") { HasExitTime = true, ExitTime = 0.5f, Duration = 0f, Conditions = [AnimatorCondition.If("stop")] }] },
                        new AnimatorState("end", ArmClip("end", 20)),
                    ],
                },
            ],
        });

        // The time is now 0.7, so the exit point of the first loop went by while "stop" was still
        // off. Setting it late must not trigger a missed exit: seven more frames reach only 1.4.
        world.StepFrames(7, Dt);
        animator.SetBool("stop", true);
        world.StepFrames(7, Dt);
        Assert.Equal("loop", animator.GetCurrentStateName(0));

        // The fifteenth frame reaches 1.5, the exit point of the second loop, and the condition
        // holds this time.
        world.Step(Dt);
        Assert.Equal("end", animator.GetCurrentStateName(0));
    }

    [Fact]
    public void An_interrupted_cross_fade_goes_on_from_the_pose_it_had_reached()
    {
        var animator = Add(Locomotion(fade: 0.4f));
        world.Step(Dt);
        animator.SetInteger("state", 1);
        // The three frames show 0, 10 and 20 degrees, so the fade is halfway when it is
        // interrupted.
        world.StepFrames(3, Dt);
        Approx.Equal(20f, ArmAngle(), 0.01f);

        // The interrupting frame still shows the old fade moved on by one frame, and the new fade starts there.
        animator.SetTrigger("wave");
        world.Step(Dt);
        Assert.Equal("wave", animator.GetNextAnimatorStateInfo(0).Name);
        // The old fade gains one more quarter, from 20 to 30, while the new one still has weight
        // 0.
        Approx.Equal(30f, ArmAngle(), 0.01f);

        world.Step(Dt);
        // The new fade starts from the held 30 degrees, not from either clip: a quarter of the way
        // from 30 to -80 is 30 - 27.5 = 2.5.
        Approx.Equal(30f + ((-80f - 30f) * 0.25f), ArmAngle(), 0.05f);
    }

    [Fact]
    public void A_masked_layer_overrides_only_its_bones_by_its_weight()
    {
        // The clip also turns the arm to 0, which the mask must drop. If it got through at half
        // weight, the arm would show 15 instead of 30.
        var headTurn = new AnimationClip("look", 1f, true, (_, pose) =>
        {
            pose.SetRotation(HumanBone.Head, 0, 60, 0);
            pose.SetRotation(HumanBone.RightUpperArm, 0, 0, 0);
        });
        var animator = Add(new AnimatorController
        {
            Layers =
            [
                new AnimatorLayer("Base", "pose") { States = [new AnimatorState("pose", ArmClip("arm", 30))] },
                new AnimatorLayer("Head", "look") { Weight = 0.5f, Mask = [HumanBone.Head], States = [new AnimatorState("look", headTurn)] },
            ],
        });

        world.Step(Dt);

        Approx.Equal(30f, ArmAngle(), 0.01f);
        // Half of the 60-degree turn, as the layer's weight is 0.5 and the head's rest is 0.
        Approx.Equal(30f, Rotations.Yaw(head.LocalRotation), 0.01f);

        // With no weight the head has to return to its rest pose, not stay at the last angle it
        // was given.
        animator.SetLayerWeight(1, 0f);
        world.Step(Dt);
        Approx.Equal(0f, Rotations.Yaw(head.LocalRotation), 0.01f);
    }

    [Fact]
    public void Clip_offsets_are_applied_on_top_of_the_rest_pose_and_play_and_cross_fade_switch_by_name()
    {
        // Set before the animator is added, so that the turn belongs to the rest pose.
        arm.LocalRotation = Rotations.Euler(0, 0, 10);
        var animator = Add(Locomotion());
        // The start time is normalized: 0.5 plus one frame of a one-second clip gives the 0.6
        // checked below. State 0 and the unset flag already satisfy the way back to idle, but a
        // fade that begins in this step has no weight yet, so "forward" still shows.
        animator.Play("forward", 0, 0.5f);
        world.Step(Dt);

        // The clip's turn is multiplied on the right, so it acts in the arm's already turned axes;
        // swapping the factors gives another rotation. The clip sets no position, so the offset
        // stays.
        Approx.SameRotation(Rotations.Euler(0, 0, 10) * Rotations.Euler(40, 0, 0), arm.LocalRotation);
        Approx.Equal(new Vector3(0.2f, 0.5f, 0), arm.LocalPosition);
        Approx.Equal(0.6f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 1e-4f);

        animator.CrossFade("wave", 0.2f);
        world.Step(Dt);
        Assert.Equal("wave", animator.GetNextAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void A_copy_keeps_the_rest_pose_of_the_original_even_when_the_original_is_posed()
    {
        var animator = Add(Locomotion(fade: 0f));
        animator.SetInteger("state", 1);
        world.Step(Dt);
        Approx.Equal(40f, ArmAngle(), 0.01f);

        // The copy is made while the arm is at 40 degrees. If it took that for its rest pose,
        // idle, which adds 0, would leave its arm at 40 instead of unturned.
        var copy = ObjectCopier.Copy(body);
        var copied = copy.GetComponent<Animator>()!;
        copied.Play("idle");
        world.Step(Dt);

        var copiedArm = copied.GetBone(HumanBone.RightUpperArm)!;
        // The copied animator has to pose its own arm and not hold on to the original's.
        Assert.NotSame(arm, copiedArm);
        Approx.SameRotation(Quaternion.Identity, copiedArm.LocalRotation);
    }

    [Theory]
    [InlineData(true, 0.2f)]
    [InlineData(false, 0f)]
    public void Root_motion_moves_the_object_only_when_applied(bool apply, float expectedZ)
    {
        // The clip moves forward at one unit per second, so two frames of 0.1 come to 0.2 along Z
        // when root motion is applied.
        var walk = new AnimationClip("walk", 1f, true, (_, pose) => pose.RootVelocity = new Vector3(0, 0, 1));
        Add(new AnimatorController { Layers = [new AnimatorLayer("Base", "walk") { States = [new AnimatorState("walk", walk)] }] }).ApplyRootMotion = apply;

        world.StepFrames(2, Dt);

        Approx.Equal(new Vector3(0, 0, expectedZ), body.Transform.Position);
    }

    [Fact]
    public void A_disabled_animator_holds_its_pose_and_time()
    {
        var animator = Add(Locomotion(fade: 0f));
        // Keeps the way back to idle closed, which with a fade of 0 would replace "forward" within
        // the step.
        animator.SetInteger("state", 1);
        animator.Play("forward");
        world.Step(Dt);
        animator.Enabled = false;
        // An enabled animator would now go to idle in the next step, so staying in "forward" shows
        // that transitions are not evaluated either.
        animator.SetInteger("state", 0);

        world.StepFrames(3, Dt);

        Assert.Equal("forward", animator.GetCurrentStateName(0));
        // One frame ran before the animator was disabled; the three after it would have brought
        // the time to 0.4.
        Approx.Equal(0.1f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 1e-4f);
    }

    [Fact]
    public void Unknown_parameters_and_states_are_reported_and_change_nothing()
    {
        // Capturing must begin before the calls whose warnings are looked up.
        using var log = Log.Capture();
        var animator = Add(Locomotion());

        // The three calls fail differently: a name that does not exist, an integer set as a bool,
        // and an unknown state. None throws. No step is run, so the default state is already
        // current before the first frame.
        animator.SetInteger("stat", 1);
        animator.SetBool("state", true);
        animator.Play("run");

        Assert.True(log.Contains(LogLevel.Warning, "Animator parameter stat does not exist."));
        Assert.True(log.Contains(LogLevel.Warning, "Animator parameter state is a Int, not a bool."));
        Assert.True(log.Contains(LogLevel.Warning, "Animator state run does not exist on layer 0."));
        Assert.Equal(0, animator.GetInteger("state"));
        Assert.Equal("idle", animator.GetCurrentStateName(0));
    }

    [Fact]
    public void Parameters_can_be_set_by_their_name_hash()
    {
        var animator = Add(Locomotion());

        // Written by hash and read back by name, so both must reach the same parameter. Without a
        // step no transition can use up the trigger.
        animator.SetInteger(Animator.StringToHash("state"), 3);
        animator.SetFloat(Animator.StringToHash("speed"), 1.5f);
        animator.SetTrigger(Animator.StringToHash("wave"));

        Assert.Equal(3, animator.GetInteger("state"));
        Assert.Equal(1.5f, animator.GetFloat("speed"));
        Assert.True(animator.IsTriggerSet("wave"));
    }

    /// <summary>
    /// Each row pairs part of the expected message with a controller that has just that fault, so
    /// the check cannot stop at another one first. "every frame" is a transition with neither a
    /// condition nor an exit time, which could always fire. "does not apply" tests a float for
    /// integer equality, and "used twice" gives one name to two parameters of different types.
    /// </summary>
    public static TheoryData<string, AnimatorController> FaultyControllers => new()
    {
        { "no layer", new AnimatorController() },
        { "default state", new AnimatorController { Layers = [new AnimatorLayer("Base", "missing") { States = [new AnimatorState("idle", null)] }] } },
        {
            "unknown state",
            new AnimatorController
            {
                Parameters = [AnimatorParameter.Bool("b")],
                Layers = [new AnimatorLayer("Base", "idle") { States = [new AnimatorState("idle", null) { Transitions = [new AnimatorTransition("run") { Conditions = [AnimatorCondition.If("b")] }] }] }],
            }
        },
        {
            "unknown parameter",
            new AnimatorController
            {
                Layers = [new AnimatorLayer("Base", "idle") { States = [new AnimatorState("idle", null) { Transitions = [new AnimatorTransition("idle") { Conditions = [AnimatorCondition.If("b")] }] }] }],
            }
        },
        {
            "does not apply",
            new AnimatorController
            {
                Parameters = [AnimatorParameter.Float("f")],
                Layers = [new AnimatorLayer("Base", "idle") { States = [new AnimatorState("idle", null) { Transitions = [new AnimatorTransition("idle") { Conditions = [AnimatorCondition.IntEquals("f", 1)] }] }] }],
            }
        },
        {
            "every frame",
            new AnimatorController { Layers = [new AnimatorLayer("Base", "idle") { States = [new AnimatorState("idle", null) { Transitions = [new AnimatorTransition("idle")] }] }] }
        },
        {
            "used twice",
            new AnimatorController
            {
                Parameters = [AnimatorParameter.Bool("b"), AnimatorParameter.Int("b")],
                Layers = [new AnimatorLayer("Base", "idle") { States = [new AnimatorState("idle", null)] }],
            }
        },
    };

    [Theory]
    [MemberData(nameof(FaultyControllers))]
    public void A_faulty_controller_is_refused_with_its_fault_named(string fault, AnimatorController controller)
    {
        // The refusal comes when the controller is assigned, before any world or body is involved.
        // Assert.Throws accepts ArgumentException itself but not a type derived from it.
        var error = Assert.Throws<ArgumentException>(() => new Animator { Controller = controller });
        Assert.Contains(fault, error.Message, StringComparison.Ordinal);
    }
}
