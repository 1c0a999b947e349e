using Exhibition.Backend;

namespace Exhibition.Raylib.Tests.Fixtures;

/// <summary>The development back end with its seeded exhibition, without token checks, for pictures of the filled hall.</summary>
public sealed class SeededBackend : IAsyncLifetime
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "exhibition-window-backend-" + Guid.NewGuid().ToString("N"));

    public BackendServer Server { get; private set; } = null!;

    public async Task InitializeAsync() =>
        Server = await BackendServer.StartAsync(new BackendOptions { Port = 0, DataDirectory = folder });

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
