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
