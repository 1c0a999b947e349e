using System.CommandLine;
using System.Globalization;

namespace Exhibition.Launcher.Verbs;

/// <summary>`--backend HOST:PORT`: the development back end on another machine or port, checked when parsed.</summary>
public static class BackendOption
{
    public const string Name = "--backend";

    public static Option<string?> Create(string description)
    {
        var option = new Option<string?>(Name) { Description = description, HelpName = "HOST:PORT" };
        option.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<string?>() is { } value && Problem(value) is { } problem)
            {
                result.AddError(problem);
            }
        });
        return option;
    }

    /// <summary>Why the text is not HOST:PORT (a host name or IPv4 address, a port 1 .. 65535), or null when it is.</summary>
    public static string? Problem(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var colon = value.LastIndexOf(':');
        var fine = colon > 0
            && Uri.CheckHostName(value[..colon]) is UriHostNameType.Dns or UriHostNameType.IPv4
            && int.TryParse(value.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port)
            && port is >= 1 and <= 65535;
        return fine ? null : Name + " takes the back end's HOST:PORT, such as " + Name + " 127.0.0.1:8080; \"" + value + "\" is not that.";
    }
}
