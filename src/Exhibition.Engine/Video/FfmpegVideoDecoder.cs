using Exhibition.Engine.Platform;

namespace Exhibition.Engine.Video;

/// <summary>
/// Decodes with Debian's ffmpeg programs: ffprobe to learn the picture rate, then one ffmpeg for the pictures
/// and one for the sound, each read through a pipe on a thread of its own. The programs are looked up on PATH once.
/// </summary>
public sealed class FfmpegVideoDecoder : IVideoDecoder
{
    public const string NeedsFfmpeg = "Videos need ffmpeg";

    private readonly Lazy<(string? Ffmpeg, string? Ffprobe)> tools;

    public FfmpegVideoDecoder()
        : this(() => (ExecutableSearch.FindOnPath("ffmpeg"), ExecutableSearch.FindOnPath("ffprobe")))
    {
    }

    /// <param name="locate">Finds the two programs (null for one that is missing).</param>
    public FfmpegVideoDecoder(Func<(string? Ffmpeg, string? Ffprobe)> locate)
    {
        ArgumentNullException.ThrowIfNull(locate);
        tools = new Lazy<(string?, string?)>(locate);
    }

    public string? UnavailableReason => tools.Value is { Ffmpeg: not null, Ffprobe: not null } ? null : NeedsFfmpeg;

    public IVideoDecodeSession Open(VideoDecodeRequest request)
    {
        var (ffmpeg, ffprobe) = tools.Value;
        if (ffmpeg is null || ffprobe is null)
        {
            throw new InvalidOperationException(NeedsFfmpeg);
        }

        var session = new FfmpegDecodeSession(ffmpeg, ffprobe, request);
        session.Start();
        return session;
    }
}
