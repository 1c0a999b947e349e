using Exhibition.Config;

namespace Exhibition.Launcher.Client;

/// <summary>
/// Points a client at an exhibition served from another machine: every floor's back end and floor server are
/// reached at the given host, on the ports the presets already name. A back end that other machines reach
/// checks tokens, so the client sends its own.
/// </summary>
public static class RemoteHall
{
    public static void PointAt(ProjectRuntimeSetting runtime, URLs urls, string host)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(urls);
        ArgumentException.ThrowIfNullOrWhiteSpace(host);
        urls.useToken = true;
        foreach (var setting in runtime.settings)
        {
            setting.domain = WithHost(setting.domain, host);
        }

        foreach (var preset in runtime.NetworkPresets)
        {
            preset.ip = host;
        }
    }

    /// <summary>"old-host:port" becomes "host:port"; a domain without a port becomes the host alone.</summary>
    public static string WithHost(string domain, string host)
    {
        ArgumentNullException.ThrowIfNull(domain);
        var colon = domain.LastIndexOf(':');
        var hasPort = colon >= 0 && colon < domain.Length - 1 && domain.AsSpan(colon + 1).IndexOfAnyExceptInRange('0', '9') < 0;
        return hasPort ? host + domain[colon..] : host;
    }

    /// <summary>Why <paramref name="host"/> cannot name a machine (null when it can): a name or an IPv4 address, without scheme, port or path.</summary>
    public static string? Problem(string host) =>
        Uri.CheckHostName(host) is UriHostNameType.Dns or UriHostNameType.IPv4
            ? null
            : "--server takes a host name or IPv4 address, such as 192.168.1.20 or expo.local, without scheme, port or path.";
}
