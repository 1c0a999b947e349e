/*
 * Checks which faces FontLibrary chains for a family and style, and how text is measured over that
 * chain. Two tests look fonts up through fontconfig and so depend on what the machine has
 * installed. The other uses a locator that finds nothing and a fixed built-in face, which makes
 * its result the same on any machine.
 */
using Exhibition.Engine.Logging;
using Exhibition.Engine.Ui;
using Exhibition.Raylib.Fonts;

namespace Exhibition.Raylib.Tests;

public sealed class FontLibraryTests
{
    [Theory]
    [InlineData(FontStyle.Normal)]
    [InlineData(FontStyle.Bold)]
    [InlineData(FontStyle.Italic)]
    [InlineData(FontStyle.BoldAndItalic)]
    public void The_default_chain_covers_Latin_and_both_Arabic_presentation_form_blocks(FontStyle style)
    {
        using var fonts = new FontLibrary(new FontconfigLocator());

        var chain = fonts.Chain(null, style);

        Assert.IsType<TrueTypeFace>(chain.Primary);
        foreach (var sample in FontLibrary.CoverageSamples)
        {
            Assert.True(chain.Covers(sample), "U+" + sample.ToString("X4") + " is not covered by " + string.Join(", ", chain.Faces.Select(f => f.Name)));
        }

        // Bold may come from a face with Bold in its name or from thickening a regular one.
        // Comparing for equality also checks the reverse: Normal and Italic must have neither.
        Assert.Equal(style.HasFlag(FontStyle.Bold), chain.Primary.Name.Contains("Bold", StringComparison.Ordinal) || chain.Primary.SyntheticBold);
    }

    [Fact]
    public void Without_any_font_the_built_in_one_is_used_and_that_is_logged_once()
    {
        // Capturing starts before the library is created, so a warning from its constructor or
        // from either lookup is counted.
        using var log = Log.Capture();
        var builtIn = new FixedFace();
        using var fonts = new FontLibrary(new NoFonts(), () => builtIn);

        var regular = fonts.Chain(null, FontStyle.Normal);
        // A second lookup with another family and style gives the warning a chance to repeat,
        // which Single would catch.
        var bold = fonts.Chain("Some Family", FontStyle.Bold);

        Assert.Same(builtIn, regular.Primary);
        Assert.Same(builtIn, bold.Primary);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message == FontLibrary.NoFontMessage);
    }

    [Fact]
    public void A_character_no_face_has_is_measured_as_the_replacement_it_is_drawn_as()
    {
        using var fonts = new FontLibrary(new FontconfigLocator());
        var measurer = new RaylibTextMeasurer(fonts);

        // U+E000 is a private use code point, with no character assigned by Unicode, and U+FFFD is
        // the replacement character.
        var missing = measurer.MeasureWidth("\uE000", null, 20, FontStyle.Normal);
        var replacement = measurer.MeasureWidth("\uFFFD", null, 20, FontStyle.Normal);

        Assert.True(replacement > 0);
        Assert.Equal(replacement, missing);
        // The right-to-left mark and the zero width space are invisible, so they must add nothing
        // rather than the width of a replacement.
        Assert.Equal(0, measurer.MeasureWidth("\u200F\u200B", null, 20, FontStyle.Normal));
    }

    private sealed class NoFonts : IFontLocator
    {
        public FontMatch? Match(string pattern) => null;

        public IReadOnlyList<FontMatch> Covering(int codepoint, bool bold) => [];
    }

    private sealed class FixedFace : IFontFace
    {
        public string Name => "fixed";

        public bool SyntheticItalic => true;

        public bool SyntheticBold => true;

        public float Ascender => 0.8f;

        public float Descender => -0.2f;

        public float LineGap => 0;

        public bool HasGlyph(int codepoint) => codepoint < 128;

        public float Advance(int codepoint) => 0.5f;

        public GlyphSprite? Glyph(int codepoint, float pixelsPerEm) => null;
    }
}
