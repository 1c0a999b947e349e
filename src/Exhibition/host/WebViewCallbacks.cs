namespace Exhibition.Host;

/// <summary>What a web view reports: a message from the page's script, an error, a load started, a hooked link, a load done.</summary>
public sealed record WebViewCallbacks(
    Action<string> CallFromJS,
    Action<string> CallOnError,
    Action<string> CallOnStarted,
    Action<string> CallOnHooked,
    Action<string> CallOnLoaded);
