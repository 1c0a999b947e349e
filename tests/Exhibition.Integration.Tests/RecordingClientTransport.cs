/*
 * Wraps another client transport and copies each frame on its way through. Send records a frame
 * and then forwards it; Connect hands the inner transport a Tap, which records incoming data
 * before passing it to the real receiver. Each list is guarded by a lock on itself and read as a
 * snapshot, so a test can go through frames while more arrive.
 */
using Exhibition.Networking.Transports;

namespace Exhibition.Integration.Tests;

/// <summary>A client transport that keeps a copy of every frame it sends and receives, as the wire carries them.</summary>
internal sealed class RecordingClientTransport(IClientTransport inner) : IClientTransport
{
    private readonly List<byte[]> sent = [];
    private readonly List<byte[]> received = [];

    public IReadOnlyList<byte[]> Sent
    {
        get
        {
            lock (sent)
            {
                return [.. sent];
            }
        }
    }

    public IReadOnlyList<byte[]> Received
    {
        get
        {
            lock (received)
            {
                return [.. received];
            }
        }
    }

    public void Connect(string address, ITransportEvents events) => inner.Connect(address, new Tap(events, received));

    public void Send(ReadOnlySpan<byte> frame)
    {
        // The span is only valid during the call, hence the copy.
        lock (sent)
        {
            sent.Add(frame.ToArray());
        }

        inner.Send(frame);
    }

    public void Disconnect() => inner.Disconnect();

    public void Dispose() => inner.Dispose();

    private sealed class Tap(ITransportEvents events, List<byte[]> received) : ITransportEvents
    {
        public void OnConnected(int connectionId, string address) => events.OnConnected(connectionId, address);

        public void OnData(int connectionId, ReadOnlySpan<byte> frame)
        {
            // Locks the same list as the Received getter, and lets go before the receiver runs.
            lock (received)
            {
                received.Add(frame.ToArray());
            }

            events.OnData(connectionId, frame);
        }

        public void OnError(int connectionId, string message) => events.OnError(connectionId, message);

        public void OnDisconnected(int connectionId) => events.OnDisconnected(connectionId);
    }
}
