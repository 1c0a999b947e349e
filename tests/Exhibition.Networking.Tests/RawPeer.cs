/*
 * Connects a client transport on construction and turns its callbacks into flags and a counter
 * that a test can poll from another thread; received frames are only counted, and errors are
 * dropped.
 */
using Exhibition.Networking.Transports;

namespace Exhibition.Networking.Tests;

/// <summary>A bare transport client that sends whatever bytes it is given and never answers anything.</summary>
internal sealed class RawPeer : ITransportEvents
{
    private int disconnected;
    private int connected;
    private int frames;

    public RawPeer(IClientTransport transport, string address)
    {
        Transport = transport;
        transport.Connect(address, this);
    }

    public IClientTransport Transport { get; }

    /// <summary>
    /// The connected field is never reset, so the disconnect has to win: after both callbacks the
    /// two fields are 1 and this is false.
    /// </summary>
    public bool IsConnected => Volatile.Read(ref connected) == 1 && !IsDisconnected;

    public bool IsDisconnected => Volatile.Read(ref disconnected) == 1;

    public int FramesReceived => Volatile.Read(ref frames);

    public void Send(ReadOnlySpan<byte> frame) => Transport.Send(frame);

    public void OnConnected(int connectionId, string address) => Volatile.Write(ref connected, 1);

    public void OnData(int connectionId, ReadOnlySpan<byte> frame) => Interlocked.Increment(ref frames);

    public void OnError(int connectionId, string message)
    {
    }

    public void OnDisconnected(int connectionId) => Volatile.Write(ref disconnected, 1);
}
