/*
 * Checks LoopFloat, a float kept within a range from min up to but not including max, through
 * construction, arithmetic, Delta, comparison and conversion. Results are compared to four
 * decimals because the wrapping uses the floating-point remainder.
 */
using Exhibition.App;

namespace Exhibition.Tests.App;

public sealed class LoopFloatTests
{
    /// <summary>
    /// 370 leaves a remainder of 10. The remainder of -10 is -10, below min, so 360 is added to
    /// give 350. With min equal to max there is no length to divide by and the value stays as
    /// given.
    /// </summary>
    [Theory]
    [InlineData(370f, 0f, 360f, 10f)]
    [InlineData(-10f, 0f, 360f, 350f)]
    [InlineData(360f, 0f, 360f, 0f)]
    [InlineData(2.5f, 0f, 1f, 0.5f)]
    [InlineData(-720.25f, 5f, 5f, -720.25f)]
    public void Construction_wraps_with_the_floating_point_remainder(float value, float min, float max, float expected)
    {
        Assert.Equal(expected, new LoopFloat(value, min, max).value, 4);
    }

    [Fact]
    public void Arithmetic_steps_by_floats_and_by_one()
    {
        var angle = new LoopFloat(350f, 0f, 360f);
        Assert.Equal(5f, (angle + 15f).value, 4);
        Assert.Equal(340f, (angle - new LoopFloat(10f, 0f, 360f)).value, 4);

        // Stepping by one over a range of length one comes back to the same place: 1.5 wraps to
        // 0.5.
        angle = new LoopFloat(0.5f, 0f, 1f);
        angle++;
        Assert.Equal(0.5f, angle.value, 4);
        angle = new LoopFloat(0f, 0f, 360f);
        angle--;
        Assert.Equal(359f, angle.value, 4);
    }

    /// <summary>
    /// From 10 to 350 the direct step is 340, and one range less is -20, which is shorter.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, -340f)]
    [InlineData(10f, 20f, 10f)]
    public void Delta_uses_the_same_rule_as_the_integer_counter(float value, float target, float expected)
    {
        Assert.Equal(expected, new LoopFloat(value, 0f, 360f).Delta(target), 4);
    }

    [Fact]
    public void Compares_on_value_converts_and_formats()
    {
        var a = new LoopFloat(1f, 0f, 360f);
        // The range differs from that of a on purpose, since equality and order look at the value
        // alone.
        var b = new LoopFloat(1f, 0f, 2f);
        Assert.True(a == b && a.Equals(b) && !(a < b) && a <= b);
        Assert.False(a.Equals(1f));
        float asFloat = new LoopFloat(361f, 0f, 360f);
        Assert.Equal(1f, asFloat, 4);
        Assert.Equal("1 ,(0 , 360)", a.ToString());

        // 725 is two turns of 360 plus 5.
        a.value = 725f;
        LoopFloat.CycleValue(ref a);
        Assert.Equal(5f, a.value, 4);
        a.SetValue(-1f);
        Assert.Equal(359f, a.value, 4);
    }
}
