using Microsoft.Extensions.Hosting;

namespace Exhibition.Backend.Hosting;

/// <summary>
/// Leaves Ctrl+C and SIGTERM to the program that embeds the back end: the web host's console lifetime
/// would otherwise catch them and keep the process waiting for a stop nobody asks for.
/// </summary>
internal sealed class CallerOwnedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
