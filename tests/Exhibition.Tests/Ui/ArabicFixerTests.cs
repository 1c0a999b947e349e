/*
 * Checks ArabicFixer in its two uses: the static Fix, which sets font, direction and text of a
 * component once, and the component itself, which watches a text in a stepped world and fixes what
 * others write to it. FakeText stands in for the label and counts the writes to its text, which
 * reveals a fix that is applied twice.
 */
using Exhibition.Engine;
using Exhibition.Ui;

namespace Exhibition.Tests.Ui;

public sealed class ArabicFixerTests
{
    /// <summary>
    /// Compared by identity only, so a plain object will do as the font.
    /// </summary>
    private static readonly object ArabicFont = new();

    [Theory]
    [InlineData("Hello", "Hello", false)]
    [InlineData("سلام", "\uFEE1\uFEFC\uFEB3", true)]
    [InlineData("Room ۱۲", "Room \u06F1\u06F2", true)] // Persian digits alone already make the text right to left
    public void Fix_switches_the_font_sets_the_direction_and_shapes(string text, string expected, bool rightToLeft)
    {
        // Starts with the opposite direction and another font, so the assertions fail if Fix
        // leaves either untouched.
        var component = new FakeText { Text = text, Font = new object(), IsRightToLeft = !rightToLeft };

        ArabicFixer.Fix(component, ArabicFont);

        Assert.Same(ArabicFont, component.Font);
        Assert.Equal(rightToLeft, component.IsRightToLeft);
        Assert.Equal(CodePoints.Of(expected), CodePoints.Of(component.Text));
    }

    [Fact]
    public void Fix_leaves_a_component_without_text_alone()
    {
        var font = new object();
        // Text is never assigned here, so Writes stays 0 unless Fix writes something.
        var component = new FakeText { Font = font, IsRightToLeft = true };

        ArabicFixer.Fix(component, ArabicFont);

        Assert.Same(font, component.Font);
        Assert.True(component.IsRightToLeft);
        Assert.Equal(0, component.Writes);
    }

    /// <summary>
    /// The block runs from U+0600 to U+06FF and one character in it is enough. The ligature U+FEFB
    /// lies outside, so text that is already shaped does not count.
    /// </summary>
    [Theory]
    [InlineData("abc", false)]
    [InlineData("\u0600", true)]
    [InlineData("x\u06FF", true)]
    [InlineData("\u05D0", false)] // Hebrew is outside the Arabic block
    [InlineData("\uFEFB", false)]
    [InlineData(null, false)]
    public void HasRTL_looks_for_the_arabic_block(string? text, bool expected) =>
        Assert.Equal(expected, ArabicFixer.hasRTL(text));

    [Fact]
    public void Component_fixes_text_set_by_others_once_and_never_its_own_result()
    {
        var world = new World();
        var holder = world.CreatePersistentObject("label");
        var text = holder.AddComponent(new FakeText());
        holder.AddComponent(new ArabicFixer());

        text.Text = "سلام";
        // The first frame fixes the text; the other two give the component a chance to mistake its
        // own result for new input.
        world.StepFrames(3, 0.016f);
        Assert.Equal("\uFEE1\uFEFC\uFEB3", text.Text);
        Assert.True(text.IsRightToLeft);
        Assert.Equal(2, text.Writes); // the owner's write and one fix: fixing the fixed text would garble it

        // Text without Arabic must also set the direction back, or the label would stay right to
        // left.
        text.Text = "Hello";
        world.Step(0.016f);
        Assert.Equal("Hello", text.Text);
        Assert.False(text.IsRightToLeft);

        // The same source text as before must be fixed again, since the label has held something
        // else in between.
        text.Text = "سلام";
        world.Step(0.016f);
        Assert.Equal("\uFEE1\uFEFC\uFEB3", text.Text);
    }

    [Fact]
    public void Component_finds_its_text_component_when_it_starts()
    {
        var world = new World();
        var holder = world.CreatePersistentObject("label");
        // The fixer is added before the text component exists, so it can find it only when it
        // starts, in the first step.
        var fixer = holder.AddComponent(new ArabicFixer());
        var text = holder.AddComponent(new FakeText { Text = "لا" });

        world.Step(0.016f);

        Assert.Same(text, fixer.text);
        Assert.Equal("\uFEFB", text.Text);
    }
}
