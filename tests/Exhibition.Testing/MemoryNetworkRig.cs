using Exhibition.Engine;
using Exhibition.Networking.Core;
using Exhibition.Networking.Transports;

namespace Exhibition.Testing;

/// <summary>
/// A server world and client worlds on the in-memory transport, stepped together. A suite derives from it to give
/// its clients their spawn factories (<see cref="Prepare"/>) and its own ways of spawning.
/// </summary>
public class MemoryNetworkRig : IDisposable
{
    private readonly List<NetworkClient> clients = [];

    public MemoryNetworkRig(Action<NetworkServer>? configure = null, float frameSeconds = 1f / 50f)
    {
        Worlds = new WorldGroup(frameSeconds);
        ServerWorld = Worlds.Add();
        Server = new NetworkServer(ServerWorld, new MemoryServerTransport(Network, 0));
        configure?.Invoke(Server);
        Server.Start();
    }

    public MemoryNetwork Network { get; } = new();

    public WorldGroup Worlds { get; }

    public World ServerWorld { get; }

    public NetworkServer Server { get; }

    public IReadOnlyList<NetworkClient> Clients => clients;

    /// <summary>A client in a world of its own; connected (within ten frames) unless <paramref name="connect"/> is false.</summary>
    public NetworkClient AddClient(Action<NetworkClient>? configure = null, bool connect = true)
    {
        var world = Worlds.Add();
        var client = new NetworkClient(world, new MemoryClientTransport(Network, Server.Port));
        Prepare(client);
        configure?.Invoke(client);
        clients.Add(client);
        if (connect)
        {
            client.Connect("memory");
            Assert.True(Worlds.RunUntil(() => client.IsConnected, 10), "the client did not connect");
        }

        return client;
    }

    /// <summary>A connected client that has reported ready.</summary>
    public NetworkClient AddReadyClient()
    {
        var client = AddClient();
        client.Ready();
        Worlds.RunFrames(2);
        return client;
    }

    /// <summary>The server's side of the client connected <paramref name="index"/>-th.</summary>
    public NetworkConnection ServerConnectionOf(int index) => Server.Connections.Values.OrderBy(c => c.ConnectionId).ElementAt(index);

    public void Dispose()
    {
        foreach (var client in clients)
        {
            client.Dispose();
        }

        Server.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Called for each new client before it connects: register spawn factories here.</summary>
    protected virtual void Prepare(NetworkClient client)
    {
    }
}
