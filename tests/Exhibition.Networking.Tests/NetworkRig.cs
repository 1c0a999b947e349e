using Exhibition.Engine;
using Exhibition.Engine.Objects;
using Exhibition.Networking.Components;
using Exhibition.Networking.Core;
using Exhibition.Networking.Hosting;
using Exhibition.Networking.Transports;

namespace Exhibition.Networking.Tests;

/// <summary>A server world and client worlds on the in-memory transport, stepped together.</summary>
internal sealed class NetworkRig : IDisposable
{
    public const string AvatarAsset = "avatar";

    private readonly List<NetworkClient> clients = [];

    public NetworkRig(Action<NetworkServer>? configure = null)
    {
        ServerWorld = Worlds.Add();
        Server = new NetworkServer(ServerWorld, new MemoryServerTransport(Network, 0));
        configure?.Invoke(Server);
        Server.Start();
    }

    public MemoryNetwork Network { get; } = new();

    public WorldGroup Worlds { get; } = new(1f / 50f);

    public World ServerWorld { get; }

    public NetworkServer Server { get; }

    public IReadOnlyList<NetworkClient> Clients => clients;

    /// <summary>A fresh avatar object: identity, <see cref="TestAvatar"/>, transform and animator sync.</summary>
    public static SceneObject BuildAvatar(string name = "avatar")
    {
        var avatar = new SceneObject(name);
        avatar.AddComponent(new NetworkIdentity { AssetId = AvatarAsset });
        avatar.AddComponent(new TestAvatar());
        avatar.AddComponent(new NetworkTransform());
        avatar.AddComponent(new NetworkAnimator());
        return avatar;
    }

    public NetworkClient AddClient(Action<NetworkClient>? configure = null, bool connect = true)
    {
        var world = Worlds.Add();
        var client = new NetworkClient(world, new MemoryClientTransport(Network, Server.Port));
        client.RegisterSpawnHandler(AvatarAsset, _ => BuildAvatar());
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

    public NetworkConnection ServerConnectionOf(int index) => Server.Connections.Values.OrderBy(c => c.ConnectionId).ElementAt(index);

    /// <summary>Spawns an avatar on the server as the player of the given connection.</summary>
    public TestAvatar SpawnPlayer(NetworkConnection owner, string label)
    {
        var avatar = BuildAvatar(label);
        var avatarComponent = avatar.GetComponent<TestAvatar>()!;
        avatarComponent.Label = label;
        ServerWorld.Scenes.Persistent.Add(avatar);
        Server.AddPlayerForConnection(owner, avatar);
        Worlds.RunFrames(2);
        return avatarComponent;
    }

    /// <summary>A bare peer that has reported ready and owns an avatar on the server: it sends whatever bytes a test gives it.</summary>
    public (RawPeer Peer, TestAvatar Avatar) AddRawOwner(string label)
    {
        var peer = new RawPeer(new MemoryClientTransport(Network, Server.Port), label);
        Worlds.RunFrames(2);
        var connection = Server.Connections.Values.OrderBy(c => c.ConnectionId).Last();
        peer.Send(Frames.Of(default(Messages.ReadyMessage)));
        Worlds.RunFrames(2);
        return (peer, SpawnPlayer(connection, label));
    }

    public static TestAvatar? CopyOn(NetworkClient client, uint netId) => client.Find(netId)?.SceneObject.GetComponent<TestAvatar>();

    public void Dispose()
    {
        foreach (var client in clients)
        {
            client.Dispose();
        }

        Server.Dispose();
    }
}
