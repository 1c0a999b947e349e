/*
 * Pins down which rich text tags are accepted and what becomes of the rest. Parse turns a source
 * string into styled spans, which Describe flattens into one string for comparison, while
 * StripTags shows what text remains once valid tags are removed. A rejected tag has to survive as
 * literal text and leave its surroundings unstyled.
 */
using Exhibition.Engine.Ui;

namespace Exhibition.Engine.Tests.Ui;

public sealed class RichTextTests
{
    /// <summary>Expected spans as "text@start" with +b, +i, +size, +#colour for their styles, joined by " | ".</summary>
    [Theory]
    [InlineData("plain", "plain@0")]
    [InlineData("a<b>b</b>c", "a@0 | b@4+b | c@9")]
    [InlineData("<color=#ff0000>red</color>!", "red@15+#FF0000FF | !@26")]
    [InlineData("<color=orange>Save</color>", "Save@14+#FFA500FF")]
    [InlineData("<color=\"red\">x</color>", "x@13+#FF0000FF")]
    [InlineData("<color=#ca6f1e80>x</color>", "x@17+#CA6F1E80")]
    [InlineData("<size=30>big</size>", "big@9+30")]
    [InlineData("<size=10>a<size=20>b</size>c</size>", "a@9+10 | b@19+20 | c@27+10")]
    [InlineData("<b><i>x</b>y</i>", "x@6+b+i | y@11+i")]
    [InlineData("<B>caps</B>", "caps@3+b")]
    [InlineData("<b></b>", "")]
    [InlineData("", "")]
    public void Valid_tags_become_styles(string source, string expected) => Assert.Equal(expected, Describe(source));

    [Theory]
    [InlineData("<u>x</u>")]
    [InlineData("<b>never closed")]
    [InlineData("stray</b> closer")]
    [InlineData("<color=nope>x</color>")]
    [InlineData("<color=#12>x</color>")]
    [InlineData("<size=abc>x</size>")]
    [InlineData("<size=-4>x</size>")]
    [InlineData("<b=1>x</b>")]
    [InlineData("a < b > c")]
    [InlineData("<>")]
    [InlineData("<<b>")]
    [InlineData("</color></size></i>")]
    public void Unknown_malformed_and_unpaired_tags_stay_as_text(string source)
    {
        // Getting the source back unchanged proves that no tag was consumed; the next check proves
        // that none left a style behind.
        Assert.Equal(source, RichText.StripTags(source));
        Assert.All(RichText.Parse(source), s => Assert.True(!s.Bold && !s.Italic && s.Size is null && s.Color is null));
    }

    [Fact]
    public void A_valid_pair_keeps_working_next_to_broken_tags()
    {
        Assert.Equal("x <u>y</u> <b>z", RichText.StripTags("<i>x</i> <u>y</u> <b>z"));
        // The closer pairs with the nearest open tag, so the first opener stays as text.
        Assert.Equal("<b>a b", RichText.StripTags("<b>a <b>b</b>"));
        Assert.Equal("a < b c", RichText.StripTags("a < b <b>c</b>"));
    }

    /// <summary>
    /// Start positions count characters of the source, tags included: in
    /// "&lt;color=#ff0000&gt;red&lt;/color&gt;!" the opening tag takes 15, so "red" starts at 15
    /// and "!" at 15 + 3 + 8 = 26. No spans give an empty string.
    /// </summary>
    private static string Describe(string source) => string.Join(" | ", RichText.Parse(source).Select(s =>
        s.Text + "@" + s.SourceStart + (s.Bold ? "+b" : string.Empty) + (s.Italic ? "+i" : string.Empty)
        + (s.Size is { } size ? "+" + size : string.Empty) + (s.Color is { } color ? "+" + color.ToHex() : string.Empty)));
}
