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

    /// <summary>Every floor's back end at HOST:PORT (one back end serves every floor; the floor is in its API path).</summary>
    public static void UseBackend(ProjectRuntimeSetting runtime, string hostAndPort)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentException.ThrowIfNullOrWhiteSpace(hostAndPort);
        foreach (var setting in runtime.settings)
        {
            setting.domain = hostAndPort;
        }
    }

    /// <summary>
    /// The floor servers' ports: one port is the start floor's (counted from 1), a list gives every floor its port
    /// in floor order. A floor that shares its network preset with another gets a copy of its own first.
    /// </summary>
    public static void UseFloorPorts(ProjectRuntimeSetting runtime, int startFloor, IReadOnlyList<int> ports)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(ports);
        for (var i = 0; i < ports.Count; i++)
        {
            var floor = ports.Count == 1 ? startFloor - 1 : i;
            var setting = runtime.settings[floor];
            if (runtime.settings.Where((s, index) => index != floor).Any(s => s.networkSettingIndex == setting.networkSettingIndex))
            {
                runtime.NetworkPresets = [.. runtime.NetworkPresets, runtime.NetworkPresets[setting.networkSettingIndex].Clone()];
                setting.networkSettingIndex = runtime.NetworkPresets.Length - 1;
            }

            runtime.NetworkPresets[setting.networkSettingIndex].port = ports[i];
        }
    }

    /// <summary>Ports 1 .. 65535 written as P or P1,P2,...: one, or one per floor; null when the text is not that.</summary>
    public static int[]? ParsePorts(string text, int floors)
    {
        ArgumentNullException.ThrowIfNull(text);
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length != 1 && parts.Length != floors)
        {
            return null;
        }

        var ports = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out ports[i]) || ports[i] is < 1 or > 65535)
            {
                return null;
            }
        }

        return ports;
    }

    /// <summary>Why <paramref name="host"/> cannot name a machine (null when it can): a name or an IPv4 address, without scheme, port or path.</summary>
    public static string? Problem(string host) =>
        Uri.CheckHostName(host) is UriHostNameType.Dns or UriHostNameType.IPv4
            ? null
            : "--server takes a host name or IPv4 address, such as 192.168.1.20 or expo.local, without scheme, port or path.";
}
