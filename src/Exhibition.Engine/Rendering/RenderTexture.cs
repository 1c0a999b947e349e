namespace Exhibition.Engine.Rendering;

/// <summary>
/// A texture a camera draws into, or a video player fills frame by frame; the back end creates the target and
/// reads nothing back.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depthBits = 24)
        : base(width, height)
    {
        if (depthBits is not (0 or 16 or 24 or 32))
        {
            throw new ArgumentOutOfRangeException(nameof(depthBits), "Depth buffers have 0, 16, 24 or 32 bits, not " + depthBits + ".");
        }

        DepthBits = depthBits;
    }

    public int DepthBits { get; }

    /// <summary>Its owner is done with it: the back end frees the target at once instead of when the texture is collected.</summary>
    public bool IsReleased { get; private set; }

    public void Release()
    {
        IsReleased = true;
        Version++;
    }

    /// <summary>The latest picture given with <see cref="SetFramePixels"/> (RGBA32, rows from the bottom up), or null.</summary>
    public byte[]? FramePixels { get; private set; }

    /// <summary>Increases with every new frame, so the back end uploads each one once.</summary>
    public int FrameVersion { get; private set; }

    /// <summary>
    /// Shows <paramref name="rgba"/> (width × height × 4 bytes) as the texture's content from the next drawing on.
    /// The texture keeps the array, not a copy: the caller leaves it alone until it gives the next frame.
    /// </summary>
    public void SetFramePixels(byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != Width * Height * 4)
        {
            throw new ArgumentException("Expected " + (Width * Height * 4) + " bytes of RGBA32 for " + Width + " × " + Height + ", got " + rgba.Length + ".", nameof(rgba));
        }

        FramePixels = rgba;
        FrameVersion++;
    }

    /// <summary>Changes the size; the back end recreates the target.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A render texture is at least 1 × 1 pixels.");
        }

        Width = width;
        Height = height;
        FramePixels = null;
        Version++;
    }
}
