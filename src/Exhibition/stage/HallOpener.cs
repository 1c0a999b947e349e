using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Host;
using Exhibition.Web;

namespace Exhibition.Stage;

/// <summary>
/// Where the pictures and pages the visitor taps in the hall open. With a host they go to the host as the
/// host expects them; without one, pictures open in the client's own picture viewer and product pages in its
/// web view. Addresses from the back end are opened only when they are absolute http or https addresses.
/// </summary>
public sealed class HallOpener(INativeSender nativeSender, HostPresence host, Lazy<PictureViewerController> viewer)
{
    public const string RefusedAddress = "refused to open the address from the back end ";
    public const string BannerTitle = "Theme banner";
    public const string ImageTitle = "Theme image";

    public bool HasHost => host.HasHost;

    /// <summary>A company's web site in the web view; false (and an error line) when the address is not one to open.</summary>
    public bool OpenWebsite(string? url)
    {
        if (!IsSafe(url))
        {
            return false;
        }

        nativeSender.goTo(url!, true);
        return true;
    }

    /// <summary>The booth's picture <paramref name="index"/>: to the host, or into the viewer with the booth's other pictures.</summary>
    public void OpenBoothImage(BaseBoothController booth, int index)
    {
        ArgumentNullException.ThrowIfNull(booth);
        if (booth.Data?.images is not { } images || index < 0 || index >= images.Length)
        {
            return;
        }

        if (host.HasHost)
        {
            nativeSender.OpenBoothImage(JsonUtil.ToJson(images[index]));
            return;
        }

        var count = Math.Min(booth.FrameCount, images.Length);
        var items = new List<PictureViewerItem>(count);
        for (var k = 0; k < count; k++)
        {
            var frame = k;
            items.Add(new PictureViewerItem(booth.Data.title ?? string.Empty, images[k].url ?? string.Empty, URLPrefix.BoothImage, () => booth.FramePicture(frame)));
        }

        viewer.Value.Open(items, index);
    }

    public void OpenBanner(ThemeBannerController banner)
    {
        ArgumentNullException.ThrowIfNull(banner);
        if (banner.data is not { } record)
        {
            return;
        }

        if (host.HasHost)
        {
            nativeSender.OpenBanner(JsonUtil.ToJson(record));
            return;
        }

        viewer.Value.Open([new PictureViewerItem(BannerTitle, record.url ?? string.Empty, URLPrefix.ThemeBanner, () => banner.Picture)], 0);
    }

    public void OpenImage(ThemeImageController image)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (image.data is not { } record)
        {
            return;
        }

        if (host.HasHost)
        {
            nativeSender.OpenImage(JsonUtil.ToJson(record));
            return;
        }

        viewer.Value.Open([new PictureViewerItem(ImageTitle, record.url ?? string.Empty, URLPrefix.ThemeImage, () => image.Picture)], 0);
    }

    /// <summary>A product of a stand: its record to the host, or its page in the web view.</summary>
    public void OpenProduct(StandItemData product)
    {
        ArgumentNullException.ThrowIfNull(product);
        if (host.HasHost)
        {
            nativeSender.OpenBoothProduct(JsonUtil.ToJson(product));
            return;
        }

        OpenWebsite(product.url);
    }

    /// <summary>Only an absolute http or https address from the back end is opened: never a file or a packaged page.</summary>
    public static bool IsSafe(string? url)
    {
        var address = PageAddress.ForBrowser(url);
        if (address.IsRefused)
        {
            Log.Error(RefusedAddress + SystemBrowser.Quote(url ?? string.Empty) + " : " + address.Reason);
            return false;
        }

        return true;
    }
}

/// <summary>One picture of the viewer: its title, where it comes from, and the picture already shown in the hall, if any.</summary>
public sealed record PictureViewerItem(string Title, string Url, URLPrefix Prefix, Func<Engine.Rendering.Texture2D?> Shown);
