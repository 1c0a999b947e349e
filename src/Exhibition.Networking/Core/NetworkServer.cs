using System.Collections.Concurrent;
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
/// connection is closed; nothing else is disturbed.
/// </summary>
public sealed class NetworkServer : INetworkIdentityResolver, IDisposable
{
    private readonly World world;
    private readonly IServerTransport transport;
    private readonly TransportInbox inbox;
    private readonly ConcurrentQueue<int> overflowed = new();
    private readonly Dictionary<int, NetworkConnection> connections = [];
    private readonly Dictionary<uint, NetworkIdentity> spawned = [];
    private readonly HashSet<NetworkIdentity> dirty = [];
    private readonly List<NetworkIdentity> dirtyWork = [];
    private readonly List<NetworkConnection> connectionWork = [];
    private readonly List<PendingClose> pendingCloses = [];
    private readonly NetworkReader frameReader = new();
    private readonly NetworkReader messageReader = new();
    private readonly NetworkReader argsReader = new();
    private readonly NetworkWriter relayBlock = new(NetworkLimits.BatchBytes);
    private readonly List<RelayedMessage> relayed = [];
    private uint nextNetId = 1;
    private double nextTick;

    public NetworkServer(World world, IServerTransport transport)
    {
        this.world = world;
        this.transport = transport;
        inbox = new TransportInbox(MaxQueuedBytesPerConnection);
        inbox.Overflowed += id => overflowed.Enqueue(id);
        messageReader.Resolver = this;
        argsReader.Resolver = this;
        RegisterBuiltInHandlers();
    }

    /// <summary>Raised when a connection is accepted (after authentication, when an authenticator is set).</summary>
    public event Action<NetworkConnection>? Connected;

    /// <summary>Raised when a connection that was reported as connected ends; its owned objects are destroyed after.</summary>
    public event Action<NetworkConnection>? Disconnected;

    /// <summary>Raised when any connection ends, accepted or not (after <see cref="Disconnected"/> for accepted ones).</summary>
    public event Action<NetworkConnection>? ConnectionClosed;

    /// <summary>Raised when a client reports that it has loaded its scene and has received every object.</summary>
    public event Action<NetworkConnection>? ClientReady;

    public bool Active { get; private set; }

    public int Port => transport.LocalPort;

    /// <summary>Most simultaneous connections; 0 or less means no limit.</summary>
    public int MaxConnections { get; set; }

    public bool DisconnectInactiveConnections { get; set; }

    /// <summary>Seconds of silence after which a connection is dropped (when enabled); live clients answer the server's probes long before.</summary>
    public float DisconnectInactiveTimeout { get; set; } = 60f;

    /// <summary>Ticks per second: how often batches and synchronised state are sent; 0 or less sends every frame.</summary>
    public int TickRate { get; set; }

    public int MaxBytesPerSecond { get; set; } = 256 * 1024;

    public int MaxMessagesPerSecond { get; set; } = 500;

    /// <summary>Received bytes a connection may have waiting for the main thread before it is cut off.</summary>
    public long MaxQueuedBytesPerConnection { get; set; } = 2L * 1024 * 1024;

    public bool ShowDebugMessages { get; set; }

    public NetworkAuthenticator? Authenticator { get; set; }

    public MessageHandlers Handlers { get; } = new();

    public NetworkWriterPool Writers { get; } = new();

    public NetworkStatistics Statistics { get; } = new();

    public IReadOnlyDictionary<int, NetworkConnection> Connections => connections;

    public IReadOnlyDictionary<uint, NetworkIdentity> Spawned => spawned;

    public void Start()
    {
        if (Active)
        {
            return;
        }

        inbox.MaxQueuedBytes = MaxQueuedBytesPerConnection;
        transport.Start(inbox);
        Active = true;
        nextTick = 0;
        world.FrameStarted += Receive;
        world.FrameEnded += SendTick;
        if (Authenticator is { } authenticator)
        {
            authenticator.Server = this;
            authenticator.OnServerAuthenticated += ReportConnected;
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

        foreach (var connection in connections.Values.ToArray())
        {
            connection.Disconnect();
            if (connection.ReportedConnected)
            {
                Raise(Disconnected, connection);
            }
        }

        foreach (var identity in spawned.Values.ToArray())
        {
            Unspawn(identity, destroy: identity.SceneId == 0);
        }

        connections.Clear();
        pendingCloses.Clear();
        dirty.Clear();
        relayed.Clear();
        relayBlock.Reset();
        transport.Stop();
        inbox.Clear();
        world.FrameStarted -= Receive;
        world.FrameEnded -= SendTick;
        if (Authenticator is { } authenticator)
        {
            authenticator.OnServerAuthenticated -= ReportConnected;
            authenticator.OnStopServer(this);
            authenticator.Server = null;
        }

        Active = false;
    }

    public void Dispose()
    {
        Stop();
        transport.Dispose();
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
        using var writer = SerializeFramed(message, out var ok);
        if (!ok)
        {
            return;
        }

        foreach (var connection in connections.Values)
        {
            if (connection.IsAuthenticated)
            {
                connection.SendFramed(writer.WrittenSpan);
            }
        }
    }

    public NetworkIdentity? Find(uint netId) => spawned.GetValueOrDefault(netId);

    /// <summary>Gives the object a network id and creates it on every ready client, owned by <paramref name="owner"/> if given.</summary>
    public NetworkIdentity Spawn(SceneObject sceneObject, NetworkConnection? owner = null)
    {
        if (!Active)
        {
            throw new InvalidOperationException("The server is not running; " + sceneObject.Name + " cannot be spawned.");
        }

        var identity = sceneObject.GetComponent<NetworkIdentity>() ?? throw new InvalidOperationException(sceneObject.Name + " has no NetworkIdentity.");
        if (identity.NetId != 0)
        {
            return identity;
        }

        if (sceneObject.Scene is null)
        {
            // Only objects in a scene hear of their own destruction, which is what despawns them.
            throw new InvalidOperationException(sceneObject.Name + " must be in a scene before it is spawned.");
        }

        identity.NetId = nextNetId++;
        identity.Server = this;
        identity.ConnectionToClient = owner;
        owner?.AddOwned(identity);
        identity.ResetBehaviours();
        spawned.Add(identity.NetId, identity);
        foreach (var behaviour in identity.BehaviourArray)
        {
            Call(behaviour, static b => b.OnStartServer());
        }

        using (var payload = Writers.Get())
        {
            if (WriteInitialState(identity, payload))
            {
                foreach (var connection in connections.Values)
                {
                    if (connection.IsReady)
                    {
                        SendSpawn(connection, identity, payload.WrittenMemory);
                    }
                }
            }
        }

        foreach (var behaviour in identity.BehaviourArray)
        {
            behaviour.ClearDirtyBits();
        }

        dirty.Remove(identity);
        return identity;
    }

    /// <summary>Spawns the object as the player of <paramref name="connection"/>; that client sees it as its local player.</summary>
    public NetworkIdentity AddPlayerForConnection(NetworkConnection connection, SceneObject player)
    {
        var identity = player.GetComponent<NetworkIdentity>() ?? throw new InvalidOperationException(player.Name + " has no NetworkIdentity.");
        connection.Identity = identity;
        return Spawn(player, connection);
    }

    /// <summary>Removes the object from every client and destroys it (a scene-placed object is only reset).</summary>
    public void Destroy(SceneObject sceneObject)
    {
        var identity = sceneObject.GetComponent<NetworkIdentity>();
        if (identity is { NetId: not 0 } && identity.Server == this)
        {
            Unspawn(identity, destroy: identity.SceneId == 0);
        }
        else if (identity?.SceneId is null or 0)
        {
            sceneObject.Destroy();
        }
    }

    /// <summary>Spawns every scene-placed networked object of the scene that is not spawned yet.</summary>
    public void SpawnSceneObjects(Scene scene)
    {
        var seen = new HashSet<ulong>();
        foreach (var identity in scene.FindComponents<NetworkIdentity>())
        {
            if (identity.SceneId == 0)
            {
                continue;
            }

            if (!seen.Add(identity.SceneId))
            {
                Log.Error("Two networked scene objects share the scene id " + identity.SceneId + "; " + identity.Name + " is not spawned.");
                continue;
            }

            if (identity.NetId == 0)
            {
                Spawn(identity.SceneObject);
            }
        }
    }

    /// <summary>Closes the connection after <paramref name="seconds"/> of frame time.</summary>
    public void DisconnectAfter(NetworkConnection connection, float seconds) =>
        pendingCloses.Add(new PendingClose(connection, world.Clock.UnscaledTime + Math.Max(0, seconds)));

    internal void MarkDirty(NetworkIdentity identity) => dirty.Add(identity);

    internal void OnIdentityDestroyed(NetworkIdentity identity)
    {
        if (identity.Server == this && spawned.ContainsKey(identity.NetId))
        {
            Unspawn(identity, destroy: false);
        }
    }

    internal void SendToReady<T>(T message, NetworkConnection? except)
        where T : INetworkMessage
    {
        using var writer = SerializeFramed(message, out var ok);
        if (!ok)
        {
            return;
        }

        foreach (var connection in connections.Values)
        {
            if (connection.IsReady && connection != except)
            {
                connection.SendFramed(writer.WrittenSpan);
            }
        }
    }

    private static void Raise(Action<NetworkConnection>? handler, NetworkConnection connection)
    {
        try
        {
            handler?.Invoke(connection);
        }
        catch (Exception e)
        {
            Log.Exception(e, "a connection event handler failed");
        }
    }

    private static void Call(NetworkBehaviour behaviour, Action<NetworkBehaviour> call)
    {
        try
        {
            call(behaviour);
        }
        catch (Exception e)
        {
            Log.Exception(e, behaviour.GetType().Name + " failed");
        }
    }

    /// <summary>The message in its batch form (id, length, payload), built once for every receiver.</summary>
    private NetworkWriter SerializeFramed<T>(T message, out bool ok)
        where T : INetworkMessage
    {
        var framed = Writers.Get();
        using var payload = Writers.Get();
        ok = false;
        try
        {
            message.Serialize(payload);
        }
        catch (NetworkWriteException e)
        {
            Log.Error("The message " + typeof(T).Name + " was not sent: " + e.Message);
            return framed;
        }

        if (payload.Position > NetworkLimits.MaxMessageBytes)
        {
            Log.Error("The message " + typeof(T).Name + " was not sent: " + payload.Position + " bytes is beyond the limit of " + NetworkLimits.MaxMessageBytes + ".");
            return framed;
        }

        framed.WriteUShort(MessageId<T>.Value);
        framed.WriteVarUInt((ulong)payload.Position);
        framed.WriteBytes(payload.WrittenSpan);
        ok = true;
        return framed;
    }

    private void RegisterBuiltInHandlers()
    {
        Handlers.Register<PingMessage>((connection, ping) => connection.Send(new PongMessage { clientTime = ping.clientTime }), requireAuthentication: false);
        Handlers.Register<PongMessage>((_, _) => { }, requireAuthentication: false);
        Handlers.Register<ReadyMessage>((connection, _) => OnReady(connection));
        Handlers.Register<CommandMessage>(OnCommand);
        Handlers.Register<TransformMessage>(OnTransform);
        Handlers.Register<AnimatorMessage>(OnAnimator);
    }

    private void Receive()
    {
        var now = world.Clock.UnscaledTime;
        while (overflowed.TryDequeue(out var id))
        {
            if (connections.TryGetValue(id, out var flooding) && !flooding.IsClosing)
            {
                Log.Warning("Closing " + flooding + ": it sends faster than the server reads.");
                flooding.Abort();
            }
        }

        while (inbox.TryTake(out var item))
        {
            try
            {
                switch (item.Kind)
                {
                    case InboundKind.Connected:
                        OnTransportConnected(item.ConnectionId, item.Text ?? string.Empty, now);
                        break;
                    case InboundKind.Data:
                        if (connections.TryGetValue(item.ConnectionId, out var connection))
                        {
                            OnFrame(connection, item.Buffer.AsMemory(0, item.Length), now);
                        }

                        break;
                    case InboundKind.Error:
                        if (ShowDebugMessages)
                        {
                            Log.Warning("Connection " + item.ConnectionId + ": " + item.Text);
                        }

                        break;
                    case InboundKind.Disconnected:
                        OnTransportDisconnected(item.ConnectionId);
                        break;
                }
            }
            catch (Exception e)
            {
                // One bad event must not hold up the others queued behind it.
                Log.Exception(e, "network event of connection " + item.ConnectionId + " failed");
            }
            finally
            {
                inbox.Release(item);
            }
        }
    }

    private void OnTransportConnected(int connectionId, string address, double now)
    {
        if (MaxConnections > 0 && connections.Count >= MaxConnections)
        {
            Log.Warning("The server is full (" + MaxConnections + " connections); connection " + connectionId + " from " + address + " is refused.");
            transport.Disconnect(connectionId);
            return;
        }

        var connection = new NetworkConnection(connectionId, address, new ServerConnectionSink(transport, connectionId, Statistics), Writers)
        {
            LastMessageTime = now,
        };
        connections[connectionId] = connection;
        if (ShowDebugMessages)
        {
            Log.Info("Connection " + connectionId + " from " + address + ".");
        }

        if (Authenticator is { } authenticator)
        {
            try
            {
                authenticator.OnServerAuthenticate(connection);
            }
            catch (Exception e)
            {
                Log.Exception(e, "the authenticator failed");
            }
        }
        else
        {
            connection.IsAuthenticated = true;
            ReportConnected(connection);
        }
    }

    private void ReportConnected(NetworkConnection connection)
    {
        if (connection.ReportedConnected || connection.IsClosing || !connections.ContainsKey(connection.ConnectionId))
        {
            return;
        }

        connection.ReportedConnected = true;
        Raise(Connected, connection);
    }

    private void OnTransportDisconnected(int connectionId)
    {
        inbox.Forget(connectionId);
        if (!connections.Remove(connectionId, out var connection))
        {
            return;
        }

        if (ShowDebugMessages)
        {
            Log.Info("Connection " + connectionId + " closed.");
        }

        pendingCloses.RemoveAll(p => p.Connection == connection);
        if (connection.ReportedConnected)
        {
            Raise(Disconnected, connection);
        }

        foreach (var identity in connection.Owned.ToArray())
        {
            Unspawn(identity, destroy: identity.SceneId == 0);
        }

        connection.IsReady = false;
        Raise(ConnectionClosed, connection);
    }

    private void OnFrame(NetworkConnection connection, ReadOnlyMemory<byte> frame, double now)
    {
        if (connection.IsClosing)
        {
            return;
        }

        Statistics.CountReceived(frame.Length);
        connection.LastMessageTime = now;
        connection.Budget.Refill(now, MaxBytesPerSecond, MaxMessagesPerSecond);
        connection.Budget.SpendBytes(frame.Length);
        if (frame.Length > NetworkLimits.MaxFrameBytes)
        {
            Fault(connection, "a frame of " + frame.Length + " bytes is beyond the limit");
            return;
        }

        frameReader.SetBuffer(frame);
        while (frameReader.Remaining > 0 && !connection.IsClosing)
        {
            if (!FrameParser.TryNext(frameReader, out var id, out var payload, out var error))
            {
                Fault(connection, error!);
                return;
            }

            connection.Budget.SpendMessage();
            if (connection.Budget.Exhausted)
            {
                Log.Warning("Closing " + connection + ": it sent more than " + MaxMessagesPerSecond + " messages or " + MaxBytesPerSecond + " bytes per second.");
                connection.Abort();
                return;
            }

            Statistics.CountMessage(id);
            messageReader.SetBuffer(payload);
            try
            {
                switch (Handlers.Dispatch(id, connection, messageReader))
                {
                    case DispatchResult.UnknownId:
                        Fault(connection, "unknown message id " + id);
                        return;
                    case DispatchResult.NotAuthenticated:
                        Fault(connection, "message " + Handlers.NameOf(id) + " before authentication");
                        return;
                }
            }
            catch (NetworkReadException e)
            {
                Fault(connection, "message " + Handlers.NameOf(id) + " is malformed: " + e.Message);
                return;
            }
            catch (Exception e)
            {
                Log.Exception(e, "handling " + Handlers.NameOf(id) + " from " + connection + " failed");
            }
        }
    }

    private void Fault(NetworkConnection connection, string reason)
    {
        Log.Warning("Closing " + connection + ": " + reason + ".");
        connection.Abort();
    }

    private void OnReady(NetworkConnection connection)
    {
        if (connection.IsReady)
        {
            return;
        }

        connection.IsReady = true;
        using var payload = Writers.Get();
        foreach (var identity in spawned.Values.OrderBy(i => i.NetId))
        {
            payload.Reset();
            if (WriteInitialState(identity, payload))
            {
                SendSpawn(connection, identity, payload.WrittenMemory);
            }
        }

        Raise(ClientReady, connection);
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

    private void OnTransform(NetworkConnection connection, TransformMessage message)
    {
        var identity = Find(message.netId);
        if (identity is null || identity.ConnectionToClient != connection)
        {
            return;
        }

        var sync = identity.SceneObject.GetComponent<NetworkTransform>();
        if (sync is null || !sync.AcceptFromOwner(message))
        {
            return;
        }

        Relay(message, connection);
    }

    private void OnAnimator(NetworkConnection connection, AnimatorMessage message)
    {
        var identity = Find(message.netId);
        if (identity is null || identity.ConnectionToClient != connection)
        {
            return;
        }

        var animator = identity.SceneObject.GetComponentInChildren<NetworkAnimator>(includeInactive: true);
        if (animator is null || !animator.AcceptFromOwner(message.payload))
        {
            return;
        }

        Relay(message, connection);
    }

    private bool WriteInitialState(NetworkIdentity identity, NetworkWriter payload)
    {
        using var part = Writers.Get();
        foreach (var behaviour in identity.BehaviourArray)
        {
            part.Reset();
            try
            {
                behaviour.OnSerialize(part, initialState: true);
            }
            catch (NetworkWriteException e)
            {
                Log.Error(identity + " cannot be spawned: the state of " + behaviour.GetType().Name + " cannot be written: " + e.Message);
                return false;
            }

            PayloadForm.Write(payload, part.WrittenSpan);
        }

        return true;
    }

    private void SendSpawn(NetworkConnection connection, NetworkIdentity identity, ReadOnlyMemory<byte> payload)
    {
        byte flags = 0;
        if (identity.ConnectionToClient == connection)
        {
            flags |= SpawnMessage.OwnerFlag;
            if (connection.Identity == identity)
            {
                flags |= SpawnMessage.LocalPlayerFlag;
            }
        }

        connection.Send(new SpawnMessage
        {
            netId = identity.NetId,
            flags = flags,
            sceneId = identity.SceneId,
            assetId = identity.SceneId == 0 ? identity.AssetId : null,
            position = identity.Transform.Position,
            rotation = identity.Transform.Rotation,
            payload = payload,
        });
    }

    private void Unspawn(NetworkIdentity identity, bool destroy)
    {
        if (!spawned.Remove(identity.NetId))
        {
            return;
        }

        SendToReady(new DespawnMessage { netId = identity.NetId }, except: null);
        dirty.Remove(identity);
        identity.ConnectionToClient?.RemoveOwned(identity);
        foreach (var behaviour in identity.BehaviourArray)
        {
            Call(behaviour, static b => b.OnStopServer());
        }

        identity.Reset();
        if (destroy && !identity.IsDestroyed)
        {
            identity.SceneObject.Destroy();
        }
    }

    private void SendTick()
    {
        var now = world.Clock.UnscaledTime;
        ClosePending(now);
        CheckInactivity(now);
        if (TickRate > 0 && now < nextTick)
        {
            return;
        }

        if (TickRate > 0)
        {
            var interval = 1.0 / TickRate;
            nextTick = nextTick + interval > now ? nextTick + interval : now + interval;
        }

        BroadcastDirty();
        SendRelayed();
        foreach (var connection in connections.Values)
        {
            connection.Flush();
        }
    }

    /// <summary>
    /// Keeps an owner's sample for the other ready clients. The tick's samples are gathered in one block and
    /// copied to each client in a few runs (skipping the client's own), instead of one copy per sample and client.
    /// </summary>
    private void Relay<T>(T message, NetworkConnection sender)
        where T : INetworkMessage
    {
        using var framed = SerializeFramed(message, out var ok);
        if (!ok)
        {
            return;
        }

        relayed.Add(new RelayedMessage(relayBlock.Position, framed.Position, sender));
        relayBlock.WriteBytes(framed.WrittenSpan);
    }

    private void SendRelayed()
    {
        if (relayed.Count == 0)
        {
            return;
        }

        var block = relayBlock.WrittenSpan;
        foreach (var connection in connections.Values)
        {
            if (!connection.IsReady || connection.IsClosing)
            {
                continue;
            }

            // Runs of consecutive samples from others, each at most a batch long, so frames stay within their limit.
            var runStart = -1;
            var runEnd = 0;
            foreach (var message in relayed)
            {
                if (message.Sender == connection || (runStart >= 0 && message.Start + message.Length - runStart > NetworkLimits.BatchBytes))
                {
                    if (runStart >= 0)
                    {
                        connection.SendFramed(block[runStart..runEnd]);
                        runStart = -1;
                    }

                    if (message.Sender == connection)
                    {
                        continue;
                    }
                }

                if (runStart < 0)
                {
                    runStart = message.Start;
                }

                runEnd = message.Start + message.Length;
            }

            if (runStart >= 0)
            {
                connection.SendFramed(block[runStart..runEnd]);
            }
        }

        relayed.Clear();
        relayBlock.Reset();
    }

    private void ClosePending(double now)
    {
        for (var i = pendingCloses.Count - 1; i >= 0; i--)
        {
            if (now >= pendingCloses[i].At)
            {
                var connection = pendingCloses[i].Connection;
                pendingCloses.RemoveAt(i);
                connection.Disconnect();
            }
        }
    }

    private void CheckInactivity(double now)
    {
        if (!DisconnectInactiveConnections || DisconnectInactiveTimeout <= 0)
        {
            return;
        }

        connectionWork.Clear();
        connectionWork.AddRange(connections.Values);
        foreach (var connection in connectionWork)
        {
            if (connection.IsClosing)
            {
                continue;
            }

            var silent = now - connection.LastMessageTime;
            if (silent > DisconnectInactiveTimeout)
            {
                Log.Warning("Closing " + connection + ": silent for " + silent.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " seconds.");
                connection.Abort();
            }
            else if (silent > DisconnectInactiveTimeout / 2 && now - connection.LastProbeTime > DisconnectInactiveTimeout / 4)
            {
                // A live client answers the probe, which is all it takes to stay connected.
                connection.LastProbeTime = now;
                connection.Send(new PingMessage { clientTime = now });
                connection.Flush();
            }
        }
    }

    private void BroadcastDirty()
    {
        if (dirty.Count == 0)
        {
            return;
        }

        dirtyWork.Clear();
        dirtyWork.AddRange(dirty);
        dirty.Clear();
        using var payload = Writers.Get();
        using var part = Writers.Get();
        foreach (var identity in dirtyWork)
        {
            if (identity.NetId == 0)
            {
                continue;
            }

            payload.Reset();
            var behaviours = identity.BehaviourArray;
            for (var i = 0; i < behaviours.Length; i++)
            {
                var behaviour = behaviours[i];
                if (behaviour.DirtyBits == 0)
                {
                    continue;
                }

                part.Reset();
                try
                {
                    behaviour.OnSerialize(part, initialState: false);
                    payload.WriteByte((byte)i);
                    PayloadForm.Write(payload, part.WrittenSpan);
                }
                catch (NetworkWriteException e)
                {
                    Log.Error("The state of " + behaviour.GetType().Name + " on " + identity + " cannot be written: " + e.Message);
                }

                behaviour.ClearDirtyBits();
            }

            if (payload.Position > 0)
            {
                SendToReady(new SyncStateMessage { netId = identity.NetId, payload = payload.WrittenMemory }, except: null);
            }
        }
    }

    private readonly record struct PendingClose(NetworkConnection Connection, double At);

    private readonly record struct RelayedMessage(int Start, int Length, NetworkConnection Sender);
}
