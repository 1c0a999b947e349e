/*
 * Checks ArabicFix, the entry point that shapes a text only if it holds Arabic and otherwise
 * returns it as it was. Results are compared as code points, since the shaped strings are hard to
 * tell apart by eye.
 */
using Exhibition.Ui;

namespace Exhibition.Tests.Ui;

public sealed class ArabicFixTests
{
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("Hello 123", "Hello 123")] // nothing to fix: digits and direction stay
    [InlineData("<b>Save</b> (now)", "<b>Save</b> (now)")]
    [InlineData("سلام", "\uFEE1\uFEFC\uFEB3")]
    [InlineData("Hello مرحبا 123", "\u06F1\u06F2\u06F3 \uFE8E\uFE92\uFEA3\uFEAE\uFEE3 Hello")]
    public void Fixes_only_texts_that_hold_arabic(string? text, string expected) =>
        Assert.Equal(CodePoints.Of(expected), CodePoints.Of(ArabicFix.Fix(text)));

    /// <summary>
    /// Unlike Fix, which turns null into an empty string, GetFixedText hands back the very same
    /// reference.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Returns_an_empty_or_null_input_unchanged(string? input) =>
        Assert.Same(input, ArabicFix.GetFixedText(input));

    [Fact]
    public void Fixes_a_text_longer_than_the_builder_and_then_a_short_one()
    {
        // Five characters a word make 15000; lam and alef merge, so 12000 remain after fixing.
        const int Words = 3000;
        var logical = string.Concat(Enumerable.Repeat("سلام ", Words));

        var fixedText = ArabicFix.Fix(logical);

        // The trailing space ends up at the left, then every word reads from the right.
        Assert.Equal(string.Concat(Enumerable.Repeat(" \uFEE1\uFEFC\uFEB3", Words)), fixedText);
        Assert.True(fixedText.Length > ArabicFix.FinalTextCapacity);
        Assert.Equal("\uFEFB", ArabicFix.Fix("لا"));
        // The builder is shared between calls and must hold nothing of the long text.
        Assert.Equal("\uFEFB", ArabicFix.finalText.ToString());
    }
}
