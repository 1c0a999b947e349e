/*
 * Checks text layout: line breaking, alignment, truncation, best fit, styled runs and caret
 * positions. Build wraps a string and a few options into settings, runs the layout builder with
 * the fixed-width measurer, and Lines joins the resulting text with "|" for comparison. Because
 * glyph sizes are proportional to the font size, the expected numbers can be worked out by hand.
 * One test goes through the text component instead.
 */
using Exhibition.Engine.Geometry;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Ui;

namespace Exhibition.Engine.Tests.Ui;

/// <summary>Monospace metrics at size 20: characters 10 wide, lines 25 high, baseline 20 below the line top.</summary>
public sealed class TextLayoutBuilderTests
{
    private static readonly MonospaceTextMeasurer Measurer = new();

    [Theory]
    [InlineData("hello world foo", 120, "hello world|foo")]
    [InlineData("hello world", 110, "hello world")]
    [InlineData("abcdefghij", 45, "abcd|efgh|ij")]
    [InlineData("a\n\nb", 100, "a||b")]
    [InlineData("one  two", 45, "one|two")]
    [InlineData("trailing ", 200, "trailing ")]
    [InlineData("", 100, "")]
    public void Lines_break_at_words_and_newlines(string content, float width, string expected)
    {
        // A line may fill the width exactly: "hello world" is 110 wide and fits in 110. Spaces at
        // a wrap are dropped, even two of them, while a trailing space without a wrap stays. A
        // word wider than the line is cut, at 4 characters for a width of 45.
        var layout = Build(content, new Rect(0, 0, width, 1000));

        Assert.Equal(expected, Lines(layout));
    }

    [Fact]
    public void Right_to_left_lines_fill_from_the_end_of_the_visual_text()
    {
        // Visual order: the first words to read are at the end of the string.
        var layout = Build("CC BB AA", new Rect(0, 0, 50, 1000), rightToLeft: true);

        Assert.Equal("BB AA|CC", Lines(layout));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, -50, 50)]
    [InlineData(TextAnchor.MiddleCenter, -10, 12.5f)]
    [InlineData(TextAnchor.LowerRight, 30, -25)]
    [InlineData(TextAnchor.BaselineLeft, -50, 20)]
    public void Alignment_places_lines_in_the_rectangle(TextAnchor alignment, float x, float top)
    {
        // The text is 20 wide and 25 high, and y points up. LowerRight gives x = 50 − 20 = 30 and
        // top = −50 + 25 = −25; BaselineLeft puts the baseline at y 0, so the top is 20.
        var layout = Build("ab", new Rect(-50, -50, 100, 100), alignment: alignment);

        Assert.Equal(x, layout.Lines[0].X, 3);
        Assert.Equal(top, layout.Lines[0].Top, 3);
        Assert.Equal(layout.Lines[0].Top - 20, layout.Lines[0].Baseline, 3);
    }

    [Fact]
    public void Lines_that_do_not_fit_the_height_are_truncated()
    {
        var layout = Build("a\nb\nc", new Rect(0, 0, 100, 60));

        Assert.Equal("a|b", Lines(layout));
        Assert.True(layout.Truncated);
        // The height covers all three lines, 3 × 25, including the one that was cut off.
        Assert.Equal(75, layout.Height, 3);
    }

    [Theory]
    // Size 11 would wrap "hello world" to two lines (27.5 high); size 10 fits on one line 55 wide.
    [InlineData("hello world", 60, 25, 10, "hello world")]
    // Cut in two, the word would fit at 23; whole, it fits up to 13.
    [InlineData("Ecommerce", 60, 60, 13, "Ecommerce")]
    [InlineData("Blue Cedar Ecommerce", 60, 100, 13, "Blue|Cedar|Ecommerce")]
    // No size keeps this word whole, so it is cut at the largest size whose pieces fit.
    [InlineData("abcdefghijklmnop", 60, 100, 20, "abcdef|ghijkl|mnop")]
    public void Best_fit_picks_the_largest_size_that_fits_and_cuts_no_word_while_a_smaller_size_keeps_it_whole(string content, float width, float height, int size, string lines)
    {
        // A character is half the font size wide, so the nine letters of "Ecommerce" take 58.5 at
        // size 13 and 63 at 14. The sixteen-letter word is 80 wide even at size 10; cut at 20 it
        // needs three lines, 75 high, but at 21 four lines, 105 high.
        var layout = Build(content, new Rect(0, 0, width, height), bestFit: true);

        Assert.Equal(size, layout.FontSize);
        Assert.Equal(lines, Lines(layout));
    }

    [Fact]
    public void Rich_text_gives_styled_runs_and_taller_lines()
    {
        var layout = Build("a<b>bc</b><size=40>D</size>", new Rect(0, 0, 500, 500), rich: true);

        var runs = layout.Lines.Single().Runs;
        Assert.Equal(["a", "bc", "D"], runs.Select(r => r.Text));
        Assert.Equal([0f, 10f, 30f], runs.Select(r => r.X));
        Assert.Equal(FontStyle.Bold, runs[1].Style);
        Assert.Equal(40, runs[2].Size);
        // The tallest run sets the line height: 40 × 1.25 = 50.
        Assert.Equal(50, layout.Lines[0].Height, 3);
        // Starts count the tags too: "bc" follows "a<b>" at 4, and "D" follows nine more tag
        // characters after "</b>" at 19.
        Assert.Equal([0, 4, 19], runs.Select(r => r.SourceStart));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(2, 0, 20)]
    [InlineData(3, 1, 0)]
    [InlineData(5, 1, 20)]
    public void Caret_positions_follow_wrapped_lines(int index, int line, float x)
    {
        // The text wraps after "ab", so index 2 is the end of the first line, index 3 starts the
        // second, and index 5, one past the last character, is still valid.
        var layout = Build("ab cd", new Rect(0, 0, 30, 1000));

        Assert.Equal((line, x), layout.GetCaretPosition(index));
    }

    [Fact]
    public void A_huge_unbroken_name_is_cut_into_lines_and_truncated()
    {
        // At size 10 a line holds 20 letters and the rectangle eight lines, far short of the 1000
        // needed, so the fit ends at size 10 and truncates.
        var layout = Build(new string('W', 20000) + " <b>unpaired", new Rect(0, 0, 100, 100), bestFit: true, rich: true);

        Assert.True(layout.Truncated);
        Assert.Equal(10, layout.FontSize);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 100));
    }

    [Fact]
    public void The_text_component_reports_preferred_sizes()
    {
        var ui = new UiTestWorld();
        var text = ui.Box<Text>("text", 0, 0, 60, 30);
        text.FontSize = 20;
        text.Content = "hello world";

        // The preferred width ignores the box, 11 × 10 = 110, while the preferred height wraps at
        // the box's 60 into two lines. With overflow there is no wrapping and one line remains.
        Assert.Equal(110, text.PreferredWidth);
        Assert.Equal(50, text.PreferredHeight);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(25, text.PreferredHeight);
    }

    private static TextLayout Build(string content, Rect rect, TextAnchor alignment = TextAnchor.UpperLeft, bool rightToLeft = false, bool bestFit = false, bool rich = false)
    {
        var settings = new TextSettings(
            content, rich, null, 20, FontStyle.Normal, Color.White, alignment, 1f,
            HorizontalWrapMode.Wrap, VerticalWrapMode.Truncate, rightToLeft, bestFit, 10, 40, rect);
        return TextLayoutBuilder.Build(settings, Measurer);
    }

    /// <summary>
    /// Styles are dropped, and a layout without lines reads the same as one with a single empty
    /// line.
    /// </summary>
    private static string Lines(TextLayout layout) => string.Join("|", layout.Lines.Select(l => string.Concat(l.Runs.Select(r => r.Text))));
}
