/*
 * Checks that back-end and media addresses are put together from the selected floor preset. The
 * constructor injects the runtime setting and selects the third floor, whose domain is "H" and
 * whose number is 3. Each address is worked out when it is read, so a later change of floor shows
 * without another injection.
 */
using Exhibition.Config;
using Exhibition.Engine.Logging;

namespace Exhibition.Tests.Config;

public sealed class URLsTests
{
    private readonly ProjectRuntimeSetting runtime = ProjectRuntimeSettingTests.ThreeFloors();
    private readonly URLs urls = new();

    public URLsTests()
    {
        urls.Inject(runtime);
        runtime.SetSetting(2);
    }

    [Fact]
    public void Addresses_are_built_from_the_selected_preset_with_version_one_for_the_user_count()
    {
        // The floor number becomes the API version, here 3, while the user count address keeps
        // version 1 on this floor.
        Assert.Equal("http://H/api/v3", urls.Domain);
        Assert.Equal("http://H/api/v1/themes/get-user-count/", urls.GetUserCount);
        Assert.Equal("http://H/storage/", urls.MediaDomain);
    }

    [Fact]
    public void A_floor_change_takes_effect_at_the_next_read()
    {
        runtime.SetSetting(0);

        Assert.Equal("http://floor1.example/api/v1", urls.Domain);
        Assert.Equal("http://floor1.example/storage/", urls.MediaDomain);
    }

    /// <summary>
    /// The first five prefixes add nothing to the path; the last four put a folder in front of it.
    /// </summary>
    [Theory]
    [InlineData(URLPrefix.None, "a.png")]
    [InlineData(URLPrefix.Base, "a.png")]
    [InlineData(URLPrefix.ThemeImage, "a.png")]
    [InlineData(URLPrefix.ThemeBanner, "a.png")]
    [InlineData(URLPrefix.ThemeVideo, "a.png")]
    [InlineData(URLPrefix.ThemeVideoThumbnail, "public-videos/a.png")]
    [InlineData(URLPrefix.BoothImage, "booth-images/images/a.png")]
    [InlineData(URLPrefix.BoothVideo, "booth-videos/videos/a.png")]
    [InlineData(URLPrefix.BoothVideoThumbnail, "booth-videos/a.png")]
    public void ResolveMediaPrefix_puts_the_prefixed_path_behind_the_media_domain(URLPrefix prefix, string path)
    {
        using var log = Log.Capture();

        Assert.Equal("http://H/storage/" + path, urls.ResolveMediaPrefix("a.png", prefix));
        // An empty log proves that each listed prefix is a known one, since an unknown one gives
        // the plain path too but logs an error.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void An_unknown_prefix_is_logged_and_leaves_the_path_alone()
    {
        using var log = Log.Capture();

        Assert.Equal("http://H/storage/a.png", urls.ResolveMediaPrefix("a.png", (URLPrefix)9));
        Assert.True(log.Contains(LogLevel.Error, "can't solve prefix"));
    }

    [Fact]
    public void Computed_addresses_need_the_runtime_setting_first()
    {
        // Creating the object without injection works, as the field above does; it is reading a
        // computed address that throws.
        Assert.Throws<InvalidOperationException>(() => new URLs().Domain);
    }
}
