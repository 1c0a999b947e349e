using Exhibition.Engine.Objects;
using Exhibition.Networking.Components;
using Exhibition.Networking.Core;
using Exhibition.Networking.Transports;
using Exhibition.Testing;

namespace Exhibition.Networking.Tests;

/// <summary>The in-memory rig with this suite's avatar: identity, <see cref="TestAvatar"/>, transform and animator sync.</summary>
internal sealed class NetworkRig(Action<NetworkServer>? configure = null) : MemoryNetworkRig(configure)
{
    public const string AvatarAsset = "avatar";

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

    protected override void Prepare(NetworkClient client) => client.RegisterSpawnHandler(AvatarAsset, _ => BuildAvatar());
}
