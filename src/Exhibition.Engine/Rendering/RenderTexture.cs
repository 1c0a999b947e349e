namespace Exhibition.Engine.Rendering;

/// <summary>A texture a camera draws into; the back end creates the target and reads nothing back.</summary>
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

    /// <summary>Changes the size; the back end recreates the target.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A render texture is at least 1 × 1 pixels.");
        }

        Width = width;
        Height = height;
        Version++;
    }
}
