using System.Globalization;

namespace Exhibition.Engine.Video;

/// <summary>
/// The argument lists of the decoder programs. Each is a list, passed to the program without a shell, and the
/// source is always exactly one item after "-i"; the protocols the decoder may use are limited to files and web.
/// </summary>
public static class FfmpegArguments
{
    public const string Protocols = "file,http,https,tcp,tls,crypto";

    /// <summary>The prober: the streams' kinds and rates as "key=value" lines.</summary>
    public static IReadOnlyList<string> Probe(VideoSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return
        [
            "-hide_banner", "-v", "error", "-protocol_whitelist", Protocols,
            "-show_entries", "stream=codec_type,avg_frame_rate,r_frame_rate", "-of", "default=noprint_wrappers=1",
            source.DecoderInput,
        ];
    }

    /// <summary>Raw RGBA pictures of width × height, letterboxed, rows from the bottom up, on standard output.</summary>
    public static IReadOnlyList<string> Pictures(VideoSource source, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(source);
        var w = width.ToString(CultureInfo.InvariantCulture);
        var h = height.ToString(CultureInfo.InvariantCulture);
        var filter = "scale=" + w + ":" + h + ":force_original_aspect_ratio=decrease,pad=" + w + ":" + h + ":(ow-iw)/2:(oh-ih)/2:color=black,vflip";
        return
        [
            "-hide_banner", "-nostdin", "-v", "error", "-protocol_whitelist", Protocols,
            "-i", source.DecoderInput,
            "-map", "0:v:0", "-an", "-sn", "-dn", "-vf", filter, "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1",
        ];
    }

    /// <summary>The sound as 16-bit little-endian interleaved samples on standard output.</summary>
    public static IReadOnlyList<string> Sound(VideoSource source, int sampleRate, int channels)
    {
        ArgumentNullException.ThrowIfNull(source);
        return
        [
            "-hide_banner", "-nostdin", "-v", "error", "-protocol_whitelist", Protocols,
            "-i", source.DecoderInput,
            "-map", "0:a:0", "-vn", "-sn", "-dn",
            "-ac", channels.ToString(CultureInfo.InvariantCulture), "-ar", sampleRate.ToString(CultureInfo.InvariantCulture),
            "-f", "s16le", "pipe:1",
        ];
    }
}
