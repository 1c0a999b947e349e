using System.Text;

namespace Exhibition.Web;

internal enum WebOutcome
{
    Succeeded,
    Failed,

    /// <summary>The client stopped all its requests; nobody is told.</summary>
    Abandoned,
}

/// <summary>What came back for one request: the body, or the error text of a transport or HTTP failure (with its status; 0 when no HTTP answer came).</summary>
internal readonly record struct WebAnswer(WebOutcome Outcome, string Error, byte[] Body, int Status = 0)
{
    public static readonly WebAnswer Abandoned = new(WebOutcome.Abandoned, string.Empty, []);

    public bool Succeeded => Outcome == WebOutcome.Succeeded;

    /// <summary>The body as UTF-8 text, without a byte-order mark.</summary>
    public string Text
    {
        get
        {
            var body = Body.AsSpan();
            if (body.StartsWith("\uFEFF"u8))
            {
                body = body[3..];
            }

            return Encoding.UTF8.GetString(body);
        }
    }

    public static WebAnswer Success(byte[] body) => new(WebOutcome.Succeeded, string.Empty, body);

    public static WebAnswer Failure(string error, int status = 0) => new(WebOutcome.Failed, error, [], status);
}
