using System.Text.Json;
using Exhibition.Config;
using Exhibition.Engine.Video;

namespace Exhibition.Stage;

public enum VideoAddressKind
{
    /// <summary>A file of the back end's media: decoded in the hall.</summary>
    Media,

    /// <summary>A YouTube page: opened in the web view.</summary>
    Youtube,

    /// <summary>Another web address: opened in the web view as a page, never decoded.</summary>
    Page,

    /// <summary>Nothing that may be played or opened.</summary>
    Refused,
}

/// <summary>
/// Where a screen's video record points. A relative path gets its media prefix (booth or theme videos) and must
/// stay inside the back end's media folder; an absolute address must be http or https. Only the back end's own
/// media is decoded.
/// </summary>
public readonly record struct VideoAddress(VideoAddressKind Kind, string Text, string Reason, VideoSource? Source)
{
    /// <summary>The record's key that names the video file.</summary>
    public const string VideoKey = "video";

    public static VideoAddress FromRecord(string? recordJson, bool boothVideo, URLs urls)
    {
        ArgumentNullException.ThrowIfNull(urls);
        string? path;
        try
        {
            using var document = JsonDocument.Parse(string.IsNullOrWhiteSpace(recordJson) ? "null" : recordJson);
            path = document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty(VideoKey, out var video)
                && video.ValueKind == JsonValueKind.String
                ? video.GetString()
                : null;
        }
        catch (JsonException)
        {
            path = null;
        }

        return string.IsNullOrWhiteSpace(path)
            ? Refuse(recordJson ?? string.Empty, "the record names no video")
            : FromPath(path, boothVideo ? URLPrefix.BoothVideo : URLPrefix.ThemeVideo, urls);
    }

    public static VideoAddress FromPath(string path, URLPrefix prefix, URLs urls)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(urls);
        if (path.Any(char.IsControl))
        {
            return Refuse(path, "the address holds control characters");
        }

        var absolute = path.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || path.StartsWith("https://", StringComparison.OrdinalIgnoreCase);
        if (!absolute && (path.Contains(':', StringComparison.Ordinal) || path.StartsWith('/') || path.StartsWith('\\')))
        {
            return Refuse(path, "only http and https addresses and media paths are played");
        }

        var address = absolute ? path : urls.ResolveMediaPrefix(path, prefix);
        if (YoutubeAddress.IsYoutube(address, urls.youtubeSite, urls.youtubeShortLink))
        {
            return new VideoAddress(VideoAddressKind.Youtube, address, string.Empty, null);
        }

        if (!VideoSource.TryFromAddress(address, out var source, out var reason))
        {
            return Refuse(address, reason);
        }

        if (IsInside(source!.Text, urls.MediaDomain))
        {
            return new VideoAddress(VideoAddressKind.Media, source.Text, string.Empty, source);
        }

        return absolute
            ? new VideoAddress(VideoAddressKind.Page, address, string.Empty, null)
            : Refuse(address, "the path leaves the media folder");
    }

    /// <summary>Whether the parsed address lies under the media folder (same scheme, host and port; "../" already resolved).</summary>
    private static bool IsInside(string address, string mediaDomain)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || !Uri.TryCreate(mediaDomain, UriKind.Absolute, out var media))
        {
            return false;
        }

        var folder = media.AbsolutePath.EndsWith('/') ? media.AbsolutePath : media.AbsolutePath + "/";
        return string.Equals(uri.Scheme, media.Scheme, StringComparison.OrdinalIgnoreCase)
            && string.Equals(uri.IdnHost, media.IdnHost, StringComparison.OrdinalIgnoreCase)
            && uri.Port == media.Port
            && string.IsNullOrEmpty(uri.UserInfo)
            && uri.AbsolutePath.StartsWith(folder, StringComparison.Ordinal);
    }

    private static VideoAddress Refuse(string text, string reason) => new(VideoAddressKind.Refused, text, reason, null);
}
