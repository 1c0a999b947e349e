namespace Exhibition.Engine.Platform;

/// <summary>The screen or window size; the drawing back end follows resolution requests and reports resizes.</summary>
public sealed class Display
{
    public Display(int width = 960, int height = 540)
    {
        Width = width;
        Height = height;
    }

    public event Action? Changed;

    public int Width { get; private set; }

    public int Height { get; private set; }

    public bool FullScreen { get; private set; }

    /// <summary>Dots per inch; 0 when unknown.</summary>
    public float Dpi { get; set; } = 96f;

    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0)
        {
            return;
        }

        var changed = width != Width || height != Height || fullScreen != FullScreen;
        Width = width;
        Height = height;
        FullScreen = fullScreen;
        if (changed)
        {
            Changed?.Invoke();
        }
    }
}
