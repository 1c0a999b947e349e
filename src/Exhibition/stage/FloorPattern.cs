using Exhibition.Engine.Rendering;

namespace Exhibition.Stage;

/// <summary>
/// The floor's texture: a block of 4 × 4 stone tiles in slightly different warm tones with light grout
/// lines, so the floor reads as tiles at a distance and does not repeat visibly at every tile.
/// </summary>
public static class FloorPattern
{
    public const int TilesPerSide = 4;
    public const int PixelsPerTile = 64;

    /// <summary>Metres one tile covers; the floor repeats the texture every <see cref="TilesPerSide"/> tiles.</summary>
    public const float TileSize = 2f;

    private static readonly Color Stone = Color.FromBytes(205, 190, 166);
    private static readonly Color Grout = Color.FromBytes(232, 224, 208);

    public static Texture2D Build()
    {
        const int size = TilesPerSide * PixelsPerTile;
        var texture = new Texture2D(size, size) { Name = "Floor tiles", WrapMode = WrapMode.Repeat, FilterMode = FilterMode.Trilinear };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                texture.SetPixel(x, y, PixelAt(x, y));
            }
        }

        texture.Apply();
        return texture;
    }

    private static Color PixelAt(int x, int y)
    {
        var tx = x / PixelsPerTile;
        var ty = y / PixelsPerTile;
        var px = x % PixelsPerTile;
        var py = y % PixelsPerTile;
        if (px < 2 || py < 2)
        {
            return Grout;
        }

        // A fixed tone per tile and a faint grain per pixel, from a small integer hash (same on every run).
        var tone = (Hash(tx, ty) % 17 / 16f) - 0.5f;
        var grain = (Hash(x, y) % 9 / 8f) - 0.5f;
        var shade = 1f + (tone * 0.1f) + (grain * 0.03f);
        return new Color(Stone.R * shade, Stone.G * shade, Stone.B * shade);
    }

    private static uint Hash(int a, int b)
    {
        var h = (uint)((a * 73856093) ^ (b * 19349663));
        h ^= h >> 13;
        h *= 0x5bd1e995;
        return h ^ (h >> 15);
    }
}
