namespace Exhibition.Engine.Platform;

/// <summary>The screen or window size; the drawing back end follows resolution requests and reports resizes.</summary>
public sealed class Display
{
    private readonly List<Resolution> resolutions = [];

    public Display(int width = 960, int height = 540)
    {
        Width = width;
        Height = height;
    }

    public event Action? Changed;

    public int Width { get; private set; }

    public int Height { get; private set; }

    public bool FullScreen { get; private set; }

    /// <summary>How the window fills the screen; full screen means either of the two full-screen modes.</summary>
    public FullScreenMode FullScreenMode { get; private set; } = FullScreenMode.Windowed;

    /// <summary>The sizes the screen offers, smallest first; the back end fills it, until then only the current size.</summary>
    public IReadOnlyList<Resolution> Resolutions => resolutions.Count > 0 ? resolutions : [new Resolution(Width, Height)];

    /// <summary>Dots per inch; 0 when unknown.</summary>
    public float Dpi { get; set; } = 96f;

    public void SetResolution(int width, int height, bool fullScreen) =>
        SetResolution(width, height, fullScreen ? FullScreenMode.FullScreenWindow : FullScreenMode.Windowed);

    public void SetResolution(int width, int height, FullScreenMode mode)
    {
        if (width <= 0 || height <= 0 || !Enum.IsDefined(mode))
        {
            return;
        }

        var fullScreen = mode is FullScreenMode.ExclusiveFullScreen or FullScreenMode.FullScreenWindow;
        var changed = width != Width || height != Height || mode != FullScreenMode;
        Width = width;
        Height = height;
        FullScreen = fullScreen;
        FullScreenMode = mode;
        if (changed)
        {
            Changed?.Invoke();
        }
    }

    /// <summary>Sets the sizes the screen offers (sizes that are not positive are left out).</summary>
    public void SetAvailableResolutions(IEnumerable<Resolution> available)
    {
        ArgumentNullException.ThrowIfNull(available);
        resolutions.Clear();
        resolutions.AddRange(available.Where(static r => r.Width > 0 && r.Height > 0).Distinct().OrderBy(static r => r.Width).ThenBy(static r => r.Height));
    }
}
