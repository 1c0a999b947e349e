namespace Exhibition.Stage;

/// <summary>
/// Whether an address is one of the YouTube site's. The address and each configured prefix are parsed, and the
/// scheme, host and port must be exactly the prefix's, and the path must begin with its path: a text prefix test
/// would also take "https://www.youtube.com.evil.example/" or "https://www.youtube.com@evil.example/".
/// </summary>
public static class YoutubeAddress
{
    public static bool IsYoutube(string? address, params string[] prefixes)
    {
        ArgumentNullException.ThrowIfNull(prefixes);
        if (string.IsNullOrWhiteSpace(address) || address.Any(char.IsControl) || !Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            return false;
        }

        foreach (var prefix in prefixes)
        {
            if (Uri.TryCreate(prefix, UriKind.Absolute, out var allowed)
                && string.Equals(uri.Scheme, allowed.Scheme, StringComparison.OrdinalIgnoreCase)
                && string.Equals(uri.IdnHost, allowed.IdnHost, StringComparison.OrdinalIgnoreCase)
                && uri.Port == allowed.Port
                && string.IsNullOrEmpty(uri.UserInfo)
                && uri.AbsolutePath.StartsWith(allowed.AbsolutePath, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
