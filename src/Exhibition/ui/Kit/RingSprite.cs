using Exhibition.Engine.Rendering;
using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>A white ring drawn into a texture, with soft edges, for spinners.</summary>
public static class RingSprite
{
    /// <summary>A ring filling a <paramref name="size"/> × <paramref name="size"/> picture, <paramref name="thickness"/> pixels wide.</summary>
    public static Sprite Create(int size, float thickness)
    {
        size = Math.Max(4, size);
        var texture = new Texture2D(size, size) { Name = "ring " + size };
        var data = texture.Pixels;
        var centre = size / 2f;
        var outer = centre - 0.5f;
        var inner = outer - thickness;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - centre;
                var dy = y + 0.5f - centre;
                var distance = MathF.Sqrt((dx * dx) + (dy * dy));

                // One pixel of smoothing on both edges.
                var coverage = Math.Clamp(outer - distance + 0.5f, 0f, 1f) * Math.Clamp(distance - inner + 0.5f, 0f, 1f);
                var i = ((y * size) + x) * 4;
                data[i] = 255;
                data[i + 1] = 255;
                data[i + 2] = 255;
                data[i + 3] = (byte)MathF.Round(coverage * 255);
            }
        }

        texture.Apply();
        return new Sprite(texture) { Name = texture.Name };
    }
}
