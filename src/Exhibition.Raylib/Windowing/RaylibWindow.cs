using Exhibition.Engine.Logging;
using Exhibition.Engine.Platform;
using Raylib_cs;

namespace Exhibition.Raylib.Windowing;

/// <summary>
/// The one window of the process: opened with the configured size, windowed, resizable, titled "Exhibition",
/// at 60 frames per second with vsync and multisampling. Keeps the engine's display and the window in step:
/// a resize by the user is reported to the display, a resolution asked of the display is applied to the window.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    public const string NoDisplayMessage = "There is no display to open the window on: set DISPLAY (for example run under xvfb-run) or use --headless.";

    // raylib holds one window per process, so the guard is process-wide too.
    private static int openWindows;
    private int appliedWidth;
    private int appliedHeight;
    private bool appliedFullScreen;
    private bool closed;

    private RaylibWindow(WindowOptions options)
    {
        Options = options;
        appliedWidth = RL.GetScreenWidth();
        appliedHeight = RL.GetScreenHeight();
    }

    public WindowOptions Options { get; }

    public int Width => RL.GetScreenWidth();

    public int Height => RL.GetScreenHeight();

    /// <summary>The user closed the window.</summary>
    public bool CloseRequested => RL.WindowShouldClose();

    /// <summary>The window's top-left corner on the desktop, in pixels.</summary>
    public (int X, int Y) Position
    {
        get
        {
            var position = RL.GetWindowPosition();
            return ((int)position.X, (int)position.Y);
        }
    }

    public static RaylibWindow Open(WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new WindowUnavailableException(NoDisplayMessage);
        }

        if (Interlocked.CompareExchange(ref openWindows, 1, 0) != 0)
        {
            throw new WindowUnavailableException("A window is already open in this process.");
        }

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (options.Multisampling)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        RL.SetConfigFlags(flags);
        RL.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        if (!RL.IsWindowReady())
        {
            Interlocked.Exchange(ref openWindows, 0);
            throw new WindowUnavailableException("The window could not be opened (the display or its OpenGL 3.3 support is missing).");
        }

        // Escape belongs to the program (it quits through its own component), not to raylib.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(Math.Max(1, options.TargetFrameRate));
        return new RaylibWindow(options);
    }

    /// <summary>Reports a resize by the user to the display, or applies a resolution asked of it.</summary>
    public void Synchronize(Display display)
    {
        ArgumentNullException.ThrowIfNull(display);
        var width = Width;
        var height = Height;
        if (RL.IsWindowResized() || width != appliedWidth || height != appliedHeight)
        {
            appliedWidth = width;
            appliedHeight = height;
            display.SetResolution(width, height, RL.IsWindowFullscreen());
            return;
        }

        if (display.FullScreen != appliedFullScreen)
        {
            appliedFullScreen = display.FullScreen;
            if (display.FullScreen != RL.IsWindowFullscreen())
            {
                RL.ToggleFullscreen();
            }
        }

        if (display.Width != appliedWidth || display.Height != appliedHeight)
        {
            Log.Info("window resolution " + display.Width + " × " + display.Height);
            appliedWidth = display.Width;
            appliedHeight = display.Height;
            RL.SetWindowSize(display.Width, display.Height);
        }
    }

    public void Dispose()
    {
        if (closed)
        {
            return;
        }

        closed = true;
        RL.CloseWindow();
        Interlocked.Exchange(ref openWindows, 0);
    }
}
