using Exhibition.Web;

namespace Exhibition.Testing;

/// <summary>
/// An HTTP handler that answers in this process: the answerer sees each request and the client's cancellation (a
/// stop or the request's time-out), so a web client can be tested without a socket.
/// </summary>
public sealed class InProcessHttpHandler(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer) : HttpMessageHandler
{
    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) => answer(request, cancellationToken);
}

/// <summary>The handler source that gives web clients an <see cref="InProcessHttpHandler"/> over one answerer.</summary>
public sealed class InProcessHttpSource(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer) : IHttpHandlerSource
{
    public HttpMessageHandler Create(TimeSpan connectTimeout) => new InProcessHttpHandler(answer);
}
