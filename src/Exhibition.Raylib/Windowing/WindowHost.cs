using Exhibition.Engine;
using Exhibition.Engine.Input;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Timing;
using Exhibition.Raylib.Audio;
using Exhibition.Raylib.Input;
using Exhibition.Raylib.Rendering;
using Exhibition.Raylib.Fonts;
using Exhibition.Raylib.Ui;
using Raylib_cs;

namespace Exhibition.Raylib.Windowing;

/// <summary>
/// Shows a world in the window: once per frame it reports resizes to the world's display, steps the world with the
/// frame's real delta, draws every camera and canvas and the program's pointer, and swaps. It also provides the
/// world's text measurer, clipboard and sound player. Create the world with <see cref="CreateInputDevice"/> so it
/// reads the window's keyboard and mouse (a world with another device, such as a scripted one, is shown all the same).
/// </summary>
public sealed class WindowHost : IDisposable
{
    private const float MaxFrameDelta = 0.25f;
    private const int SweepInterval = 600;

    private readonly RaylibWindow window;
    private readonly FontLibrary fonts;
    private readonly GpuTextures textures = new();
    private readonly GpuMeshes meshes = new();
    private readonly UiRenderer ui;
    private readonly SceneRenderer scene;
    private readonly RaylibSoundPlayer sounds;
    private readonly RaylibTextMeasurer measurer;
    private readonly RaylibClipboard clipboard = new();
    private readonly ITimeSource clock;
    private double lastFrame;
    private bool cursorHidden;
    private bool disposed;

    /// <param name="time">The engine time source the frames are timed by; a fresh one when not given.</param>
    public WindowHost(World world, WindowOptions options, ITimeSource? time = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        clock = time ?? new StopwatchTimeSource();
        window = RaylibWindow.Open(options);
        try
        {
            fonts = new FontLibrary(new FontconfigLocator());
            ui = new UiRenderer(fonts, textures);
            scene = new SceneRenderer(textures, meshes, ui);
        }
        catch (InvalidOperationException e)
        {
            // A driver without usable OpenGL 3.3 shaders: the same as having no window.
            window.Dispose();
            throw new WindowUnavailableException(e.Message);
        }
        catch
        {
            window.Dispose();
            throw;
        }

        sounds = new RaylibSoundPlayer(options.SoundsFolder);
        measurer = new RaylibTextMeasurer(fonts);
        World = world;
        Show(world);
        lastFrame = clock.Seconds;
    }

    /// <summary>The world shown.</summary>
    public World World { get; private set; }

    public RaylibWindow Window => window;

    public FrameStatistics LastFrame { get; private set; }

    public int FrameCount { get; private set; }

    /// <summary>Shows another world from the next frame on, giving it the window's fonts, clipboard, sounds and size.</summary>
    public void Show(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        ObjectDisposedException.ThrowIf(disposed, this);
        World = world;
        world.Ui.TextMeasurer = measurer;
        world.Ui.Clipboard = clipboard;
        world.Audio = sounds;
        world.Display.SetResolution(window.Width, window.Height, world.Display.FullScreen);
    }

    /// <summary>The device that reads this window's keyboard and mouse, for the world shown.</summary>
    public static IInputDevice CreateInputDevice() => new RaylibInputDevice();

    /// <summary>
    /// One frame: step with <paramref name="step"/> (the world's own step when null) by the time since the last
    /// frame, draw, and swap. <paramref name="beforeSwap"/> sees the finished picture (screenshots).
    /// </summary>
    public void RunFrame(Action<float>? step = null, Action<WindowHost>? beforeSwap = null)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var now = clock.Seconds;
        var delta = (float)Math.Clamp(now - lastFrame, 0, MaxFrameDelta);
        lastFrame = now;

        window.Synchronize(World.Display);
        var started = clock.Seconds;
        (step ?? World.Step).Invoke(delta);
        sounds.Pump();
        window.Synchronize(World.Display);
        var stepped = clock.Seconds;
        Draw();
        beforeSwap?.Invoke(this);
        var drawn = clock.Seconds;
        LastFrame = new FrameStatistics(
            (stepped - started) * 1000,
            (drawn - stepped) * 1000,
            scene.DrawCalls,
            ui.Triangles);
        RL.EndDrawing();
        FrameCount++;
        if (FrameCount % SweepInterval == 0)
        {
            textures.Sweep();
            meshes.Sweep();
        }
    }

    /// <summary>
    /// Runs frames until the window is closed, <paramref name="shouldStop"/> says so, or <paramref name="frames"/>
    /// frames have run; with a screenshot path, the last frame's picture is written there as PNG.
    /// </summary>
    public void Run(Action<float>? step, Func<bool> shouldStop, int? frames = null, string? screenshotPath = null, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(shouldStop);
        var run = 0;
        while (!window.CloseRequested && !shouldStop() && !cancellation.IsCancellationRequested)
        {
            run++;
            var last = frames is { } limit && run >= limit;
            RunFrame(step, last && screenshotPath is not null ? host => host.SaveScreenshot(screenshotPath) : null);
            if (last)
            {
                return;
            }
        }

        if (screenshotPath is not null && run == 0)
        {
            Log.Warning("No frame was drawn, so no screenshot was written to " + screenshotPath + ".");
        }
    }

    /// <summary>The picture drawn so far in this frame (call from the before-swap hook).</summary>
    public unsafe ScreenImage Capture()
    {
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new ScreenImage(image.Width, image.Height, bytes);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>Writes the picture drawn so far as a PNG file (call from the before-swap hook).</summary>
    public void SaveScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            if (!RL.ExportImage(image, full))
            {
                throw new IOException("The screenshot could not be written to " + full + ".");
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }

        Log.Info("screenshot written to " + full);
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        World.Audio = new Engine.Audio.SilentSoundPlayer();
        (World.Input as RaylibInputDevice)?.Dispose();
        sounds.Dispose();
        scene.Dispose();
        ui.Dispose();
        meshes.Dispose();
        textures.Dispose();
        fonts.Dispose();
        window.Dispose();
    }

    private void Draw()
    {
        var width = window.Width;
        var height = window.Height;
        RL.BeginDrawing();
        RL.ClearBackground(new Color(0, 0, 0, 255));
        ui.BeginFrame();
        scene.Render(World, width, height);
        ui.DrawOverlays(World, width, height);
        DrawCursor();
    }

    private void DrawCursor()
    {
        var cursor = World.Ui.Cursor;
        if (cursor is null)
        {
            if (cursorHidden)
            {
                RL.ShowCursor();
                cursorHidden = false;
            }

            return;
        }

        if (!cursorHidden)
        {
            RL.HideCursor();
            cursorHidden = true;
        }

        // The window's own pointer is only drawn while the mouse is over the window.
        if (World.Input is not RaylibInputDevice || RL.IsCursorOnScreen())
        {
            ui.DrawCursor(cursor, World.Input.PointerPosition);
        }
    }

}
