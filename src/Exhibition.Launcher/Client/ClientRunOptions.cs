using Exhibition.App;

namespace Exhibition.Launcher.Client;

/// <summary>The options of `exhibition client`, as parsed.</summary>
public sealed record ClientRunOptions
{
    public int? Floor { get; init; }

    public bool Admin { get; init; }

    public bool Headless { get; init; }

    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    public bool MockHost { get; init; }

    public int? MockUser { get; init; }

    public bool MockWeb { get; init; }

    public string? Data { get; init; }

    /// <summary>Read host messages as JSON lines from standard input (docs/host.md).</summary>
    public bool HostMessages { get; init; }

    /// <summary>The machine that serves the exhibition, instead of the presets' addresses (ports unchanged).</summary>
    public string? Server { get; init; }

    /// <summary>The back end's HOST:PORT for every floor, instead of the presets' (after <see cref="Server"/>).</summary>
    public string? Backend { get; init; }

    /// <summary>The floor servers' ports: one for the start floor, or one per floor.</summary>
    public IReadOnlyList<int>? Ports { get; init; }

    /// <summary>Shows one showcase of the UI gallery instead of starting the flow (docs/ui.md).</summary>
    public string? UiGallery { get; init; }

    public ClientLaunchOptions ToLaunchOptions() => new()
    {
        Floor = Floor,
        Admin = Admin,
        Headless = Headless,
        MockHost = MockHost,
        MockWeb = MockWeb,
        MockUser = MockUser,
    };
}
