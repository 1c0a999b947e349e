using Exhibition.Engine.Rendering;

namespace Exhibition.Stage;

/// <summary>
/// What a picture surface of the hall shows until its picture arrives: a quiet grey card with the outline of a
/// landscape (a hill and a sun), so an empty frame reads as "picture coming" and never as a white square.
/// </summary>
public static class PicturePlaceholder
{
    public const int Width = 128;
    public const int Height = 96;

    public static readonly Color Background = Color.FromBytes(84, 88, 96);
    public static readonly Color Figure = Color.FromBytes(112, 118, 128);

    public static Texture2D Create()
    {
        var pixels = new byte[Width * Height * 4];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                // Rows count from the bottom. A soft vertical shade, a hill across the lower third, a sun above it.
                var shade = 1f - (0.08f * y / Height);
                var hill = (Height * 0.34f) + (MathF.Sin((x / (float)Width * MathF.PI * 1.6f) + 0.4f) * Height * 0.1f) - y;
                var dx = x - (Width * 0.68f);
                var dy = y - (Height * 0.66f);
                var sun = (Height * 0.1f) - MathF.Sqrt((dx * dx) + (dy * dy));
                var coverage = Math.Clamp(MathF.Max(hill, sun) + 0.5f, 0f, 1f);
                var i = ((y * Width) + x) * 4;
                pixels[i] = ToByte(Mix(Background.R, Figure.R, coverage) * shade);
                pixels[i + 1] = ToByte(Mix(Background.G, Figure.G, coverage) * shade);
                pixels[i + 2] = ToByte(Mix(Background.B, Figure.B, coverage) * shade);
                pixels[i + 3] = 255;
            }
        }

        return new Texture2D(Width, Height, pixels) { Name = "picture placeholder" };
    }

    private static float Mix(float a, float b, float t) => a + ((b - a) * t);

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
