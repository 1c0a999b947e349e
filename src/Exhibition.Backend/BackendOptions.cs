namespace Exhibition.Backend;

/// <summary>How one run of the development back end is set up. The verbs fill it from flags and the environment.</summary>
public sealed record BackendOptions
{
    /// <summary>The development value of the load-test accounts' password when EXHIBITION_BOT_PASSWORD is unset.</summary>
    public const string DefaultLoadTestPassword = "bots-only-dev";

    /// <summary>The development value of the demo accounts' password when EXHIBITION_DEMO_PASSWORD is unset.</summary>
    public const string DefaultDemoPassword = "demo-only-dev";

    /// <summary>Address to listen on; loopback by default so the development data never leaves the machine.</summary>
    public string Host { get; init; } = "127.0.0.1";

    /// <summary>TCP port; 0 picks any free port (tests).</summary>
    public int Port { get; init; } = 8080;

    /// <summary>Folder that holds the data base file and the media folder; created when missing.</summary>
    public string DataDirectory { get; init; } = Path.Combine(Environment.CurrentDirectory, "data");

    /// <summary>Throw the stored data away and seed again.</summary>
    public bool Reset { get; init; }

    /// <summary>Require a bearer token on client operations. Server operations always need the x-api-key; a back end on an address other machines can reach always checks tokens.</summary>
    public bool UseToken { get; init; }

    /// <summary>The floor servers' x-api-key; when empty, a random key is made for the run.</summary>
    public string? ApiKey { get; init; }

    /// <summary>How long a sign-in token opens client operations.</summary>
    public TimeSpan TokenLifetime { get; init; } = Security.TokenPolicy.DefaultLifetime;

    /// <summary>Sign-in tokens a user keeps at most; a new sign-in drops the oldest beyond this.</summary>
    public int MaxTokensPerUser { get; init; } = Security.TokenPolicy.DefaultMaxLivePerUser;

    /// <summary>Password of the load-test accounts bot-0001 … bot-1000.</summary>
    public string LoadTestPassword { get; init; } = DefaultLoadTestPassword;

    /// <summary>Password of the named demo accounts (visitors, assistants, administrators, the mock users).</summary>
    public string DemoPassword { get; init; } = DefaultDemoPassword;

    /// <summary>A floor is "available" while its reported user count is below this.</summary>
    public int FloorCapacity { get; init; } = 100;

    /// <summary>Number of floors with seeded content (1 … Floors).</summary>
    public int Floors { get; init; } = 2;

    /// <summary>Largest request body accepted; larger ones are refused with 413.</summary>
    public long MaxRequestBodyBytes { get; init; } = 64 * 1024;

    /// <summary>Clock for the seeded schedule and time stamps.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>The hall layout (assets/hall.json) the insights heatmap draws its floor plan from; found above the program when unset.</summary>
    public string? HallFile { get; init; }

    /// <summary>Receives the start-up lines (address, sign-ins, settings) and warnings. Never receives a secret.</summary>
    public Action<string>? Output { get; init; }

    /// <summary>The program that makes the seeded video clips: a name looked up on PATH, or a path. Without it the videos get thumbnails only.</summary>
    public string Ffmpeg { get; init; } = "ffmpeg";
}
