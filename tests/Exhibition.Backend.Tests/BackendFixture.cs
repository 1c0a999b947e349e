using System.Text.Json;

namespace Exhibition.Backend.Tests;

/// <summary>One seeded back end on an ephemeral loopback port, shared by the tests of one class.</summary>
public class BackendFixture : BackendRequests, IAsyncLifetime
{
    /// <summary>The seed's clock: 09:17:42 UTC, so the schedule is anchored at 09:17:00.</summary>
    public static readonly DateTimeOffset SeedTime = new(2030, 3, 10, 9, 17, 42, TimeSpan.Zero);

    private readonly TemporaryFolder folder = new();

    public FixedClock Clock { get; } = new(SeedTime);

    public List<string> Output { get; } = [];

    protected virtual bool UseToken => false;

    protected virtual string? ApiKey => null;

    public string DataDirectory => folder.Path;

    public async Task InitializeAsync()
    {
        Attach(await BackendServer.StartAsync(new BackendOptions
        {
            Port = 0,
            DataDirectory = folder.Path,
            UseToken = UseToken,
            ApiKey = ApiKey,
            Clock = Clock,
            PasswordIterations = 1000,
            Output = line =>
            {
                lock (Output)
                {
                    Output.Add(line);
                }
            },
        }));
    }

    public async Task DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        folder.Dispose();
    }
}

/// <summary>A back end with token checks on and a known x-api-key.</summary>
public sealed class TokenBackendFixture : BackendFixture
{
    public const string Key = "TestKey0123456789";

    protected override bool UseToken => true;

    protected override string? ApiKey => Key;
}
