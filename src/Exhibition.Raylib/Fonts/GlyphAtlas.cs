using Raylib_cs;

namespace Exhibition.Raylib.Fonts;

/// <summary>
/// Where a rasterised glyph lies: its atlas texture and texel rectangle (v0 is the glyph's top row), and its
/// placement in raster pixels relative to the pen on the baseline (Top is upward from the baseline).
/// <see cref="RasterScale"/> turns raster pixels into the pixels asked for.
/// </summary>
internal readonly record struct GlyphSprite(uint Texture, float U0, float V0, float U1, float V1, float Left, float Top, float Width, float Height, float RasterScale);

/// <summary>
/// Texture pages that glyph pictures are packed into on first use, row by row. Texels are white with the
/// glyph's coverage as alpha, so the vertex colour tints them.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    public const int PageSize = 1024;
    private const int Padding = 1;

    private readonly List<Page> pages = [];

    public int PageCount => pages.Count;

    /// <summary>Copies a grey-scale picture (one byte per pixel, rows top down) into a page.</summary>
    public (uint Texture, int X, int Y) Add(byte* grey, int width, int height)
    {
        if (width <= 0 || height <= 0 || width > PageSize - (2 * Padding) || height > PageSize - (2 * Padding))
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A glyph of " + width + " × " + height + " does not fit a glyph page.");
        }

        var page = pages.Count > 0 ? pages[^1] : null;
        if (page is null || !page.TryPlace(width, height, out var x, out var y))
        {
            page = new Page();
            pages.Add(page);
            page.TryPlace(width, height, out x, out y);
        }

        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            rgba[(i * 4) + 0] = 255;
            rgba[(i * 4) + 1] = 255;
            rgba[(i * 4) + 2] = 255;
            rgba[(i * 4) + 3] = grey[i];
        }

        fixed (byte* data = rgba)
        {
            Rlgl.UpdateTexture(page.Texture, x, y, width, height, PixelFormat.UncompressedR8G8B8A8, data);
        }

        return (page.Texture, x, y);
    }

    public void Dispose()
    {
        foreach (var page in pages)
        {
            Rlgl.UnloadTexture(page.Texture);
        }

        pages.Clear();
    }

    private sealed class Page
    {
        private int shelfY = Padding;
        private int shelfHeight;
        private int cursorX = Padding;

        public Page()
        {
            var clear = new byte[PageSize * PageSize * 4];
            fixed (byte* data = clear)
            {
                Texture = Rlgl.LoadTexture(data, PageSize, PageSize, PixelFormat.UncompressedR8G8B8A8, 1);
            }

            var texture = new Texture2D { Id = Texture, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            RL.SetTextureFilter(texture, TextureFilter.Bilinear);
            RL.SetTextureWrap(texture, TextureWrap.Clamp);
        }

        public uint Texture { get; }

        public bool TryPlace(int width, int height, out int x, out int y)
        {
            if (cursorX + width + Padding > PageSize)
            {
                shelfY += shelfHeight + Padding;
                shelfHeight = 0;
                cursorX = Padding;
            }

            if (shelfY + height + Padding > PageSize)
            {
                x = y = 0;
                return false;
            }

            x = cursorX;
            y = shelfY;
            cursorX += width + Padding;
            shelfHeight = Math.Max(shelfHeight, height);
            return true;
        }
    }
}
