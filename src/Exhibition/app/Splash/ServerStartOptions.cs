namespace Exhibition.App;

/// <summary>What the command line may change about a server's start without touching Settings.json.</summary>
public sealed record ServerStartOptions
{
    /// <summary>Listen on this port instead of the settings file's (0 lets the system pick one).</summary>
    public int? Port { get; init; }

    /// <summary>The command line's option that sets <see cref="Port"/>, named when the port cannot be had.</summary>
    public string? PortOption { get; init; }

    /// <summary>Accept at most this many connections instead of the settings file's number (0: no limit).</summary>
    public int? MaxConnections { get; init; }

    /// <summary>Most connections that have not asked to sign in, instead of the settings file's number (0: no limit).</summary>
    public int? MaxPendingConnections { get; init; }

    /// <summary>The interest radius instead of the settings file's (0 sends every position to everyone every tick).</summary>
    public float? InterestRadius { get; init; }
}
