namespace Exhibition.Engine.Rendering;

/// <summary>
/// A picture held as RGBA32 pixels, rows from the bottom up. The back end uploads it when
/// <see cref="Texture.Version"/> changes and may then drop the pixels with <see cref="ReleasePixels"/>
/// to save memory; a texture without pixels can still be drawn but no longer read or edited.
/// </summary>
public sealed class Texture2D : Texture
{
    private byte[]? pixels;

    public Texture2D(int width, int height)
        : base(width, height)
    {
        pixels = new byte[checked(width * height * 4)];
    }

    /// <summary>Takes over RGBA32 pixel data of exactly width × height × 4 bytes.</summary>
    public Texture2D(int width, int height, byte[] rgba)
        : base(width, height)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != checked(width * height * 4))
        {
            throw new ArgumentException("Expected " + (width * height * 4) + " bytes of RGBA32 for " + width + " × " + height + ", got " + rgba.Length + ".", nameof(rgba));
        }

        pixels = rgba;
    }

    public bool HasPixels => pixels is not null;

    /// <summary>Keeps the pixels after upload, for textures that are read or edited later; off by default.</summary>
    public bool IsReadable { get; set; }

    /// <summary>The RGBA32 bytes; throws once they were released.</summary>
    public byte[] Pixels => pixels ?? throw new InvalidOperationException("The pixels of " + this + " were released after upload.");

    /// <summary>A texture of one colour.</summary>
    public static Texture2D Solid(int width, int height, Color color)
    {
        var texture = new Texture2D(width, height);
        var (r, g, b, a) = color.ToBytes();
        var data = texture.Pixels;
        for (var i = 0; i < data.Length; i += 4)
        {
            data[i] = r;
            data[i + 1] = g;
            data[i + 2] = b;
            data[i + 3] = a;
        }

        return texture;
    }

    public Color GetPixel(int x, int y)
    {
        var i = Index(x, y);
        var data = Pixels;
        return Color.FromBytes(data[i], data[i + 1], data[i + 2], data[i + 3]);
    }

    /// <summary>Changes one pixel; call <see cref="Apply"/> once the edits are done.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        var i = Index(x, y);
        var (r, g, b, a) = color.ToBytes();
        var data = Pixels;
        data[i] = r;
        data[i + 1] = g;
        data[i + 2] = b;
        data[i + 3] = a;
    }

    /// <summary>Replaces size and pixels (for example after a download).</summary>
    public void Replace(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || rgba.Length != checked(width * height * 4))
        {
            throw new ArgumentException("Expected " + (width * height * 4) + " bytes of RGBA32 for " + width + " × " + height + ".", nameof(rgba));
        }

        Width = width;
        Height = height;
        pixels = rgba;
        Version++;
    }

    /// <summary>Marks the pixels as changed so the back end uploads them again.</summary>
    public void Apply() => Version++;

    /// <summary>Drops the pixel copy after upload (the back end calls this); readable textures keep theirs.</summary>
    public void ReleasePixels()
    {
        if (!IsReadable)
        {
            pixels = null;
        }
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), "Pixel (" + x + ", " + y + ") is outside " + Width + " × " + Height + ".");
        }

        return ((y * Width) + x) * 4;
    }
}
