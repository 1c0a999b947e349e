using System.Collections.Concurrent;
using Exhibition.Engine;
using Exhibition.Engine.Input;
using Exhibition.Raylib.Windowing;

namespace Exhibition.Raylib.Tests.Fixtures;

/// <summary>
/// The one window of the test process, on a thread of its own (its OpenGL context belongs to that thread).
/// Tests hand it work with <see cref="Run{T}"/> and draw a world of their own with <see cref="Render"/>;
/// screenshots land in out/screenshots of the repository for looking at.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 960;
    public const int Height = 540;
    public const float Frame = 1f / 60f;

    private readonly BlockingCollection<Action> work = [];
    private readonly Thread? thread;
    private readonly VirtualDisplay? display;
    private WindowHost? host;
    private Exception? startFailure;

    public WindowFixture()
    {
        if (VirtualDisplay.UnavailableReason is not null)
        {
            return;
        }

        display = VirtualDisplay.Start();
        var started = new ManualResetEventSlim();
        thread = new Thread(() => Loop(started)) { IsBackground = true, Name = "window" };
        thread.Start();
        started.Wait();
        if (startFailure is not null)
        {
            throw new InvalidOperationException("The test window did not open on display " + display.Name + ".", startFailure);
        }
    }

    public static string ScreenshotFolder
    {
        get
        {
            for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            {
                if (File.Exists(Path.Combine(folder.FullName, "Exhibition.slnx")))
                {
                    return Path.Combine(folder.FullName, "out", "screenshots");
                }
            }

            return Path.Combine(Path.GetTempPath(), "exhibition-screenshots");
        }
    }

    /// <summary>Runs on the window thread and waits for the result.</summary>
    public T Run<T>(Func<WindowHost, T> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        work.Add(() =>
        {
            try
            {
                done.SetResult(action(host!));
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    public void Run(Action<WindowHost> action) => Run(h =>
    {
        action(h);
        return 0;
    });

    /// <summary>A world with a scripted input device and the window's size, for a test scene.</summary>
    public static World NewWorld() => new(new ScriptedInputDevice());

    /// <summary>Shows the world, steps and draws it for some frames, and returns (and saves) the last picture.</summary>
    public ScreenImage Render(World world, string name, int frames = 3, Action<World>? beforeFrames = null) => Run(h =>
    {
        h.Show(world);
        beforeFrames?.Invoke(world);
        ScreenImage? image = null;
        for (var i = 0; i < frames; i++)
        {
            var last = i == frames - 1;
            h.RunFrame(_ => world.Step(Frame), last ? w =>
            {
                image = w.Capture();
                w.SaveScreenshot(Path.Combine(ScreenshotFolder, name + ".png"));
            }
            : null);
        }

        return image!;
    });

    public void Dispose()
    {
        if (display is null)
        {
            return;
        }

        work.CompleteAdding();
        thread?.Join(TimeSpan.FromSeconds(30));
        display.Dispose();
    }

    private void Loop(ManualResetEventSlim started)
    {
        try
        {
            host = new WindowHost(NewWorld(), new WindowOptions(Width, Height) { VSync = false, TargetFrameRate = 1000 });
        }
        catch (Exception e)
        {
            startFailure = e;
            started.Set();
            return;
        }

        started.Set();
        using (host)
        {
            foreach (var action in work.GetConsumingEnumerable())
            {
                action();
            }
        }
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}
