using Exhibition.Engine.Rendering;

namespace Exhibition.Social;

/// <summary>
/// The picture a business card shows until the visitor's own arrives (or when there is none): a head and
/// shoulders in a muted colour on the panel's raised surface, instead of a blank white square.
/// </summary>
public static class ProfilePlaceholder
{
    public static Texture2D Create(int size, Color background, Color figure)
    {
        size = Math.Max(8, size);
        var pixels = new byte[size * size * 4];
        var headCentreY = size * 0.62f;
        var headRadius = size * 0.19f;
        var shoulderWidth = size * 0.36f;
        var shoulderHeight = size * 0.38f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Pixel row 0 is the bottom of the picture; the shoulders rise from it.
                var px = x + 0.5f - (size / 2f);
                var py = y + 0.5f;
                var head = headRadius - MathF.Sqrt((px * px) + ((py - headCentreY) * (py - headCentreY)));
                var sx = px / shoulderWidth;
                var sy = py / shoulderHeight;
                var shoulders = (1f - MathF.Sqrt((sx * sx) + (sy * sy))) * MathF.Min(shoulderWidth, shoulderHeight);
                var coverage = Math.Clamp(MathF.Max(head, shoulders) + 0.5f, 0f, 1f);
                var i = ((y * size) + x) * 4;
                pixels[i] = ToByte(background.R + ((figure.R - background.R) * coverage));
                pixels[i + 1] = ToByte(background.G + ((figure.G - background.G) * coverage));
                pixels[i + 2] = ToByte(background.B + ((figure.B - background.B) * coverage));
                pixels[i + 3] = 255;
            }
        }

        return new Texture2D(size, size, pixels) { Name = "profile placeholder" };
    }

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
