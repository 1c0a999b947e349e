/*
 * Keeps the table of connected clients by id and turns each send, receive and close into a direct
 * call on the caller's thread. Start registers the server with the network, a connecting client
 * enters through Accept, and Drop is the one way out for Disconnect, Abort, Stop and the client
 * itself. The lock guards the table only; sinks are called outside it.
 */
using System.Buffers;

namespace Exhibition.Networking.Transports;

/// <summary>The listening side of the in-memory transport.</summary>
public sealed class MemoryServerTransport(MemoryNetwork network, int requestedPort) : IServerTransport
{
    private readonly Dictionary<int, MemoryClientTransport> clients = [];
    private readonly object gate = new();
    private ITransportEvents? events;
    private int nextId = 1;

    public int LocalPort { get; private set; }

    public void Start(ITransportEvents sink)
    {
        // Set before Listen, because a client can find the server as soon as it is registered.
        events = sink;
        LocalPort = network.Listen(this, requestedPort);
    }

    public void Send(int connectionId, ReadOnlySpan<byte> frame)
    {
        MemoryClientTransport? client;
        lock (gate)
        {
            clients.TryGetValue(connectionId, out client);
        }

        client?.Deliver(frame);
    }

    public void Send(int connectionId, SharedFrames frames, int frame)
    {
        // In process the frame is delivered at once, so it is put together here.
        var length = frames.FrameLength(frame);
        // The rented array may be longer than asked, hence the slice below. It can go back right
        // after Send, since delivery has finished by then and receivers copy what they keep.
        var buffer = ArrayPool<byte>.Shared.Rent(length);
        frames.CopyTo(frame, buffer);
        Send(connectionId, buffer.AsSpan(0, length));
        ArrayPool<byte>.Shared.Return(buffer);
    }

    // Frames are delivered as they are queued: there is nothing to hold back.
    public void BeginSends()
    {
    }

    public void EndSends()
    {
    }

    public void Disconnect(int connectionId) => Drop(connectionId);

    public void Abort(int connectionId) => Drop(connectionId);

    public void Stop()
    {
        network.Unlisten(LocalPort);
        int[] ids;
        lock (gate)
        {
            // The ids are copied so that Drop, which changes the table and calls handlers, runs
            // outside this lock.
            ids = [.. clients.Keys];
        }

        foreach (var id in ids)
        {
            Drop(id);
        }
    }

    public void Dispose() => Stop();

    internal int Accept(MemoryClientTransport client)
    {
        int id;
        lock (gate)
        {
            id = nextId++;
            // Stored before OnConnected is raised, so the handler can already send to the new id.
            clients[id] = client;
        }

        events?.OnConnected(id, "memory:" + id);
        return id;
    }

    internal void Deliver(int connectionId, ReadOnlySpan<byte> frame)
    {
        bool known;
        lock (gate)
        {
            known = clients.ContainsKey(connectionId);
        }

        if (known)
        {
            events?.OnData(connectionId, frame);
        }
    }

    /// <summary>Ends the link from either side; each side hears of it once.</summary>
    internal void Drop(int connectionId)
    {
        MemoryClientTransport? client;
        lock (gate)
        {
            // Removal decides who ends the link: if Stop and Disconnect race on one id, the second
            // finds nothing and returns without reporting.
            if (!clients.Remove(connectionId, out client))
            {
                return;
            }
        }

        events?.OnDisconnected(connectionId);
        client.Dropped();
    }
}
