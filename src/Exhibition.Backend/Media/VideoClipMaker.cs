using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using SkiaSharp;

namespace Exhibition.Backend.Media;

/// <summary>
/// Makes the seeded video clips: H.264 MP4 files of ten seconds at 640 × 360 with a tone, whose pictures the
/// painter draws and Debian's ffmpeg encodes (started with an argument list, pictures written to its input).
/// Clips are kept in a cache folder by their content, so a fresh data folder copies them instead of encoding again.
/// </summary>
internal sealed class VideoClipMaker
{
    public const int Width = 640;
    public const int Height = 360;
    public const int FramesPerSecond = 25;
    public const int Seconds = 10;

    /// <summary>Raised when what a clip looks like changes, so cached clips of the old look are not used.</summary>
    private const string Look = "clip-v1";

    public const string NoFfmpeg = "ffmpeg is not installed";

    private static readonly TimeSpan EncodeTimeout = TimeSpan.FromMinutes(2);

    private readonly string ffmpeg;
    private readonly string cacheFolder;

    public VideoClipMaker(string ffmpeg, string cacheFolder)
    {
        this.ffmpeg = ffmpeg;
        this.cacheFolder = cacheFolder;
    }

    /// <summary>The default cache: one folder in the machine's temporary folder, shared by every back end started here.</summary>
    public static string DefaultCacheFolder => Path.Combine(Path.GetTempPath(), "exhibition-clips");

    /// <summary>A maker using <paramref name="program"/> (a path, or a name on PATH), or null when there is no such program.</summary>
    public static VideoClipMaker? Find(string program, string? cacheFolder = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(program);
        if (program.Contains(Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return File.Exists(program) ? new VideoClipMaker(Path.GetFullPath(program), cacheFolder ?? DefaultCacheFolder) : null;
        }

        var path = Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, program);
            if (File.Exists(candidate))
            {
                return new VideoClipMaker(candidate, cacheFolder ?? DefaultCacheFolder);
            }
        }

        return null;
    }

    /// <summary>The clip's MP4 bytes, from the cache or encoded now.</summary>
    public byte[] Clip(MediaPainter painter, string title, string subtitle, int paletteIndex)
    {
        ArgumentNullException.ThrowIfNull(painter);
        var cached = Path.Combine(cacheFolder, Key(title, subtitle, paletteIndex) + ".mp4");
        if (File.Exists(cached))
        {
            return File.ReadAllBytes(cached);
        }

        Directory.CreateDirectory(cacheFolder);
        var part = cached + "." + Guid.NewGuid().ToString("N") + ".mp4";
        try
        {
            Encode(painter, title, subtitle, paletteIndex, part);
            try
            {
                File.Move(part, cached, overwrite: false);
            }
            catch (IOException)
            {
                // Another back end made the same clip meanwhile; either copy will do.
            }

            return File.ReadAllBytes(File.Exists(cached) ? cached : part);
        }
        finally
        {
            File.Delete(part);
        }
    }

    /// <summary>The tone of a clip: a pitch of its own between 220 and 550 Hz.</summary>
    public static int ToneFor(int paletteIndex) => 220 + (Math.Abs(paletteIndex % 12) * 30);

    private void Encode(MediaPainter painter, string title, string subtitle, int paletteIndex, string output)
    {
        var info = new ProcessStartInfo(ffmpeg)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (var argument in Arguments(ToneFor(paletteIndex), output))
        {
            info.ArgumentList.Add(argument);
        }

        using var process = Process.Start(info) ?? throw new InvalidOperationException("ffmpeg did not start.");
        var errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        using (var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul)))
        using (var canvas = new SKCanvas(bitmap))
        using (var input = process.StandardInput.BaseStream)
        {
            var frames = FramesPerSecond * Seconds;
            for (var i = 0; i < frames; i++)
            {
                painter.ClipFrame(canvas, Width, Height, title, subtitle, paletteIndex, i / (double)FramesPerSecond, Seconds);
                canvas.Flush();
                input.Write(bitmap.GetPixelSpan());
            }
        }

        if (!process.WaitForExit(EncodeTimeout))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException("ffmpeg took too long to encode a clip.");
        }

        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException("ffmpeg could not encode a clip: " + errors.GetAwaiter().GetResult().Trim());
        }
    }

    /// <summary>Raw pictures from standard input and a sine tone, to H.264 and AAC in an MP4 that can play while it downloads.</summary>
    public static IReadOnlyList<string> Arguments(int tone, string output) =>
    [
        "-hide_banner", "-nostdin", "-v", "error", "-y",
        "-f", "rawvideo", "-pix_fmt", "rgba", "-s", Width.ToString(CultureInfo.InvariantCulture) + "x" + Height.ToString(CultureInfo.InvariantCulture),
        "-r", FramesPerSecond.ToString(CultureInfo.InvariantCulture), "-i", "pipe:0",
        "-f", "lavfi", "-i", "sine=frequency=" + tone.ToString(CultureInfo.InvariantCulture) + ":sample_rate=44100:duration=" + Seconds.ToString(CultureInfo.InvariantCulture),
        "-c:v", "libx264", "-preset", "veryfast", "-crf", "28", "-pix_fmt", "yuv420p", "-threads", "2",
        "-c:a", "aac", "-b:a", "64k", "-af", "volume=0.5",
        "-shortest", "-movflags", "+faststart", "-f", "mp4", output,
    ];

    private static string Key(string title, string subtitle, int paletteIndex)
    {
        var text = Look + "\n" + title + "\n" + subtitle + "\n" + paletteIndex.ToString(CultureInfo.InvariantCulture);
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..24].ToLowerInvariant();
    }
}
