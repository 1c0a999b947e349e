namespace Exhibition.Networking.Transports;

/// <summary>
/// What a transport reports. Calls come from I/O threads; a frame's bytes are valid only during the call,
/// so the receiver copies what it keeps. Each connection reports at most one disconnect, after which it
/// reports nothing more.
/// </summary>
public interface ITransportEvents
{
    void OnConnected(int connectionId, string address);

    void OnData(int connectionId, ReadOnlySpan<byte> frame);

    void OnError(int connectionId, string message);

    void OnDisconnected(int connectionId);
}
