namespace Exhibition.App;

/// <summary>
/// How `exhibition client` was started, bound in client programs so that start-up services can read it:
/// the floor asked for, whether a window is shown, and the record of the mock data base that the mock host
/// signs in as (<see cref="MockUser"/>, with --mock-host).
/// </summary>
public sealed record ClientLaunchOptions
{
    public int? Floor { get; init; }

    public bool Admin { get; init; }

    public bool Headless { get; init; }

    public bool MockHost { get; init; }

    public bool MockWeb { get; init; }

    /// <summary>Index of the mock data base's user record the mock host reports; null for its default.</summary>
    public int? MockUser { get; init; }
}
