namespace Exhibition.Backend.Tests;

/// <summary>A back end a test starts itself on a data folder it owns.</summary>
public sealed class StartedBackend : BackendRequests, IAsyncDisposable
{
    public StartedBackend(BackendServer server)
    {
        Attach(server);
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
    }
}
