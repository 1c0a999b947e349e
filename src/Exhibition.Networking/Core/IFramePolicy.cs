namespace Exhibition.Networking.Core;

/// <summary>How one side treats what the <see cref="FrameDispatcher"/> finds in a peer's frames.</summary>
internal interface IFramePolicy
{
    /// <summary>Whether the rest of the frame is still read (false once the connection is closing or replaced).</summary>
    bool KeepsReading(NetworkConnection connection);

    /// <summary>Called before each message; false stops reading (a flooding peer was cut off).</summary>
    bool Admits(NetworkConnection connection);

    /// <summary>The frame cannot be split into messages; reading stops.</summary>
    void FrameMalformed(NetworkConnection connection, string error);

    /// <summary>A message of an unknown id, or one that needs authentication before it; true reads on.</summary>
    bool Refused(NetworkConnection connection, ushort id, string? name, bool unknownId);

    /// <summary>A message could not be read; reading stops.</summary>
    void MessageMalformed(NetworkConnection connection, string? name, string error);

    /// <summary>A handler threw; the rest of the frame is still read.</summary>
    void HandlerFailed(NetworkConnection connection, string? name, Exception error);
}
