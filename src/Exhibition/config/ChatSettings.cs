namespace Exhibition.Config;

/// <summary>
/// Limits on what visitors say to each other, the same in the client and on the floor server: the longest
/// private or public message, and how many of them (with chat requests and card notices) one connection may
/// send, as a steady rate with a burst on top.
/// </summary>
public sealed class ChatSettings
{
    public const string AssetName = "ChatSettings.json";

    /// <summary>Characters (UTF-16 units, as the input fields count them) in one message.</summary>
    public int maxMessageLength = 500;

    /// <summary>Messages per second a connection earns back.</summary>
    public float messagesPerSecond = 1f;

    /// <summary>Messages a connection may send at once after a quiet spell.</summary>
    public int messageBurst = 8;

    /// <summary>Whether a message is within the length the floor accepts.</summary>
    public bool Fits(string? message) => message is not null && message.Length <= maxMessageLength;
}
