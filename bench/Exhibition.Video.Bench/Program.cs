/*
 * Plays a looping video onto a quad in a real window and measures what the main thread spends and
 * allocates. Main finds or makes the clip, builds the scene and runs frames until the time is up.
 * Each frame is sorted by whether the player's frame number changed: new pictures go to the time
 * and allocation lists, the others to a list of their own. Report and Median then summarize the
 * lists. Exit code 2 means there is no clip, and 3 that no window could be opened.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Exhibition.Engine;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Video;
using Exhibition.Raylib.Windowing;

namespace Exhibition.Video.Bench;

/// <summary>
/// A video on a screen at 640 × 360 in a window at 60 frames per second: the main thread's work in each frame that
/// shows a new picture (the engine step with the player, and the drawing with the picture's upload), and the bytes
/// the main thread allocates per frame once playing. Without --clip, a 10-second clip with sound is made by ffmpeg.
/// Usage: Exhibition.Video.Bench [--clip FILE] [--seconds S]. Run under a display (xvfb-run on a server).
/// </summary>
public static class Program
{
    /// <summary>
    /// The ffmpeg arguments in MakeClip spell out the same 640x360; change them together.
    /// </summary>
    private const int Width = 640;
    private const int Height = 360;

    public static int Main(string[] args)
    {
        var seconds = Option(args, "--seconds", 8);
        var clip = Text(args, "--clip") ?? MakeClip();
        if (clip is null)
        {
            Console.Error.WriteLine("ffmpeg is needed to make the clip (apt-get install ffmpeg), or give one with --clip.");
            return 2;
        }

        var world = new World(WindowHost.CreateInputDevice());
        WindowHost host;
        try
        {
            host = new WindowHost(world, new WindowOptions(960, 540));
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return 3;
        }

        using (host)
        {
            var scene = world.Scenes.Persistent;
            var camera = scene.CreateObject("Camera").AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0, 0, -2);
            // One texture joins the two sides: the player writes its pictures into it and the
            // screen's material shows it. It has the size of the generated clip.
            var target = new RenderTexture(Width, Height, 0);
            var screen = scene.CreateObject("Screen");
            // 3.2 by 1.8 has the 16:9 shape of 640 by 360, so the picture is not stretched.
            screen.Transform.LocalScale = new Vector3(3.2f, 1.8f, 1);
            screen.Transform.LocalRotation = Rotations.Euler(0, 180, 0);
            var renderer = screen.AddComponent<MeshRenderer>();
            renderer.Mesh = MeshPrimitives.Quad();
            renderer.SharedMaterial = new Material(ShaderKind.Unlit) { MainTexture = target };
            var player = screen.AddComponent(new VideoPlayer(new FfmpegVideoDecoder()));
            player.targetTexture = target;
            player.source = VideoSource.FromFile(clip);
            // The run can last longer than the 10-second clip, so playback has to start over.
            player.isLooping = true;
            player.Play();

            var step = new List<double>();
            var draw = new List<double>();
            var allocated = new List<long>();
            var between = new List<long>();
            // Starts below the first frame number, so that picture 0 counts as new.
            long shown = -1;
            var pictures = 0;
            var clock = Stopwatch.StartNew();

            // One delegate for the whole run, so that measuring allocates nothing itself.
            long stepBytes = 0;
            Action<float> stepWorld = delta =>
            {
                // The counter covers the current thread only, so what other threads allocate is
                // not in these numbers.
                var start = GC.GetAllocatedBytesForCurrentThread();
                world.Step(delta);
                stepBytes = GC.GetAllocatedBytesForCurrentThread() - start;
            };
            var stepAllocated = new List<long>();
            // Three seconds on top of the requested time make room for the start and the warm-up.
            while (clock.Elapsed.TotalSeconds < seconds + 3)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.RunFrame(stepWorld);
                // Taken before the lists below are added to, so their growth is not counted. It
                // includes stepBytes, because the step runs inside RunFrame.
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                // The window runs faster than the video: with 25 pictures a second and 60 frames,
                // about 35 frames in each second bring no new picture. A negative frame number is
                // not counted as a picture.
                if (player.frame != shown && player.frame >= 0)
                {
                    shown = player.frame;
                    pictures++;

                    // The first second is warm-up (decoder start, first upload, JIT).
                    if (pictures > 25)
                    {
                        step.Add(host.LastFrame.StepMilliseconds);
                        draw.Add(host.LastFrame.DrawMilliseconds);
                        allocated.Add(bytes);
                        stepAllocated.Add(stepBytes);
                    }
                }
                else if (pictures > 25)
                {
                    between.Add(bytes);
                }
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height} video, {pictures} pictures shown in {clock.Elapsed.TotalSeconds:0.0} s, {step.Count} measured"));
            Report("engine step (ms)", step);
            Report("draw + upload (ms)", draw);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  allocated in the engine step (player included) per picture frame: total {stepAllocated.Sum()} bytes over {stepAllocated.Count} frames"));
            // Max throws on an empty list, so a run too short to measure prints 0 instead.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  allocated per whole picture frame (step, draw, upload): total {allocated.Sum()} bytes over {allocated.Count} frames, max {(allocated.Count > 0 ? allocated.Max() : 0)}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  allocated per frame between pictures: median {Median(between)} bytes over {between.Count} frames (a loop's restart makes a new decoder)"));
        }

        return 0;
    }

    /// <summary>
    /// Returns the clip's path, or null if ffmpeg cannot be started or fails. A clip left by an
    /// earlier run is used as it is, so after changing the ffmpeg arguments delete the file to see
    /// their effect.
    /// </summary>
    private static string? MakeClip()
    {
        var path = Path.Combine(Path.GetTempPath(), "exhibition-video-bench.mp4");
        if (File.Exists(path))
        {
            return path;
        }

        // Redirecting a stream requires UseShellExecute to be false.
        var info = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var argument in new[]
                 {
                     "-hide_banner", "-nostdin", "-v", "error", "-y", "-f", "lavfi", "-i", "testsrc2=size=640x360:rate=25:duration=10",
                     "-f", "lavfi", "-i", "sine=frequency=440:duration=10", "-c:v", "libx264", "-preset", "veryfast", "-pix_fmt", "yuv420p",
                     "-c:a", "aac", "-shortest", "-movflags", "+faststart", path,
                 })
        {
            // Added one by one, so that a path with spaces needs no quoting.
            info.ArgumentList.Add(argument);
        }

        try
        {
            using var process = Process.Start(info)!;
            // Reading to the end before waiting keeps ffmpeg from blocking on a full error pipe,
            // which would leave both processes waiting for each other.
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? path : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the ffmpeg program is not found; Main then prints the
            // hint and returns 2.
            return null;
        }
    }

    private static void Report(string what, List<double> values)
    {
        // A short run may end before the 26th picture, and Average would throw on an empty list.
        if (values.Count == 0)
        {
            Console.WriteLine("  " + what + ": no samples");
            return;
        }

        values.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {what,-20} mean {values.Average(),7:0.000}  p50 {values[values.Count / 2],7:0.000}  p95 {values[(int)(values.Count * 0.95)],7:0.000}  max {values[^1],7:0.000}"));
    }

    /// <summary>
    /// Sorts the caller's list in place. With an even count it takes the upper middle value, so 10,
    /// 20, 30, 40 gives 30; an empty list gives 0.
    /// </summary>
    private static long Median(List<long> values)
    {
        values.Sort();
        return values.Count == 0 ? 0 : values[values.Count / 2];
    }

    /// <summary>
    /// Only a positive whole number is accepted: "--seconds 0" or "--seconds 2.5" gives the
    /// fallback.
    /// </summary>
    private static int Option(string[] args, string name, int fallback) =>
        Text(args, name) is { } value && int.TryParse(value, CultureInfo.InvariantCulture, out var parsed) && parsed > 0 ? parsed : fallback;

    /// <summary>
    /// Null if the name is absent or is the last argument; for --clip, Main then makes a clip.
    /// </summary>
    private static string? Text(string[] args, string name)
    {
        var index = Array.IndexOf(args, name);
        return index >= 0 && index + 1 < args.Length ? args[index + 1] : null;
    }
}
