/*
 * Checks the helpers that wrap text in rich text tags, the colour names they take, and that a
 * wrapped Arabic text passes through ArabicFix with its tag intact.
 */
using System.Reflection;
using Exhibition.Ui;

namespace Exhibition.Tests.Ui;

public sealed class ReachTextUtilTests
{
    [Fact]
    public void Wraps_values_in_tags_without_escaping()
    {
        Assert.Equal("<color=orange>Save</color>", ReachTextUtil.SetColor("Save", ReachTextUtil.Color.orange));
        Assert.Equal("<size=32>Map</size>", ReachTextUtil.SetSize("Map", 32));
        // Null text gives an empty element, and a negative size is written out unchanged.
        Assert.Equal("<size=-4></size>", ReachTextUtil.SetSize(null, -4));
        Assert.Equal("<b><i>x</i></b>", ReachTextUtil.SetBold(ReachTextUtil.SetItalic("x")));
        Assert.Equal("<i>a<b>b</i>", ReachTextUtil.SetItalic("a<b>b"));
    }

    [Fact]
    public void Offers_the_twenty_colour_names_each_equal_to_itself()
    {
        string[] expected =
        [
            "cyan", "black", "blue", "brown", "darkblue", "green", "grey", "lightblue", "lime", "magenta",
            "maroon", "navy", "olive", "orange", "purple", "red", "silver", "teal", "white", "yellow",
        ];
        // Reads the colour names by reflection, so adding, removing or renaming a public colour
        // field fails the test until the list above follows.
        var colours = typeof(ReachTextUtil.Color).GetFields(BindingFlags.Public | BindingFlags.Static)
            .ToDictionary(f => f.Name, f => (string?)f.GetValue(null));

        Assert.Equal(expected.Order(), colours.Keys.Order());
        Assert.All(colours, c => Assert.Equal(c.Key, c.Value));
    }

    /// <summary>
    /// Four letters become three glyphs in reverse order: meem, the joined lam-alef, then seen. The
    /// Latin tag around them is not reversed.
    /// </summary>
    [Fact]
    public void Wrapped_arabic_keeps_its_tag_after_the_fix() =>
        Assert.Equal("<color=orange>\uFEE1\uFEFC\uFEB3</color>", ArabicFix.Fix(ReachTextUtil.SetColor("سلام", ReachTextUtil.Color.orange)));
}
