namespace Exhibition.Host;

public enum PageAddressKind
{
    /// <summary>An http or https address.</summary>
    Remote,

    /// <summary>The name of a page among the packaged files.</summary>
    Local,

    /// <summary>Neither: refused.</summary>
    Refused,
}

/// <summary>
/// What an address handed to the web view or the system browser is. Addresses come from the back end and
/// the host, so only http and https addresses are opened, and a local page name must stay inside its folder.
/// </summary>
public readonly record struct PageAddress(PageAddressKind Kind, string Text, string Reason)
{
    public bool IsRemote => Kind == PageAddressKind.Remote;

    public bool IsLocal => Kind == PageAddressKind.Local;

    public bool IsRefused => Kind == PageAddressKind.Refused;

    /// <summary>A remote address or a local page name.</summary>
    public static PageAddress ForWebView(string? url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            return Refuse(url, "the address is empty");
        }

        if (url.StartsWith("http", StringComparison.OrdinalIgnoreCase) || url.Contains(':', StringComparison.Ordinal))
        {
            return ForBrowser(url);
        }

        return LocalPageName.Check(url) is { } problem ? Refuse(url, problem) : new PageAddress(PageAddressKind.Local, url, string.Empty);
    }

    /// <summary>Only an http or https address with a host.</summary>
    public static PageAddress ForBrowser(string? url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            return Refuse(url, "the address is empty");
        }

        if (ContainsControlCharacter(url))
        {
            return Refuse(url, "the address holds control characters");
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
        {
            return Refuse(url, "only http and https addresses are opened");
        }

        return new PageAddress(PageAddressKind.Remote, url, string.Empty);
    }

    /// <summary>The address as it is loaded: spaces written as %20.</summary>
    public string Escaped => Text.Replace(" ", "%20", StringComparison.Ordinal);

    internal static bool ContainsControlCharacter(string text)
    {
        foreach (var c in text)
        {
            if (char.IsControl(c))
            {
                return true;
            }
        }

        return false;
    }

    private static PageAddress Refuse(string? url, string reason) => new(PageAddressKind.Refused, url ?? string.Empty, reason);
}
