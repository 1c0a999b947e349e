namespace Exhibition.Launcher.Bots;

/// <summary>How a run of load-test bots is set up.</summary>
public sealed record BotsOptions
{
    public int Count { get; init; } = 10;

    public int Floor { get; init; } = 1;

    /// <summary>Seconds of walking once every bot has joined (or given up).</summary>
    public int Seconds { get; init; } = 60;

    /// <summary>The first load-test account to use (1 is bot-0001).</summary>
    public int FirstAccount { get; init; } = 1;

    /// <summary>Bots started per second while joining, so the back end is not asked for every sign-in at once.</summary>
    public int JoinRate { get; init; } = 50;

    public int FrameRate { get; init; } = 30;

    /// <summary>The floor server's address instead of the preset's.</summary>
    public string? Address { get; init; }

    public int? Port { get; init; }

    /// <summary>The back end's host and port instead of the preset's domain.</summary>
    public string? Backend { get; init; }

    public required string Password { get; init; }

    /// <summary>Relay bots: position messages per second each (to match what visitor bots managed to offer).</summary>
    public double? SendRate { get; init; }

    /// <summary>A bot that leaves the floor (the server went away) joins again instead of stopping: for soak runs across restarts.</summary>
    public bool Rejoin { get; init; }

    /// <summary>Drive a plain broadcast relay at this WebSocket address instead of a floor server.</summary>
    public Uri? Relay { get; init; }
}
