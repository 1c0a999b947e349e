/*
 * Pins Easing.Evaluate from two sides: a table of sampled points for named curves, and a sweep
 * over the whole Ease enum that checks the end points and the clamping. A curve added to the enum
 * joins the sweep by itself, but its shape is checked only once it has rows in the table.
 */
using Exhibition.Engine.Tests.Fixtures;
using Exhibition.Engine.Tweening;

namespace Exhibition.Engine.Tests;

public sealed class EasingTests
{
    public static TheoryData<Ease> AllEases => [.. Enum.GetValues<Ease>()];

    /// <summary>
    /// OutCubic at 0.2 is 1 - 0.8³ = 0.488. InOutBack at 0.25 goes below zero, so clamping belongs
    /// to the input t and must not be applied to the result.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InQuad, 0.2f, 0.04f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.OutCubic, 0.2f, 0.488f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Curves_give_their_textbook_values(Ease ease, float t, float expected) =>
        Approx.Equal(expected, Easing.Evaluate(ease, t), 1e-5f);

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_0_ends_at_1_and_clamps_outside(Ease ease)
    {
        Approx.Equal(0f, Easing.Evaluate(ease, 0f), 1e-5f);
        Approx.Equal(1f, Easing.Evaluate(ease, 1f), 1e-5f);
        // Without clamping, InQuad would give 4 here and 9 on the next line.
        Approx.Equal(0f, Easing.Evaluate(ease, -2f), 1e-5f);
        Approx.Equal(1f, Easing.Evaluate(ease, 3f), 1e-5f);
    }
}
