/*
 * Checks the font parser and the fontconfig lookup against the DejaVu Sans file installed on the
 * machine. Its path is looked up once in a static field; the tests load that file whole, parse
 * damaged copies of its bytes, or pass single fontconfig lines to the line parser.
 */
using Exhibition.Raylib.Fonts;

namespace Exhibition.Raylib.Tests;

public sealed class TrueTypeFileTests
{
    private static readonly string DejaVu = new FontconfigLocator().Match("DejaVu Sans")?.File
        ?? throw new InvalidOperationException("DejaVu Sans is not installed (apt-get install fonts-dejavu-core).");

    [Fact]
    public void A_real_font_gives_its_characters_advances_and_metrics()
    {
        var font = TrueTypeFile.Load(DejaVu);

        Assert.Equal(2048, font.UnitsPerEm);
        Assert.True(font.Ascender > 0 && font.Descender < 0);
        Assert.True(font.HasGlyph('A') && font.HasGlyph(0xFE8D));
        // 0xE000 is the first private-use code point, which this font leaves unmapped; its advance
        // must come back as 0, not as an exception.
        Assert.False(font.HasGlyph(0xE000));
        Assert.True(font.Advance('W') > font.Advance('i'));
        Assert.Equal(0, font.Advance(0xE000));
    }

    public static TheoryData<string, Func<byte[], byte[]>> Damaged => new()
    {
        { "cut after the table directory", bytes => bytes[..64] },
        { "cut in half", bytes => bytes[..(bytes.Length / 2)] },
        { "not a font", _ => "this is plain text, not a font at all"u8.ToArray() },
        { "empty", _ => [] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_refused_as_invalid_data(string what, Func<byte[], byte[]> damage)
    {
        var bytes = damage(File.ReadAllBytes(DejaVu));

        var error = Record.Exception(() => TrueTypeFile.Parse(bytes));

        // Checking the recorded exception by hand, not with Assert.Throws, puts the name of the
        // damage in the failure message; no exception at all fails too.
        Assert.True(error is InvalidDataException, what + ": " + error);
    }

    [Theory]
    [InlineData("/usr/share/fonts/a.ttf|A|Book|0", 1)]
    [InlineData("/usr/share/fonts/a.ttc|A|Book|1", 0)]
    [InlineData("broken line", 0)]
    public void Fontconfig_lines_name_usable_first_fonts_of_existing_files(string line, int expected)
    {
        var existing = Path.GetTempFileName();
        try
        {
            // Both paths become the same existing file, so the second line is not turned down for
            // a missing file.
            var found = FontconfigLocator.Parse(line.Replace("/usr/share/fonts/a.ttf", existing).Replace("/usr/share/fonts/a.ttc", existing));

            Assert.Equal(expected, found.Count);
        }
        finally
        {
            File.Delete(existing);
        }
    }
}
