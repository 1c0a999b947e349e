using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Exhibition.Web;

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
/// A back end that answers each path from a script, so the web clients can be shown every failure shape. Paths
/// without a script answer 404. Started with <see cref="StartAsync"/> it listens on 127.0.0.1 with an ephemeral
/// port (for what sockets show: dropped connections, clients going away); made with <see cref="InProcess"/> it
/// answers through <see cref="Handlers"/> without a socket.
/// </summary>
internal sealed class ScriptedHttpServer : IAsyncDisposable
{
    public const string InProcessHost = "scripted.backend.test";

    private readonly WebApplication? app;
    private readonly ConcurrentDictionary<string, CannedAnswer> script = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<SeenRequest> seen = new();

    private ScriptedHttpServer(WebApplication? app)
    {
        this.app = app;
        app?.Run(HandleAsync);
        Handlers = new InProcessHttpSource(AnswerInProcessAsync);
    }

    /// <summary>host:port, the form a floor preset's domain takes.</summary>
    public string Host { get; private set; } = InProcessHost;

    /// <summary>The handler source for web clients that reach this back end in process; null for a listening one.</summary>
    public IHttpHandlerSource? InProcessHandlers => app is null ? Handlers : null;

    private InProcessHttpSource Handlers { get; }

    public static ScriptedHttpServer InProcess() => new(null);

    public IReadOnlyList<SeenRequest> Requests => seen.ToArray();

    public static async Task<ScriptedHttpServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(options => options.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        var server = new ScriptedHttpServer(app);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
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
        if (app is not null)
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }

    private async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        using var reader = new StreamReader(request.Body);
        var body = await reader.ReadToEndAsync();
        var headers = request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        CannedAnswer? answer;
        try
        {
            answer = await RespondAsync(new SeenRequest(request.Method, request.Path.Value ?? string.Empty, headers, body, request.ContentType), context.RequestAborted);
        }
        catch (OperationCanceledException)
        {
            // The client went away while the answer was held back.
            return;
        }

        if (answer is null)
        {
            context.Abort();
            return;
        }

        context.Response.StatusCode = answer.Status;
        if (answer.ContentType.Length > 0)
        {
            context.Response.ContentType = answer.ContentType;
        }

        await context.Response.Body.WriteAsync(answer.Body);
    }

    private async Task<HttpResponseMessage> AnswerInProcessAsync(HttpRequestMessage request, CancellationToken cancellation)
    {
        var body = request.Content is null ? string.Empty : await request.Content.ReadAsStringAsync(cancellation);
        var headers = request.Headers.Concat(request.Content?.Headers ?? Enumerable.Empty<KeyValuePair<string, IEnumerable<string>>>())
            .ToDictionary(h => h.Key, h => string.Join(", ", h.Value), StringComparer.OrdinalIgnoreCase);
        var contentType = request.Content?.Headers.ContentType?.ToString();
        var answer = await RespondAsync(new SeenRequest(request.Method.Method, request.RequestUri!.AbsolutePath, headers, body, contentType), cancellation);
        cancellation.ThrowIfCancellationRequested();
        if (answer is null)
        {
            throw new HttpRequestException("The scripted back end closed the connection.");
        }

        var content = new ByteArrayContent(answer.Body);
        if (answer.ContentType.Length > 0)
        {
            content.Headers.TryAddWithoutValidation("Content-Type", answer.ContentType);
        }

        return new HttpResponseMessage((HttpStatusCode)answer.Status) { Content = content, RequestMessage = request };
    }

    /// <summary>Records the request and finds its answer; null to close the connection without one.</summary>
    private async Task<CannedAnswer?> RespondAsync(SeenRequest record, CancellationToken aborted)
    {
        seen.Enqueue(record);
        if (!script.TryGetValue(record.Path, out var answer))
        {
            record.Aborted.TrySetResult(false);
            return NotScripted;
        }

        if (answer.Delay > TimeSpan.Zero)
        {
            try
            {
                await Task.Delay(answer.Delay, aborted);
            }
            catch (OperationCanceledException)
            {
                record.Aborted.TrySetResult(true);
                throw;
            }
        }

        record.Aborted.TrySetResult(false);
        return answer.Drop ? null : answer;
    }

    private static readonly CannedAnswer NotScripted = CannedAnswer.Text("<html><body>not scripted</body></html>", string.Empty, 404);
}

/// <summary>One scripted back end on the loopback per test class; each test starts from an empty script.</summary>
public sealed class ScriptedServerFixture : IAsyncLifetime
{
    internal ScriptedHttpServer Server { get; private set; } = null!;

    public async Task InitializeAsync() => Server = await ScriptedHttpServer.StartAsync();

    public async Task DisposeAsync() => await Server.DisposeAsync();
}

/// <summary>One scripted back end answering in process per test class, for tests where sockets are not the point.</summary>
public sealed class InProcessServerFixture : IAsyncLifetime
{
    internal ScriptedHttpServer Server { get; private set; } = null!;

    public Task InitializeAsync()
    {
        Server = ScriptedHttpServer.InProcess();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await Server.DisposeAsync();
}
