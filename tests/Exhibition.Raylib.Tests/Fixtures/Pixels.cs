using Exhibition.Engine.Rendering;
using Exhibition.Raylib.Windowing;

namespace Exhibition.Raylib.Tests.Fixtures;

/// <summary>Looking at a screenshot: colours near a reference, and counting pixels in a region.</summary>
public static class Pixels
{
    public static bool Near(Color actual, Color expected, float tolerance = 0.06f) =>
        MathF.Abs(actual.R - expected.R) <= tolerance && MathF.Abs(actual.G - expected.G) <= tolerance && MathF.Abs(actual.B - expected.B) <= tolerance;

    public static void AssertNear(Color expected, Color actual, float tolerance = 0.06f, string? where = null) =>
        Assert.True(Near(actual, expected, tolerance), (where ?? "pixel") + ": expected about " + expected.ToHex() + ", got " + actual.ToHex());

    /// <summary>Pixels in [x0, x1) × [y0, y1) (y from the bottom) for which the test holds.</summary>
    public static int Count(ScreenImage image, int x0, int y0, int x1, int y1, Func<Color, bool> test)
    {
        var count = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(image.Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(image.Width, x1); x++)
            {
                if (test(image.GetPixel(x, y)))
                {
                    count++;
                }
            }
        }

        return count;
    }

    public static int Count(ScreenImage image, (int X0, int Y0, int X1, int Y1) rect, Func<Color, bool> test) =>
        Count(image, rect.X0, rect.Y0, rect.X1, rect.Y1, test);

    /// <summary>Whether a colour is clearly red (red well above green and blue).</summary>
    public static bool IsRed(Color c) => c.R > 0.5f && c.G < 0.35f && c.B < 0.35f;

    public static bool IsBlue(Color c) => c.B > 0.4f && c.R < 0.3f && c.G < 0.4f;
}
