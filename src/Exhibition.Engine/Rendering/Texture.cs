namespace Exhibition.Engine.Rendering;

public enum FilterMode
{
    Point = 0,
    Bilinear = 1,
    Trilinear = 2,
}

public enum WrapMode
{
    Repeat = 0,
    Clamp = 1,
    Mirror = 2,
}

/// <summary>Something a shader can sample: a picture or a camera's target.</summary>
public abstract class Texture
{
    private FilterMode filterMode = FilterMode.Bilinear;
    private WrapMode wrapMode = WrapMode.Clamp;

    protected Texture(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A texture is at least 1 × 1 pixels, not " + width + " × " + height + ".");
        }

        Width = width;
        Height = height;
    }

    public string Name { get; set; } = string.Empty;

    public int Width { get; protected set; }

    public int Height { get; protected set; }

    public FilterMode FilterMode
    {
        get => filterMode;
        set
        {
            filterMode = value;
            Version++;
        }
    }

    public WrapMode WrapMode
    {
        get => wrapMode;
        set
        {
            wrapMode = value;
            Version++;
        }
    }

    /// <summary>Increases with every change the back end must upload again.</summary>
    public int Version { get; protected set; }

    /// <summary>A slot the drawing back end owns (its uploaded texture); the engine never reads it.</summary>
    public object? NativeHandle { get; set; }

    public override string ToString() => (Name.Length > 0 ? Name : GetType().Name) + " " + Width + "×" + Height;
}
