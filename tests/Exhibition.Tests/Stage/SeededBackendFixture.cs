/*
 * Runs a back end on a port the system picks, with a data folder of its own under the temporary
 * path.
 */
using Exhibition.Backend;

namespace Exhibition.Tests.Stage;

/// <summary>The development back end without token checks, seeded for two floors.</summary>
public sealed class SeededBackendFixture : IAsyncLifetime
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "exhibition-hall-backend-" + Guid.NewGuid().ToString("N"));

    public BackendServer Server { get; private set; } = null!;

    public async Task InitializeAsync() =>
        Server = await BackendServer.StartAsync(new BackendOptions { Port = 0, DataDirectory = folder, PasswordIterations = 1000 });

    public async Task DisposeAsync()
    {
        // The server stops first, so that it no longer uses the folder when it is deleted.
        await Server.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }
}
