/*
 * Checks how video addresses and files become decoder input, how the ffmpeg argument lists carry
 * that input, and how the probe's text output is read. VideoSource decides what is accepted,
 * FfmpegArguments places its DecoderInput in the lists, and VideoProbe.Parse turns key=value lines
 * into a frame rate and two stream flags. No process is started; the tests compare strings and
 * values only.
 */
using Exhibition.Engine.Video;

namespace Exhibition.Engine.Tests.Video;

/// <summary>The decoder's input is always one list item after "-i", from an http(s) address or a full file path, and its protocols are limited.</summary>
public sealed class FfmpegArgumentsTests
{
    /// <summary>
    /// An accepted address has its spaces percent-encoded while ';' stays as it is. A refused one
    /// must yield no source and a non-empty reason.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8080/storage/a b.mp4", true, "http://127.0.0.1:8080/storage/a%20b.mp4")]
    [InlineData("https://media.example/v.mp4?x=1;rm -rf /", true, "https://media.example/v.mp4?x=1;rm%20-rf%20/")]
    [InlineData("-i /etc/passwd", false, null)]
    [InlineData("concat:a.mp4|b.mp4", false, null)]
    [InlineData("file:///etc/passwd", false, null)]
    [InlineData("ftp://media.example/v.mp4", false, null)]
    [InlineData("https://media.example/v.mp4\n-y", false, null)]
    [InlineData("", false, null)]
    public void Only_web_addresses_become_sources(string address, bool accepted, string? input)
    {
        Assert.Equal(accepted, VideoSource.TryFromAddress(address, out var source, out var reason));
        Assert.Equal(input, source?.DecoderInput);
        Assert.Equal(accepted, reason.Length == 0);
    }

    [Fact]
    public void Every_argument_list_names_its_source_once_as_one_item_after_the_input_switch()
    {
        // The leading dash would read as a switch if the bare name were passed on; the file: form
        // checked at the end prevents that.
        var file = VideoSource.FromFile("-strange name;.mp4");
        var web = VideoSource.TryFromAddress("http://127.0.0.1/storage/v.mp4", out var address, out _) ? address! : throw new InvalidOperationException();

        foreach (var source in new[] { file, web })
        {
            foreach (var arguments in new[] { FfmpegArguments.Pictures(source, 640, 360), FfmpegArguments.Sound(source, 44100, 2) })
            {
                // IndexOf gives -1 for a missing switch, so the comparison would then fall on item
                // 0.
                Assert.Equal(source.DecoderInput, arguments[arguments.ToList().IndexOf("-i") + 1]);
                Assert.Single(arguments, a => a.Contains(source.Text, StringComparison.Ordinal));
                Assert.Equal(FfmpegArguments.Protocols, arguments[arguments.ToList().IndexOf("-protocol_whitelist") + 1]);
                Assert.Equal("pipe:1", arguments[^1]);
            }

            Assert.Equal(source.DecoderInput, FfmpegArguments.Probe(source)[^1]);
        }

        Assert.StartsWith("file:/", file.DecoderInput, StringComparison.Ordinal);
    }

    /// <summary>
    /// An unusable average rate such as 0/0 gives way to r_frame_rate: 30000/1001 is 29.97 to two
    /// decimals. With two video streams the first wins, 24 over 60. Without a readable rate the
    /// fallback is expected, even when there is only sound.
    /// </summary>
    [Theory]
    [InlineData("codec_type=video\nr_frame_rate=25/1\navg_frame_rate=25/1\ncodec_type=audio\nr_frame_rate=0/0\navg_frame_rate=0/0\n", true, 25, true)]
    [InlineData("codec_type=video\nr_frame_rate=30000/1001\navg_frame_rate=0/0\n", true, 29.97, false)]
    [InlineData("codec_type=audio\navg_frame_rate=0/0\ncodec_type=video\navg_frame_rate=24/1\ncodec_type=video\navg_frame_rate=60/1\n", true, 24, true)]
    [InlineData("codec_type=video\navg_frame_rate=abc\n", true, VideoProbe.FallbackFrameRate, false)]
    [InlineData("codec_type=audio\n", false, VideoProbe.FallbackFrameRate, true)]
    public void The_probe_reads_the_first_video_streams_rate_and_whether_there_is_sound(string output, bool video, double rate, bool audio)
    {
        var probe = VideoProbe.Parse(output);

        Assert.Equal(video, probe.HasVideo);
        Assert.Equal(rate, probe.FrameRate, 2);
        Assert.Equal(audio, probe.HasAudio);
    }
}
