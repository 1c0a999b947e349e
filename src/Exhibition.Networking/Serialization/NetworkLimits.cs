namespace Exhibition.Networking.Serialization;

/// <summary>
/// Hard limits on every length that travels. A reader refuses anything beyond them, so a peer can never
/// make us allocate or read past what these allow.
/// </summary>
public static class NetworkLimits
{
    /// <summary>A string's UTF-8 form must be shorter than this many bytes.</summary>
    public const int MaxStringBytes = 32768;

    /// <summary>Most bytes one message's payload may hold.</summary>
    public const int MaxMessageBytes = 64 * 1024;

    /// <summary>Most bytes one transport frame (a batch of messages) may hold.</summary>
    public const int MaxFrameBytes = 256 * 1024;

    /// <summary>A batch is closed into a frame once it holds this many bytes.</summary>
    public const int BatchBytes = 16 * 1024;

    /// <summary>Most elements of an array or byte block read from the wire.</summary>
    public const int MaxArrayLength = 64 * 1024;
}
