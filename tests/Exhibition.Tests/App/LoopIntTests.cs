/*
 * Checks LoopInt, an integer that wraps round in a range where min is included and max is not.
 * Construction, operators, SetValue and CycleValue share one wrapping rule: take the remainder by
 * the length of the range and add the length if the result is below min. The expected numbers
 * follow from that rule.
 */
using Exhibition.App;

namespace Exhibition.Tests.App;

public sealed class LoopIntTests
{
    /// <summary>
    /// For -12 in 0 to 5 the remainder is -2, and adding 5 gives 3. For -5 the remainder is already
    /// 0, so nothing is added. An empty range such as 3 to 3 returns the value unchanged, which
    /// avoids a division by zero.
    /// </summary>
    [Theory]
    [InlineData(7, 0, 5, 2)]
    [InlineData(-1, 0, 5, 4)]
    [InlineData(5, 0, 5, 0)]
    [InlineData(-5, 0, 5, 0)]
    [InlineData(-12, 0, 5, 3)]
    [InlineData(42, 3, 3, 42)]
    [InlineData(-42, 3, 3, -42)]
    public void Construction_wraps_the_value(int value, int min, int max, int expected)
    {
        Assert.Equal(expected, new LoopInt(value, min, max).value);
    }

    [Fact]
    public void Wrap_takes_the_remainder_without_shifting_by_min()
    {
        // Range 2..5 (length 3): 7 % 3 = 1, which is below min, so 3 is added.
        Assert.Equal(4, new LoopInt(7, 2, 5).value);
    }

    /// <summary>
    /// One below 0 is -1, which wraps to 2, and the third step up reaches 3, which wraps to 0.
    /// </summary>
    [Fact]
    public void Increment_and_decrement_go_round_the_range()
    {
        var loop = new LoopInt(0, 0, 3);
        loop--;
        Assert.Equal(2, loop.value);

        loop = new LoopInt(0, 0, 3);
        loop++;
        loop++;
        loop++;
        Assert.Equal(0, loop.value);
    }

    [Fact]
    public void Arithmetic_keeps_the_left_operand_range()
    {
        var a = new LoopInt(3, 0, 5);
        var b = new LoopInt(4, 0, 100);

        // 3 + 4 = 7 wraps to 2 in the left range; the right range of 0 to 100 would have kept 7.
        // In the same way -1 becomes 4, 11 becomes 1 and -5 becomes 0.
        var sum = a + b;
        Assert.Equal((2, 0, 5), (sum.value, sum.min, sum.max));
        Assert.Equal(4, (a - b).value);
        Assert.Equal(1, (a + 8).value);
        Assert.Equal(0, (a - 8).value);
    }

    [Fact]
    public void Comparisons_and_equality_look_at_the_value_only()
    {
        var a = new LoopInt(2, 0, 5);
        var b = new LoopInt(2, 0, 10);
        var c = new LoopInt(3, 0, 10);

        Assert.True(a == b);
        Assert.False(a != b);
        Assert.True(a.Equals(b));
        Assert.True(a < c && c > a && a <= b && a >= b);
        // A plain int is not equal through Equals, even with the same number, because the types
        // differ.
        Assert.False(a.Equals(2));
        Assert.False(a.Equals(null));
        Assert.NotEqual(a.GetHashCode(), b.GetHashCode());
    }

    /// <summary>
    /// From 2 to 8 the direct step is 6 and one range less is -4, so -4 wins. From 2 to 5 the
    /// choice is 3 or -7, so the direct step stays.
    /// </summary>
    [Theory]
    [InlineData(2, 8, -4)]
    [InlineData(8, 2, -6)]
    [InlineData(2, 5, 3)]
    [InlineData(9, 0, -9)]
    public void Delta_is_the_shorter_of_the_two_candidate_steps(int value, int target, int expected)
    {
        Assert.Equal(expected, new LoopInt(value, 0, 10).Delta(target));
    }

    [Fact]
    public void SetValue_and_CycleValue_wrap_in_place()
    {
        var loop = new LoopInt(0, 0, 4);
        loop.SetValue(-1);
        Assert.Equal(3, loop.value);

        loop.value = 9;
        LoopInt.CycleValue(ref loop);
        Assert.Equal(1, loop.value);
    }

    [Fact]
    public void Converts_to_int_and_formats_value_and_range()
    {
        // The wrap happens at construction, so the conversion and the text both see 2 and not 6.
        int asInt = new LoopInt(6, 0, 4);
        Assert.Equal(2, asInt);
        Assert.Equal("2 ,(0 , 4)", new LoopInt(6, 0, 4).ToString());
    }
}
