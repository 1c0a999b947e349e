namespace Exhibition.Web;

/// <summary>
/// Where a web client's HTTP handler comes from: sockets in programs, an in-process answerer in tests that need no
/// network. Each web client asks once and owns what it gets.
/// </summary>
public interface IHttpHandlerSource
{
    HttpMessageHandler Create(TimeSpan connectTimeout);
}

/// <summary>Real sockets with their own connection pool: connections are renewed every five minutes, no cookies are kept.</summary>
public sealed class SocketsHttpHandlerSource : IHttpHandlerSource
{
    public static readonly SocketsHttpHandlerSource Instance = new();

    public HttpMessageHandler Create(TimeSpan connectTimeout) => new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = connectTimeout,
        UseCookies = false,
    };
}
