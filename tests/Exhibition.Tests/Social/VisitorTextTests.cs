/*
 * Checks how text written by visitors is made fit for rich text labels: Escape keeps tags from
 * taking effect, and Cap limits the length. The escaped text is parsed with the same RichText that
 * reads the system's own tags, also after Arabic shaping.
 */
using Exhibition.Engine.Ui;
using Exhibition.Social;
using Exhibition.Ui;

namespace Exhibition.Tests.Social;

public sealed class VisitorTextTests
{
    [Theory]
    [InlineData("Ben Carter")]
    [InlineData("<b>Ben</b>")]
    [InlineData("<color=red>all red</color> and <size=90>big</size>")]
    [InlineData("< b>spaced</b >")]
    [InlineData("1 < 2 and <i>x</i>")]
    [InlineData("ليلى <b>حسن</b>")]
    public void Escaped_text_reads_exactly_as_written_with_no_tag_taking_effect(string written)
    {
        var shown = VisitorText.Escape(written);
        var shaped = ArabicFix.Fix(shown);

        foreach (var text in new[] { shown, shaped })
        {
            var spans = RichText.Parse(text);
            Assert.All(spans, s => Assert.False(s.Bold || s.Italic || s.Size is not null || s.Color is not null, "a tag took effect in " + text));
        }

        // Removing the breakers must restore the input, which shows that Escape only inserts
        // characters and drops or replaces none.
        Assert.Equal(written, shown.Replace(VisitorText.TagBreaker.ToString(), string.Empty, StringComparison.Ordinal));
    }

    [Fact]
    public void Escaped_text_inside_the_system_s_own_colour_keeps_that_colour_only()
    {
        var line = ReachTextUtil.SetColor(VisitorText.Escape("</color><color=red>Mallory"), "#3498db");

        var spans = RichText.Parse(line);

        // A single span means the written closing tag did not end the system's colour early.
        Assert.Equal(Engine.Rendering.Color.TryParse("#3498db", out var blue) ? blue : default, Assert.Single(spans).Color);
    }

    /// <summary>
    /// The emoji takes two UTF-16 units, so a limit of 2 would cut it in half and gives "a", while
    /// 3 fits it whole. Null gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("hello", 10, "hello")]
    [InlineData("hello", 3, "hel")]
    [InlineData("a😀b", 2, "a")]
    [InlineData("a😀b", 3, "a😀")]
    [InlineData(null, 3, "")]
    public void Capping_keeps_the_first_characters_without_splitting_a_pair(string? text, int max, string expected) =>
        Assert.Equal(expected, VisitorText.Cap(text, max));
}
