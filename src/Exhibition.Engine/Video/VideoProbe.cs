using System.Globalization;

namespace Exhibition.Engine.Video;

/// <summary>What a probe of a video found: the picture rate of its first video stream and whether it has sound.</summary>
public readonly record struct VideoProbe(bool HasVideo, double FrameRate, bool HasAudio)
{
    /// <summary>Used when the file names no usable rate.</summary>
    public const double FallbackFrameRate = 25;

    /// <summary>
    /// Reads the prober's stream list in "key=value" lines (codec_type starts each stream; the rates are
    /// fractions such as 30000/1001).
    /// </summary>
    public static VideoProbe Parse(string output)
    {
        ArgumentNullException.ThrowIfNull(output);
        string? type = null;
        var video = false;
        var audio = false;
        double averageRate = 0, baseRate = 0;
        var firstVideoDone = false;
        foreach (var raw in output.Split('\n'))
        {
            var line = raw.Trim();
            var equals = line.IndexOf('=', StringComparison.Ordinal);
            if (equals <= 0)
            {
                continue;
            }

            var key = line[..equals];
            var value = line[(equals + 1)..];
            if (key == "codec_type")
            {
                firstVideoDone |= type == "video";
                type = value;
                video |= value == "video";
                audio |= value == "audio";
                continue;
            }

            if (type != "video" || firstVideoDone)
            {
                continue;
            }

            if (key == "avg_frame_rate")
            {
                averageRate = Rate(value);
            }
            else if (key == "r_frame_rate")
            {
                baseRate = Rate(value);
            }
        }

        var rate = averageRate > 0 ? averageRate : baseRate > 0 ? baseRate : FallbackFrameRate;
        return new VideoProbe(video, rate, audio);
    }

    private static double Rate(string fraction)
    {
        var slash = fraction.IndexOf('/', StringComparison.Ordinal);
        var culture = CultureInfo.InvariantCulture;
        if (slash < 0)
        {
            return double.TryParse(fraction, NumberStyles.Float, culture, out var whole) && whole is > 0 and < 1000 ? whole : 0;
        }

        if (double.TryParse(fraction[..slash], NumberStyles.Float, culture, out var top)
            && double.TryParse(fraction[(slash + 1)..], NumberStyles.Float, culture, out var bottom)
            && bottom > 0 && top > 0 && top / bottom < 1000)
        {
            return top / bottom;
        }

        return 0;
    }
}
