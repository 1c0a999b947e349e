/*
 * Supplies MediaPainter with a bold and a regular typeface by trying known font files in order,
 * then a lookup by family name.
 */
using SkiaSharp;

namespace Exhibition.Backend.Media;

/// <summary>The fonts the back end draws text with: DejaVu Sans from the system, else whatever Skia finds.</summary>
internal static class Typefaces
{
    private static readonly string[] BoldFiles =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
    ];

    private static readonly string[] RegularFiles =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
    ];

    /// <summary>
    /// Each call loads a typeface anew, and MediaPainter disposes the one it receives.
    /// </summary>
    public static SKTypeface Bold() => Load(BoldFiles, SKFontStyle.Bold);

    public static SKTypeface Regular() => Load(RegularFiles, SKFontStyle.Normal);

    private static SKTypeface Load(string[] files, SKFontStyle style)
    {
        foreach (var file in files)
        {
            if (File.Exists(file))
            {
                // FromFile gives null for a file it cannot read as a font; the search then goes on
                // to the next path.
                var face = SKTypeface.FromFile(file);
                if (face is not null)
                {
                    return face;
                }
            }
        }

        // Without a usable file the style matters, since it selects the weight within the family.
        return SKTypeface.FromFamilyName("DejaVu Sans", style) ?? SKTypeface.Default;
    }
}
