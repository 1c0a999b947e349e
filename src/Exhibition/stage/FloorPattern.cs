using Exhibition.Engine.Rendering;

namespace Exhibition.Stage;

/// <summary>
/// The floor's texture: a block of 4 × 4 stone tiles, light and dark in turn like a chequerboard, each in a
/// slightly different warm tone, with light grout lines, so the floor reads as tiles from far away.
/// </summary>
public static class FloorPattern
{
    public const int TilesPerSide = 4;
    public const int PixelsPerTile = 64;

    /// <summary>Metres one tile covers; the floor repeats the texture every <see cref="TilesPerSide"/> tiles.</summary>
    public const float TileSize = 2f;

    private static readonly Color LightStone = Color.FromBytes(206, 188, 158);
    private static readonly Color DarkStone = Color.FromBytes(150, 124, 98);
    private static readonly Color Grout = Color.FromBytes(226, 214, 192);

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

        // Light and dark tiles alternate; each tile gets a fixed tone and each pixel a faint grain, from a
        // small integer hash (the same on every run).
        var stone = (tx + ty) % 2 == 0 ? LightStone : DarkStone;
        var tone = (Hash(tx, ty) % 17 / 16f) - 0.5f;
        var grain = (Hash(x, y) % 9 / 8f) - 0.5f;
        var shade = 1f + (tone * 0.08f) + (grain * 0.04f);
        return new Color(stone.R * shade, stone.G * shade, stone.B * shade);
    }

    private static uint Hash(int a, int b)
    {
        var h = (uint)((a * 73856093) ^ (b * 19349663));
        h ^= h >> 13;
        h *= 0x5bd1e995;
        return h ^ (h >> 15);
    }
}
