/*
 * Links one client to an in-process server by direct method calls. Connect finds the server by
 * port, registers there and keeps the id it gets back, which Send and Disconnect then pass along.
 * Closing goes through the server's Drop, which calls Dropped here, so the client's sink hears of
 * the end by one path whichever side began it.
 */
namespace Exhibition.Networking.Transports;

/// <summary>The connecting side of the in-memory transport.</summary>
public sealed class MemoryClientTransport(MemoryNetwork network, int port) : IClientTransport
{
    private readonly object gate = new();
    private MemoryServerTransport? server;
    private ITransportEvents? events;
    private int connectionId;

    public void Connect(string address, ITransportEvents sink)
    {
        events = sink;
        var target = network.Find(port);
        if (target is null)
        {
            sink.OnError(0, "Nothing listens on memory port " + port + ".");
            sink.OnDisconnected(0);
            return;
        }

        lock (gate)
        {
            server = target;
        }

        sink.OnConnected(0, address);
        connectionId = target.Accept(this);
    }

    public void Send(ReadOnlySpan<byte> frame)
    {
        MemoryServerTransport? target;
        lock (gate)
        {
            // Only the reference is read under the lock; the call into the server comes after it,
            // so event handlers run without gate held.
            target = server;
        }

        target?.Deliver(connectionId, frame);
    }

    public void Disconnect()
    {
        MemoryServerTransport? target;
        lock (gate)
        {
            target = server;
        }

        target?.Drop(connectionId);
    }

    public void Dispose() => Disconnect();

    internal void Deliver(ReadOnlySpan<byte> frame) => events?.OnData(0, frame);

    internal void Dropped()
    {
        lock (gate)
        {
            server = null;
        }

        events?.OnDisconnected(0);
    }
}
