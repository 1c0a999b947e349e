using Exhibition.Engine.Rendering;

namespace Exhibition.Raylib.Windowing;

/// <summary>A copy of the window's picture: RGBA bytes, rows from the top, as a screenshot file has them.</summary>
public sealed class ScreenImage(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public byte[] Rgba { get; } = rgba;

    /// <summary>The pixel at x from the left and y from the bottom, as the engine counts screen points.</summary>
    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), "(" + x + ", " + y + ") is outside the " + Width + " × " + Height + " picture.");
        }

        var i = ((((Height - 1 - y) * Width) + x) * 4);
        return Color.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }
}
