namespace Exhibition.Raylib.Windowing;

/// <summary>How the window opens. The size is the program's configured screen size.</summary>
public sealed record WindowOptions(int Width = 960, int Height = 540)
{
    public const string DefaultTitle = "Exhibition";

    public string Title { get; init; } = DefaultTitle;

    public int TargetFrameRate { get; init; } = 60;

    public bool VSync { get; init; } = true;

    public bool Multisampling { get; init; } = true;

    public bool Resizable { get; init; } = true;

    /// <summary>The packaged sounds (assets/sounds); null plays tones only.</summary>
    public string? SoundsFolder { get; init; }
}
