/*
 * Feeds video records to VideoAddress.FromRecord and plain addresses to
 * YoutubeVideoController.SetUrl, and checks how each is classed. Both rely on the same URLs
 * object, which the constructor ties to a made-up media host before each test, since xUnit builds
 * a new instance per case. No network or web view is involved.
 */
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Stage;

namespace Exhibition.Tests.Stage.Video;

/// <summary>Where a screen's record may lead: back-end media is decoded, YouTube and other web pages open as pages, the rest is refused.</summary>
public sealed class VideoAddressTests
{
    /// <summary>
    /// Must agree with the domain injected in the constructor: the expected media addresses are
    /// built from it, and an absolute address counts as media only on that host.
    /// </summary>
    private const string Media = "http://media.example:8080/storage/";

    private readonly URLs urls = new();

    public VideoAddressTests()
    {
        var runtime = new ProjectRuntimeSetting { settings = [new Setting { domain = "media.example:8080", floorNumber = 1 }] };
        urls.Inject(runtime);
    }

    [Theory]
    [InlineData(true, "1001.mp4", VideoAddressKind.Media, Media + "booth-videos/videos/1001.mp4")]
    [InlineData(false, "public-videos/videos/1001.mp4", VideoAddressKind.Media, Media + "public-videos/videos/1001.mp4")]
    [InlineData(false, Media + "public-videos/videos/7.mp4", VideoAddressKind.Media, Media + "public-videos/videos/7.mp4")]
    [InlineData(true, "../../../api/v1/get_users_ids", VideoAddressKind.Refused, null)]
    [InlineData(true, "https://www.youtube.com/watch?v=abc", VideoAddressKind.Youtube, "https://www.youtube.com/watch?v=abc")]
    [InlineData(true, "https://youtu.be/abc", VideoAddressKind.Youtube, "https://youtu.be/abc")]
    [InlineData(true, "https://www.youtube.com.evil.example/watch?v=abc", VideoAddressKind.Page, "https://www.youtube.com.evil.example/watch?v=abc")]
    [InlineData(true, "https://www.youtube.com@evil.example/watch", VideoAddressKind.Page, "https://www.youtube.com@evil.example/watch")]
    [InlineData(true, "http://www.youtube.com/watch?v=abc", VideoAddressKind.Page, "http://www.youtube.com/watch?v=abc")]
    [InlineData(true, "http://other.example/storage/booth-videos/videos/1.mp4", VideoAddressKind.Page, "http://other.example/storage/booth-videos/videos/1.mp4")]
    [InlineData(true, "file:///etc/passwd", VideoAddressKind.Refused, null)]
    [InlineData(true, "/etc/passwd", VideoAddressKind.Refused, null)]
    [InlineData(true, "concat:a.mp4|b.mp4", VideoAddressKind.Refused, null)]
    [InlineData(true, "a.mp4\n-f", VideoAddressKind.Refused, null)]
    public void A_records_video_resolves_to_what_the_hall_may_do_with_it(bool boothVideo, string video, VideoAddressKind kind, string? text)
    {
        // The record is a BoothVideoData with its url filled whichever way the flag is set, so the
        // flag alone makes the difference between booth and other videos.
        var address = VideoAddress.FromRecord(Exhibition.App.JsonUtil.ToJson(new Exhibition.Web.BoothVideoData { url = video }), boothVideo, urls);

        Assert.Equal(kind, address.Kind);
        if (text is not null)
        {
            Assert.Equal(text, address.Text);
        }

        // Source is set exactly when the kind is Media; pages, YouTube addresses and refused
        // records must leave it null.
        Assert.Equal(kind == VideoAddressKind.Media, address.Source is not null);
    }

    /// <summary>
    /// Empty text, a record without a url and text that is not JSON must each come back as Refused
    /// instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"thumbnail_url\":\"a.png\"}")]
    [InlineData("not json")]
    public void A_record_that_names_no_video_is_refused(string json) =>
        Assert.Equal(VideoAddressKind.Refused, VideoAddress.FromRecord(json, true, urls).Kind);

    [Fact]
    public void The_youtube_player_takes_only_secure_youtube_addresses_and_keeps_the_last_valid_one()
    {
        var player = new YoutubeVideoController(new WebViewYoutubePlayer(() => null), urls.youtubeSite, urls.youtubeShortLink);
        using var log = Log.Capture();

        // The valid address goes first, so the two rejected ones after it can show that they log
        // an error each but change neither urlValid nor youtubeUrl.
        player.SetUrl("https://youtu.be/first");
        player.SetUrl("http://www.youtube.com/watch?v=plain");
        player.SetUrl("https://www.youtube.com.evil.example/watch?v=x");

        Assert.True(player.urlValid);
        Assert.Equal("https://youtu.be/first", player.player.youtubeUrl);
        Assert.Equal(
            [YoutubeVideoController.InvalidUrl + "http://www.youtube.com/watch?v=plain", YoutubeVideoController.InvalidUrl + "https://www.youtube.com.evil.example/watch?v=x"],
            log.Messages(LogLevel.Error));
    }
}
