using Exhibition.Engine.Logging;
using Exhibition.Engine.Platform;
using Exhibition.Host;

namespace Exhibition.Meetings;

/// <summary>
/// Opens a meeting's online address. The address comes from the back end, so only an absolute https address
/// is opened (plain http only on this machine, for the development back end), and only through the host or
/// the program's own web view and browser launcher, never through a shell. On a desktop without host the
/// page opens in the in-app web view, which falls back to the system browser.
/// </summary>
public sealed class MeetingLinkOpener(INativeSender nativeSender, IApplication application)
{
    public const string RefusedLink = "refused to open the meeting link ";

    /// <summary>The address to open, or false when it is not one that may be opened.</summary>
    public static bool TryParse(string? link, out Uri address)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(link) || link.Any(char.IsControl) || !Uri.TryCreate(link.Trim(), UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host))
        {
            return false;
        }

        var allowed = uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback);
        if (!allowed)
        {
            return false;
        }

        address = uri;
        return true;
    }

    /// <summary>Opens the address; false (and an error line) when it is refused.</summary>
    public bool Open(string? link)
    {
        if (!TryParse(link, out var address))
        {
            Log.Error(RefusedLink + "\"" + link + "\"");
            return false;
        }

        nativeSender.goTo(address.AbsoluteUri, application.Platform == RuntimePlatform.Desktop);
        return true;
    }
}
