using Exhibition.Engine;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Scenes;
using Exhibition.Networking.Components;
using Exhibition.Networking.Messages;
using Exhibition.Networking.Serialization;
using Exhibition.Networking.Transports;

namespace Exhibition.Networking.Core;

/// <summary>
/// The serving side: accepts connections through one transport, authenticates them, dispatches their
/// messages on the main thread at the start of each frame, spawns networked objects to ready clients and
/// sends batches and synchronised state every tick at the end of the frame. A faulty or flooding
/// connection is closed; nothing else is disturbed. The work is cut by concern: the connection table,
/// replication and the relay batcher; this class starts and stops them, routes the built-in messages and
/// runs the tick.
/// </summary>
public sealed class NetworkServer : INetworkIdentityResolver, IDisposable
{
    private readonly World world;
    private readonly IServerTransport transport;
    private readonly ConnectionTable table;
    private readonly Replication replication;
    private readonly RelayBatcher relay;
    private readonly NetworkReader argsReader = new();
    private readonly List<NetworkConnection> pongsWaiting = [];
    private double nextTick;

    public NetworkServer(World world, IServerTransport transport)
    {
        this.world = world;
        this.transport = transport;
        table = new ConnectionTable(this, transport);
        replication = new Replication(this, table);
        relay = new RelayBatcher(Writers);
        table.OwnerEnded = replication.UnspawnOwned;
        replication.Unspawned = relay.Forget;
        argsReader.Resolver = this;
        RegisterBuiltInHandlers();
    }

    /// <summary>Raised when a connection is accepted (after authentication, when an authenticator is set).</summary>
    public event Action<NetworkConnection>? Connected
    {
        add => table.Connected += value;
        remove => table.Connected -= value;
    }

    /// <summary>Raised when a connection that was reported as connected ends; its owned objects are destroyed after.</summary>
    public event Action<NetworkConnection>? Disconnected
    {
        add => table.Disconnected += value;
        remove => table.Disconnected -= value;
    }

    /// <summary>Raised when any connection ends, accepted or not (after <see cref="Disconnected"/> for accepted ones).</summary>
    public event Action<NetworkConnection>? ConnectionClosed
    {
        add => table.ConnectionClosed += value;
        remove => table.ConnectionClosed -= value;
    }

    /// <summary>Raised when a client reports that it has loaded its scene and has received every object.</summary>
    public event Action<NetworkConnection>? ClientReady
    {
        add => replication.ClientReady += value;
        remove => replication.ClientReady -= value;
    }

    public bool Active { get; private set; }

    public int Port => transport.LocalPort;

    /// <summary>Most simultaneous connections; 0 or less means no limit.</summary>
    public int MaxConnections { get; set; }

    public bool DisconnectInactiveConnections { get; set; }

    /// <summary>Seconds of silence after which a connection is dropped (when enabled); live clients answer the server's probes long before.</summary>
    public float DisconnectInactiveTimeout { get; set; } = 60f;

    /// <summary>Ticks per second: how often batches and synchronised state are sent; 0 or less sends every frame.</summary>
    public int TickRate { get; set; }

    /// <summary>
    /// Clients get the positions of the objects within this many metres of their player every tick and the others
    /// twice a second; 0 or less sends every position to every client every tick.
    /// </summary>
    public float InterestRadius
    {
        get => relay.InterestRadius;
        set => relay.InterestRadius = value;
    }

    public int MaxBytesPerSecond { get; set; } = 256 * 1024;

    public int MaxMessagesPerSecond { get; set; } = 500;

    /// <summary>Seconds a new connection has to ask to sign in before it is closed; 0 or less means no deadline.</summary>
    public float SignInTimeout { get; set; } = 10f;

    /// <summary>
    /// Most idle connections (not signed in and not asking to) at once. When the limit (or <see cref="MaxConnections"/>)
    /// is reached, the oldest idle connection makes room for a newcomer; 0 or less means no limit.
    /// </summary>
    public int MaxPendingConnections { get; set; } = 16;

    /// <summary>Received bytes a connection may have waiting for the main thread before it is cut off.</summary>
    public long MaxQueuedBytesPerConnection { get; set; } = 2L * 1024 * 1024;

    public bool ShowDebugMessages { get; set; }

    public NetworkAuthenticator? Authenticator { get; set; }

    public MessageHandlers Handlers { get; } = new();

    public NetworkWriterPool Writers { get; } = new();

    public NetworkStatistics Statistics { get; } = new();

    public IReadOnlyDictionary<int, NetworkConnection> Connections => table.Connections;

    public IReadOnlyDictionary<uint, NetworkIdentity> Spawned => replication.Spawned;

    public void Start()
    {
        if (Active)
        {
            return;
        }

        table.Start();
        Active = true;
        nextTick = 0;
        world.FrameStarted += Receive;
        world.FrameEnded += SendTick;
        if (Authenticator is { } authenticator)
        {
            authenticator.Server = this;
            authenticator.OnServerAuthenticated += table.ReportConnected;
            authenticator.OnStartServer(this);
        }

        if (ShowDebugMessages)
        {
            Log.Info("Server listening on port " + Port + ".");
        }
    }

    public void Stop()
    {
        if (!Active)
        {
            return;
        }

        table.DisconnectAll();
        replication.UnspawnAll();
        relay.Clear();
        table.Stop();
        world.FrameStarted -= Receive;
        world.FrameEnded -= SendTick;
        if (Authenticator is { } authenticator)
        {
            authenticator.OnServerAuthenticated -= table.ReportConnected;
            authenticator.OnStopServer(this);
            authenticator.Server = null;
        }

        Active = false;
    }

    public void Dispose()
    {
        Stop();
        table.Dispose();
    }

    public void RegisterHandler<T>(Action<NetworkConnection, T> handler, bool requireAuthentication = true)
        where T : INetworkMessage, new() => Handlers.Register(handler, requireAuthentication);

    public bool UnregisterHandler<T>()
        where T : INetworkMessage => Handlers.Unregister<T>();

    /// <summary>Sends a message to every connection that is ready.</summary>
    public void SendToReady<T>(T message)
        where T : INetworkMessage => SendToReady(message, except: null);

    /// <summary>Sends a message to every authenticated connection.</summary>
    public void SendToAll<T>(T message)
        where T : INetworkMessage
    {
        using var writer = FramedMessage.Serialize(Writers, message, out var ok);
        if (ok)
        {
            table.Broadcast(writer.WrittenSpan, readyOnly: false);
        }
    }

    public NetworkIdentity? Find(uint netId) => replication.Find(netId);

    /// <summary>Gives the object a network id and creates it on every ready client, owned by <paramref name="owner"/> if given.</summary>
    public NetworkIdentity Spawn(SceneObject sceneObject, NetworkConnection? owner = null) => replication.Spawn(sceneObject, owner);

    /// <summary>Spawns the object as the player of <paramref name="connection"/>; that client sees it as its local player.</summary>
    public NetworkIdentity AddPlayerForConnection(NetworkConnection connection, SceneObject player)
    {
        var identity = player.GetComponent<NetworkIdentity>() ?? throw new InvalidOperationException(player.Name + " has no NetworkIdentity.");
        connection.Identity = identity;
        return Spawn(player, connection);
    }

    /// <summary>Removes the object from every client and destroys it (a scene-placed object is only reset).</summary>
    public void Destroy(SceneObject sceneObject) => replication.Destroy(sceneObject);

    /// <summary>Spawns every scene-placed networked object of the scene that is not spawned yet.</summary>
    public void SpawnSceneObjects(Scene scene) => replication.SpawnSceneObjects(scene);

    /// <summary>Closes the connection after <paramref name="seconds"/> of frame time.</summary>
    public void DisconnectAfter(NetworkConnection connection, float seconds) =>
        table.DisconnectAfter(connection, world.Clock.UnscaledTime + Math.Max(0, seconds));

    internal void MarkDirty(NetworkIdentity identity) => replication.MarkDirty(identity);

    internal void OnIdentityDestroyed(NetworkIdentity identity) => replication.OnIdentityDestroyed(identity);

    internal void SendToReady<T>(T message, NetworkConnection? except)
        where T : INetworkMessage
    {
        using var writer = FramedMessage.Serialize(Writers, message, out var ok);
        if (ok)
        {
            table.Broadcast(writer.WrittenSpan, readyOnly: true, except);
        }
    }

    private void RegisterBuiltInHandlers()
    {
        Handlers.Register<PingMessage>(OnPing, requireAuthentication: false);
        Handlers.Register<PongMessage>((_, _) => { }, requireAuthentication: false);
        Handlers.Register<ReadyMessage>((connection, _) => replication.OnReady(connection));
        Handlers.Register<CommandMessage>(OnCommand);
        Handlers.Register<TransformMessage>(OnTransform);
        Handlers.Register<AnimatorMessage>(OnAnimator);
    }

    private void Receive()
    {
        table.Receive(world.Clock.UnscaledTime);

        // Pongs go out as soon as the frame's messages are read rather than with the tick at its end, which would add
        // the whole frame's work to every round trip.
        transport.BeginSends();
        try
        {
            foreach (var connection in pongsWaiting)
            {
                connection.Flush();
            }
        }
        finally
        {
            transport.EndSends();
        }

        pongsWaiting.Clear();
    }

    private void OnPing(NetworkConnection connection, PingMessage ping)
    {
        connection.Send(new PongMessage { clientTime = ping.clientTime });
        if (!pongsWaiting.Contains(connection))
        {
            pongsWaiting.Add(connection);
        }
    }

    private void OnCommand(NetworkConnection connection, CommandMessage message)
    {
        var identity = Find(message.netId);
        if (identity is null)
        {
            if (ShowDebugMessages)
            {
                Log.Warning("A command for the unknown netId " + message.netId + " from " + connection + " was dropped.");
            }

            return;
        }

        var behaviours = identity.BehaviourArray;
        if (message.componentIndex >= behaviours.Length)
        {
            Log.Warning("A command for behaviour " + message.componentIndex + " of " + identity + " from " + connection + " was dropped.");
            return;
        }

        argsReader.SetBuffer(message.args);
        behaviours[message.componentIndex].InvokeCommand(message.functionId, argsReader, connection);
    }

    /// <summary>An owner's position sample: kept for the other clients when it is the owner's and acceptable.</summary>
    private void OnTransform(NetworkConnection connection, TransformMessage message)
    {
        var identity = Find(message.netId);
        if (identity is null || identity.ConnectionToClient != connection)
        {
            return;
        }

        if (identity.TransformSync is not { } sync || !sync.AcceptFromOwner(message))
        {
            return;
        }

        relay.AddPosition(identity, connection, message.time, world.Clock.UnscaledTime);
    }

    private void OnAnimator(NetworkConnection connection, AnimatorMessage message)
    {
        var identity = Find(message.netId);
        if (identity is null || identity.ConnectionToClient != connection)
        {
            return;
        }

        if (identity.AnimatorSync is not { } animator)
        {
            return;
        }

        if (!animator.AcceptFromOwner(message.payload))
        {
            // Malformed like any other message: the connection is closed by the frame policy.
            throw new NetworkReadException("its animator changes cannot be read");
        }

        relay.Add(message, connection);
    }

    private void SendTick()
    {
        var now = world.Clock.UnscaledTime;
        table.Tick(now);
        if (TickRate > 0 && now < nextTick)
        {
            return;
        }

        if (TickRate > 0)
        {
            var interval = 1.0 / TickRate;
            nextTick = nextTick + interval > now ? nextTick + interval : now + interval;
        }

        transport.BeginSends();
        try
        {
            replication.BroadcastDirty();
            relay.SendTick(now, TickRate > 0 ? 1.0 / TickRate : world.Clock.UnscaledDeltaTime, table.All);
        }
        finally
        {
            transport.EndSends();
        }
    }
}
