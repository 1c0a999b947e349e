/*
 * Checks what HallOpener hands to the native side, with and without a host around the application.
 * A recording sender keeps each call as text, so the tests compare whole calls, arguments
 * included. Web addresses are filtered by the opener itself, while with a host the product and
 * banner records are passed on unfiltered.
 */
using Exhibition.App;
using Exhibition.Engine.Logging;
using Exhibition.Host;
using Exhibition.Stage;
using Exhibition.Web;

namespace Exhibition.Tests.Stage;

public sealed class HallOpenerTests
{
    public static TheoryData<string?, bool> Addresses => new()
    {
        { "https://aurora-robotics.example", true },
        { "http://aurora-robotics.example/shop?item=3", true },
        { "file:///etc/passwd", false },
        { "about.html", false },
        { "../../etc/passwd", false },
        { "javascript:alert(1)", false },
        { "//evil.example/page", false },
        { "https://", false },
        { "ftp://aurora-robotics.example/", false },
        { string.Empty, false },
        { null, false },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Only_absolute_http_and_https_addresses_from_the_back_end_are_opened(string? url, bool opened)
    {
        var sender = new RecordingNativeSender();
        var hosted = new HallOpener(sender, new HostPresence(true), NoViewer());
        var desktop = new HallOpener(sender, new HostPresence(false), NoViewer());
        using var log = Log.Capture();

        var sign = hosted.OpenWebsite(url);
        // The product also has a picture. If a refused address led to the picture viewer instead,
        // NoViewer would throw and fail the test.
        desktop.OpenProduct(new StandItemData { url = url, image_url = "products/1.png" });

        Assert.Equal(opened, sign);
        // Two openers are asked, so a good address gives two equal calls and no error, and a
        // refused one gives no call and two logged errors.
        Assert.Equal(opened ? ["goTo " + url + " True", "goTo " + url + " True"] : [], sender.Calls);
        Assert.Equal(opened ? 0 : 2, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith(HallOpener.RefusedAddress, StringComparison.Ordinal)));
    }

    [Fact]
    public void With_a_host_pictures_and_products_go_to_the_host_as_their_records()
    {
        var sender = new RecordingNativeSender();
        var opener = new HallOpener(sender, new HostPresence(true), NoViewer());
        var product = new StandItemData { url = "file:///not/opened/here", image_url = "products/1.png", standNum = 1 };
        var banner = new ThemBannerData { id = 1001, url = "themes/banners/1001.png" };

        opener.OpenProduct(product);
        // The two null arguments work only as long as neither the constructor nor OpenBanner uses
        // them.
        opener.OpenBanner(new ThemeBannerController(null!, null!, opener) { data = banner });

        // The host gets the record as it is; what it opens is the host's to check.
        Assert.Equal(["OpenBoothProduct " + JsonUtil.ToJson(product), "OpenBanner " + JsonUtil.ToJson(banner)], sender.Calls);
    }

    /// <summary>
    /// A Lazy runs its factory only when its value is read, so passing it costs nothing and reading
    /// it fails the test.
    /// </summary>
    private static Lazy<PictureViewerController> NoViewer() => new(() => throw new InvalidOperationException("no viewer with a host"));
}
