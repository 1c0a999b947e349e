/*
 * Checks that parameters relayed over the network by hash arrive in the engine's Animator. The
 * first test requires both sides to compute the same hash for a name; the second depends on that,
 * writing through AnimatorBinding by hash and reading back by name.
 */
using Exhibition.Engine.Animation;
using Exhibition.Networking.Components;
using Exhibition.Networking.Messages;

namespace Exhibition.Networking.Tests;

public sealed class AnimatorBindingTests
{
    /// <summary>
    /// Capitals, Arabic letters and the empty name are included because the two hash functions
    /// could differ in case handling, encoding or starting value.
    /// </summary>
    [Theory]
    [InlineData("state")]
    [InlineData("reset")]
    [InlineData("Wave")]
    [InlineData("حالة")]
    [InlineData("")]
    public void The_engine_hashes_parameter_names_as_the_relay_does(string name) =>
        Assert.Equal(StableHash.ParameterHash(name), Animator.StringToHash(name));

    [Fact]
    public void Relayed_parameters_and_triggers_reach_the_engine_animator()
    {
        var animator = new Animator
        {
            Controller = new AnimatorController
            {
                Parameters = [AnimatorParameter.Int("state"), AnimatorParameter.Float("speed"), AnimatorParameter.Bool("idle"), AnimatorParameter.Trigger("wave")],
                Layers = [new AnimatorLayer("Base", "idle") { States = [new AnimatorState("idle", null)] }],
            },
        };
        IAnimatorParameters binding = new AnimatorBinding(animator);

        binding.SetInteger(StableHash.ParameterHash("state"), 2);
        binding.SetFloat(StableHash.ParameterHash("speed"), 0.5f);
        binding.SetBool(StableHash.ParameterHash("idle"), true);
        binding.SetTrigger(StableHash.ParameterHash("wave"));

        // Reading by name proves that each hash found its own parameter and not merely some
        // parameter of the same type.
        Assert.Equal((2, 0.5f, true, true), (animator.GetInteger("state"), animator.GetFloat("speed"), animator.GetBool("idle"), animator.IsTriggerSet("wave")));
    }
}
