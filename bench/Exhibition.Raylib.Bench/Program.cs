/*
 * Renders the demo hall for a fixed number of frames and prints step, draw and whole-frame times.
 * Main reads the options, opens the window, builds the scene and collects three lists of samples,
 * which Report sorts and summarizes. The first 30 frames are run but not recorded. If no window
 * can be opened, the exit code is 3.
 */
using System.Diagnostics;
using System.Globalization;
using Exhibition.Engine;
using Exhibition.Raylib.Demo;
using Exhibition.Raylib.Windowing;

namespace Exhibition.Raylib.Bench;

/// <summary>
/// Frame time of the window with the demo hall: a few hundred meshes and a full overlay. Vsync and the frame cap
/// are off, so the numbers are what a frame costs. Run under a display (xvfb-run on a server).
/// Usage: Exhibition.Raylib.Bench [--frames N] [--meshes M] [--width W --height H] [--screenshot FILE]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var frames = Option(args, "--frames", 600);
        var meshes = Option(args, "--meshes", 300);
        var width = Option(args, "--width", 1920);
        var height = Option(args, "--height", 1080);
        var screenshot = Text(args, "--screenshot");
        // The same world goes to the window host, which steps it, and to the demo scene, which
        // fills it.
        var world = new World(WindowHost.CreateInputDevice());
        var options = new WindowOptions(width, height) { VSync = false, TargetFrameRate = 100000 };
        WindowHost host;
        try
        {
            host = new WindowHost(world, options);
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return 3;
        }

        using (host)
        {
            var demo = DemoScene.Build(world, meshes);
            const int Warmup = 30;
            var step = new List<double>();
            var draw = new List<double>();
            var wall = new List<double>();
            var clock = Stopwatch.StartNew();
            // Whole-frame times run from the end of one frame to the end of the next, so they
            // include the little work of this loop.
            var last = clock.Elapsed.TotalMilliseconds;
            for (var frame = 0; frame < frames + Warmup; frame++)
            {
                var isLast = frame == frames + Warmup - 1;
                // The screenshot is taken before the swap of the last frame; the other frames get
                // no callback.
                host.RunFrame(beforeSwap: isLast && screenshot is not null ? h => h.SaveScreenshot(screenshot) : null);
                var now = clock.Elapsed.TotalMilliseconds;
                if (frame >= Warmup)
                {
                    step.Add(host.LastFrame.StepMilliseconds);
                    draw.Add(host.LastFrame.DrawMilliseconds);
                    wall.Add(now - last);
                }

                // Updated in the warm-up too, so that the first recorded frame is measured from
                // the end of the one before it.
                last = now;
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{width}x{height}, {demo.MeshCount} meshes + floor/sign/glass, {host.LastFrame.MeshDraws} mesh draws (2 cameras), {host.LastFrame.UiTriangles} UI triangles, {frames} frames"));
            Report("engine step (ms)", step);
            Report("draw, CPU (ms)", draw);
            Report("whole frame (ms)", wall);
        }

        return 0;
    }

    /// <summary>
    /// Sorts the caller's list in place, then reads percentiles by index: of 600 values, p50 is
    /// values[300] and p95 is values[570]. It needs at least one value, which holds because Option
    /// never yields a frame count below 1.
    /// </summary>
    private static void Report(string what, List<double> values)
    {
        values.Sort();
        var mean = values.Average();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {what,-18} mean {mean,7:0.000}  p50 {values[values.Count / 2],7:0.000}  p95 {values[(int)(values.Count * 0.95)],7:0.000}  max {values[^1],7:0.000}"));
    }

    /// <summary>
    /// A missing, unreadable, zero or negative value gives the fallback, so "--frames 0" runs 600
    /// frames.
    /// </summary>
    private static int Option(string[] args, string name, int fallback) =>
        Text(args, name) is { } value && int.TryParse(value, CultureInfo.InvariantCulture, out var parsed) && parsed > 0 ? parsed : fallback;

    /// <summary>
    /// The value is the argument after the first occurrence of the name; a name at the very end has
    /// none and gives null.
    /// </summary>
    private static string? Text(string[] args, string name)
    {
        var index = Array.IndexOf(args, name);
        return index >= 0 && index + 1 < args.Length ? args[index + 1] : null;
    }
}
