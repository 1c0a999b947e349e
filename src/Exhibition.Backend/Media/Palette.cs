/*
 * Maps any whole number, or a text by way of its hash, to one of a fixed set of colour pairs, and
 * mixes lighter shades from them.
 */
using SkiaSharp;

namespace Exhibition.Backend.Media;

/// <summary>Soft, readable colour pairs for the generated pictures: a deep background and a light accent.</summary>
internal static class Palette
{
    /// <summary>
    /// VideoClipMaker's cache key holds the palette number, not the colours, so cached clips keep
    /// their old colours after an edit here unless its Look changes.
    /// </summary>
    private static readonly (SKColor Back, SKColor Accent)[] Pairs =
    [
        (new SKColor(0x1F, 0x3A, 0x5F), new SKColor(0xF4, 0xB9, 0x42)),
        (new SKColor(0x2E, 0x5E, 0x4E), new SKColor(0xE9, 0xF5, 0xDB)),
        (new SKColor(0x5B, 0x2A, 0x48), new SKColor(0xF7, 0xC5, 0xCC)),
        (new SKColor(0x23, 0x4E, 0x70), new SKColor(0x9A, 0xD1, 0xD4)),
        (new SKColor(0x6B, 0x3E, 0x26), new SKColor(0xF2, 0xD0, 0xA4)),
        (new SKColor(0x3C, 0x3C, 0x6E), new SKColor(0xC9, 0xC5, 0xF7)),
        (new SKColor(0x1E, 0x5A, 0x5A), new SKColor(0xFF, 0xD1, 0x66)),
        (new SKColor(0x7A, 0x2E, 0x2E), new SKColor(0xFF, 0xE3, 0xC2)),
        (new SKColor(0x2F, 0x4F, 0x2F), new SKColor(0xD8, 0xE8, 0x8C)),
        (new SKColor(0x44, 0x2C, 0x5E), new SKColor(0x8F, 0xE3, 0xCF)),
    ];

    /// <summary>
    /// The second remainder brings negative numbers into range: with ten pairs, -3 becomes 7.
    /// </summary>
    public static (SKColor Back, SKColor Accent) For(int index) => Pairs[((index % Pairs.Length) + Pairs.Length) % Pairs.Length];

    /// <summary>A stable small number for a text, to pick a palette entry.</summary>
    public static int IndexOf(string text)
    {
        var h = 17;
        foreach (var c in text)
        {
            // Overflow simply wraps. Unlike string.GetHashCode, the result is the same in each
            // run; "A" gives 17 * 31 + 65 = 592, entry 2.
            h = unchecked((h * 31) + c);
        }

        return h & 0x7FFFFFFF;
    }

    /// <summary>
    /// Amount runs from 0, unchanged, to 1, white; the result is opaque whatever the input's alpha.
    /// </summary>
    public static SKColor Lighter(SKColor color, float amount) => new(
        (byte)(color.Red + ((255 - color.Red) * amount)),
        (byte)(color.Green + ((255 - color.Green) * amount)),
        (byte)(color.Blue + ((255 - color.Blue) * amount)));
}
