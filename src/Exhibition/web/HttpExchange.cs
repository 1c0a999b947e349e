using System.Globalization;

namespace Exhibition.Web;

/// <summary>
/// The HTTP layer of one web client: one shared client with its own connection pool, a time-out per
/// request that covers the answer's body too, and one error text per failure.
/// </summary>
internal sealed class HttpExchange : IDisposable
{
    public const string RequestTimeout = "Request timeout";

    private readonly HttpClient client;
    private readonly TimeSpan timeout;

    public HttpExchange(TimeSpan timeout, IHttpHandlerSource handlers)
    {
        this.timeout = timeout;
        var handler = handlers.Create(timeout);

        // The per-request deadline below replaces the client's own time-out, so a stop and a time-out can be told apart.
        client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>Sends the request and never raises: failures come back as <see cref="WebOutcome.Failed"/>.</summary>
    public async Task<WebAnswer> SendAsync(HttpRequestMessage request, bool keepBody, CancellationToken stop)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(stop);
        deadline.CancelAfter(timeout);
        try
        {
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            if ((int)response.StatusCode >= 400)
            {
                return WebAnswer.Failure(StatusLine(response), (int)response.StatusCode);
            }

            var body = keepBody ? await response.Content.ReadAsByteArrayAsync(deadline.Token).ConfigureAwait(false) : [];
            return WebAnswer.Success(body);
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            return WebAnswer.Abandoned;
        }
        catch (OperationCanceledException)
        {
            return WebAnswer.Failure(RequestTimeout);
        }
        catch (Exception e)
        {
            return stop.IsCancellationRequested ? WebAnswer.Abandoned : WebAnswer.Failure(e.Message);
        }
        finally
        {
            request.Dispose();
        }
    }

    public void Dispose() => client.Dispose();

    private static string StatusLine(HttpResponseMessage response) =>
        "HTTP/" + response.Version.ToString(2) + " " + ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture)
        + (string.IsNullOrEmpty(response.ReasonPhrase) ? string.Empty : " " + response.ReasonPhrase);
}
