using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Exhibition.Tests.Web;

/// <summary>What the scripted back end answers on one path.</summary>
internal sealed record CannedAnswer(int Status, byte[] Body, string ContentType)
{
    /// <summary>Hold the answer back this long (the request's cancellation ends the wait).</summary>
    public TimeSpan Delay { get; init; }

    /// <summary>Close the connection without answering.</summary>
    public bool Drop { get; init; }

    public static CannedAnswer Json(string body, int status = 200) => new(status, System.Text.Encoding.UTF8.GetBytes(body), "application/json");

    public static CannedAnswer Text(string body, string contentType, int status = 200) => new(status, System.Text.Encoding.UTF8.GetBytes(body), contentType);
}

/// <summary>A request as the scripted back end saw it.</summary>
internal sealed record SeenRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, string Body, string? ContentType)
{
    /// <summary>Completes with true when the client went away before the answer was sent.</summary>
    public TaskCompletionSource<bool> Aborted { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public string? Header(string name) => Headers.TryGetValue(name, out var value) ? value : null;
}

/// <summary>
/// A back end on 127.0.0.1 with an ephemeral port that answers each path from a script, so the web
/// clients can be shown every failure shape. Paths without a script answer 404.
/// </summary>
internal sealed class ScriptedHttpServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly ConcurrentDictionary<string, CannedAnswer> script = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<SeenRequest> seen = new();

    private ScriptedHttpServer(WebApplication app)
    {
        this.app = app;
        app.Run(HandleAsync);
    }

    /// <summary>host:port, the form a floor preset's domain takes.</summary>
    public string Host { get; private set; } = string.Empty;

    public IReadOnlyList<SeenRequest> Requests => seen.ToArray();

    public static async Task<ScriptedHttpServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(options => options.Listen(IPAddress.Loopback, 0));
        var server = new ScriptedHttpServer(builder.Build());
        await server.app.StartAsync();
        var address = server.app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.Host = new Uri(address).Authority;
        return server;
    }

    public void Answer(string path, CannedAnswer answer) => script[path] = answer;

    public void Reset()
    {
        script.Clear();
        seen.Clear();
    }

    public SeenRequest Single(string path) => Assert.Single(seen, r => r.Path == path);

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }

    private async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        using var reader = new StreamReader(request.Body);
        var body = await reader.ReadToEndAsync();
        var headers = request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        var record = new SeenRequest(request.Method, request.Path.Value ?? string.Empty, headers, body, request.ContentType);
        seen.Enqueue(record);

        if (!script.TryGetValue(record.Path, out var answer))
        {
            context.Response.StatusCode = 404;
            await context.Response.WriteAsync("<html><body>not scripted</body></html>");
            record.Aborted.TrySetResult(false);
            return;
        }

        if (answer.Delay > TimeSpan.Zero)
        {
            try
            {
                await Task.Delay(answer.Delay, context.RequestAborted);
            }
            catch (OperationCanceledException)
            {
                record.Aborted.TrySetResult(true);
                return;
            }
        }

        if (answer.Drop)
        {
            context.Abort();
            record.Aborted.TrySetResult(false);
            return;
        }

        context.Response.StatusCode = answer.Status;
        context.Response.ContentType = answer.ContentType;
        await context.Response.Body.WriteAsync(answer.Body);
        record.Aborted.TrySetResult(false);
    }
}

/// <summary>One scripted back end per test class; each test starts from an empty script.</summary>
public sealed class ScriptedServerFixture : IAsyncLifetime
{
    internal ScriptedHttpServer Server { get; private set; } = null!;

    public async Task InitializeAsync() => Server = await ScriptedHttpServer.StartAsync();

    public async Task DisposeAsync() => await Server.DisposeAsync();
}
