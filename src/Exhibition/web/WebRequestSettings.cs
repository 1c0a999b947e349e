namespace Exhibition.Web;

/// <summary>How a web client talks HTTP.</summary>
public sealed record WebRequestSettings
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    public static readonly WebRequestSettings Default = new();

    /// <summary>
    /// The longest a request may take, answer body included. Without a limit a back end that never
    /// answers would hold its callers (and their in-flight flags) for ever.
    /// </summary>
    public TimeSpan Timeout { get; init; } = DefaultTimeout;
}
