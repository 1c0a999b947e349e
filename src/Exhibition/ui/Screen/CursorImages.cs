/*
 * Turns text masks into point-filtered textures and wraps them as cursor images. Arrow and Hand
 * each pass their own mask to Create, which maps characters to colours, writes the pixels, applies
 * the texture and pairs it with a zero hot spot. Each call builds a new texture, as nothing is
 * cached here.
 */
using System.Numerics;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>The arrow and hand pointers, drawn from small pixel masks: 'X' outline, '.' fill, anything else clear.</summary>
public static class CursorImages
{
    private const int Size = 32;

    /// <summary>
    /// The tip is the first character of the first row, which puts it on the hot spot; leading
    /// blanks would move it off the click point.
    /// </summary>
    private static readonly string[] ArrowMask =
    [
        "X",
        "XX",
        "X.X",
        "X..X",
        "X...X",
        "X....X",
        "X.....X",
        "X......X",
        "X.......X",
        "X........X",
        "X.........X",
        "X......XXXXX",
        "X...X..X",
        "X..XX..X",
        "X.X  X..X",
        "XX   X..X",
        "X     X..X",
        "      X..X",
        "       XX",
    ];

    /// <summary>
    /// The fingertip starts at column 1, one pixel right of the hot spot.
    /// </summary>
    private static readonly string[] HandMask =
    [
        " XX",
        "X..X",
        "X..X",
        "X..X",
        "X..X",
        "X..XXX",
        "X..X..XXX",
        "X..X..X..XX",
        "X..X..X..X.X",
        "X........X.X",
        "X..........X",
        "X..........X",
        "X..........X",
        "X.........X",
        " X........X",
        " X.......X",
        "  X......X",
        "  X......X",
        "  XXXXXXXX",
    ];

    public static CursorImage Arrow() => Create("arrow cursor", ArrowMask);

    public static CursorImage Hand() => Create("hand cursor", HandMask);

    /// <summary>Draws a mask into a 32 × 32 picture, its first row at the top, hot spot at the top-left corner.</summary>
    public static CursorImage Create(string name, IReadOnlyList<string> mask)
    {
        ArgumentNullException.ThrowIfNull(mask);
        var texture = new Texture2D(Size, Size) { Name = name, FilterMode = FilterMode.Point };
        // Rows or characters past 32 are dropped. Row 0 lands at y = 31, and the last of the
        // arrow's 19 rows at y = 13.
        for (var row = 0; row < mask.Count && row < Size; row++)
        {
            var line = mask[row];
            for (var x = 0; x < line.Length && x < Size; x++)
            {
                var color = line[x] switch
                {
                    'X' => new Color(0.05f, 0.06f, 0.08f),
                    '.' => Color.White,
                    _ => Color.Clear,
                };

                // Texture rows run from the bottom up.
                texture.SetPixel(x, Size - 1 - row, color);
            }
        }

        texture.Apply();
        return new CursorImage(texture, Vector2.Zero);
    }
}
