using Exhibition.Engine.Objects;

namespace Exhibition.Host;

/// <summary>
/// The embedded browser of the web view panel. A desktop has no browser inside the window, so the page is
/// shown by <see cref="DesktopPageDisplay"/> over the area the margins leave; destroying the object closes it.
/// </summary>
public sealed class WebView(DesktopPageDisplay display, IWindowPosition windowPosition) : Component
{
    private WebViewCallbacks? callbacks;
    private IStartedProcess? window;
    private IStartedProcess? shower;

    /// <summary>Raised when the program that was to show the page ended without showing it.</summary>
    public event Action? Failed;

    public bool Transparent { get; private set; }

    public string? UserAgent { get; private set; }

    public (int Left, int Top, int Right, int Bottom) Margins { get; private set; }

    public bool Visible { get; private set; }

    /// <summary>The address last loaded, as it was handed on.</summary>
    public string? LoadedAddress { get; private set; }

    /// <summary>Where the last page went.</summary>
    public PageDisplayKind ShownIn { get; private set; }

    /// <summary>Why the last page could not be shown; empty when it was.</summary>
    public string Problem { get; private set; } = string.Empty;

    /// <summary>Sets the page background and user agent (null: the platform's own) and the callbacks.</summary>
    public void Init(bool transparent, string? userAgent, WebViewCallbacks callbacks)
    {
        Transparent = transparent;
        UserAgent = userAgent;
        this.callbacks = callbacks;
    }

    public void SetMargins(int left, int top, int right, int bottom) => Margins = (left, top, right, bottom);

    public void SetVisibility(bool visible) => Visible = visible;

    /// <summary>The desktop rectangle the margins (pixels) leave inside the client's window.</summary>
    public PageWindowRect PageRect
    {
        get
        {
            var (x, y) = windowPosition.TopLeft;
            var screen = World.Display;
            var width = screen.Width - Margins.Left - Margins.Right;
            var height = screen.Height - Margins.Top - Margins.Bottom;
            return width <= 0 || height <= 0
                ? new PageWindowRect(x, y, screen.Width, screen.Height)
                : new PageWindowRect(x + Margins.Left, y + Margins.Top, width, height);
        }
    }

    /// <summary>Loads a checked address: an http(s) address or the file:// address of a copied page.</summary>
    public void LoadURL(string address)
    {
        CloseWindow();
        LoadedAddress = address;
        callbacks?.CallOnStarted(address);
        var result = display.Show(address, PageRect);
        ShownIn = result.Kind;
        Problem = result.Problem;
        window = result.Window;
        shower = result.Process;
        if (result.Kind == PageDisplayKind.None)
        {
            callbacks?.CallOnError(result.Problem);
        }
    }

    /// <summary>A Chromium window that stops at once (or an opener that found no browser) showed nothing.</summary>
    protected override void Update()
    {
        if (shower is not { HasExited: true } ended)
        {
            return;
        }

        shower = null;
        if (ended.ExitCode is { } code and not 0)
        {
            window = null;
            Problem = DesktopPageDisplay.Failure(ShownIn, code);
            ShownIn = PageDisplayKind.None;
            callbacks?.CallOnError(Problem);
            Failed?.Invoke();
        }
    }

    protected override void OnDestroy() => CloseWindow();

    internal void CloseWindow()
    {
        shower = null;
        window?.Stop();
        window = null;
    }
}
