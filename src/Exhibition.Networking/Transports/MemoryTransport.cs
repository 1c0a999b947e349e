namespace Exhibition.Networking.Transports;

/// <summary>
/// An in-process transport for tests and for running a server and clients in one program: frames are handed
/// over at once, in order, through a <see cref="MemoryNetwork"/> that both sides share.
/// </summary>
public sealed class MemoryTransport : Transport
{
    public MemoryNetwork? network;

    public MemoryTransport()
    {
    }

    public MemoryTransport(MemoryNetwork network, ushort port = 0)
    {
        this.network = network;
        this.port = port;
    }

    public override IServerTransport CreateServer() => new MemoryServerTransport(Network, port);

    public override IClientTransport CreateClient() => new MemoryClientTransport(Network, port);

    private MemoryNetwork Network => network ?? throw new InvalidOperationException("The memory transport has no network to use.");
}

/// <summary>The meeting place of in-process servers and clients, by port.</summary>
public sealed class MemoryNetwork
{
    private readonly Dictionary<int, MemoryServerTransport> servers = [];
    private readonly object gate = new();
    private int nextPort = 40000;

    internal int Listen(MemoryServerTransport server, int port)
    {
        lock (gate)
        {
            if (port == 0)
            {
                while (servers.ContainsKey(nextPort))
                {
                    nextPort++;
                }

                port = nextPort++;
            }

            if (!servers.TryAdd(port, server))
            {
                throw new InvalidOperationException("The memory port " + port + " is already in use.");
            }

            return port;
        }
    }

    internal void Unlisten(int port)
    {
        lock (gate)
        {
            servers.Remove(port);
        }
    }

    internal MemoryServerTransport? Find(int port)
    {
        lock (gate)
        {
            return servers.GetValueOrDefault(port);
        }
    }
}

public sealed class MemoryServerTransport(MemoryNetwork network, int requestedPort) : IServerTransport
{
    private readonly Dictionary<int, MemoryClientTransport> clients = [];
    private readonly object gate = new();
    private ITransportEvents? events;
    private int nextId = 1;

    public int LocalPort { get; private set; }

    public void Start(ITransportEvents sink)
    {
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

    public void Disconnect(int connectionId) => Drop(connectionId);

    public void Abort(int connectionId) => Drop(connectionId);

    public void Stop()
    {
        network.Unlisten(LocalPort);
        int[] ids;
        lock (gate)
        {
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
            if (!clients.Remove(connectionId, out client))
            {
                return;
            }
        }

        events?.OnDisconnected(connectionId);
        client.Dropped();
    }
}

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
