/*
 * Runs the client end of a connection on the world's frame events: Connect subscribes Receive to
 * the frame's start and SendFrame to its end, and Shutdown unsubscribes both. Receive drains the
 * transport's inbox into Handle, which creates the connection, passes data to the dispatcher or
 * shuts down. The dispatcher asks back through IFramePolicy, and the built-in handlers turn
 * messages into spawned objects, state updates and remote calls. The spawned table, the two sync
 * tables and LocalPlayer describe the same objects and must change together. A session goes
 * through Connect, authentication and Ready, in that order.
 */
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
/// The connecting side: one connection to a server through one transport. Connection events, messages,
/// spawns and remote calls are delivered on the main thread at the start of each frame; what the frame
/// sends leaves at its end. Objects come from spawn factories keyed by asset id, or are matched in the
/// loaded scenes by their scene id.
/// </summary>
public sealed class NetworkClient : INetworkIdentityResolver, IDisposable, IFramePolicy
{
    private readonly World world;
    private readonly IClientTransport transport;
    private TransportInbox inbox = new(long.MaxValue);
    /// <summary>
    /// Keyed by network id; 0 is never a key, because OnSpawn rejects it.
    /// </summary>
    private readonly Dictionary<uint, NetworkIdentity> spawned = [];

    // The position and animator syncs of the spawned objects that have one: every relayed sample is looked up here, and
    // a client with a thousand avatars should not touch each one's identity for it (nor, on a copy without one, at all).
    private readonly Dictionary<uint, NetworkTransform> transformSyncs = [];
    private readonly Dictionary<uint, NetworkAnimator> animatorSyncs = [];
    /// <summary>
    /// Scene-placed objects waiting for their spawn message, by scene id. OnSpawn takes an entry
    /// out and RemoveObject puts it back, so the same object can be spawned again.
    /// </summary>
    private readonly Dictionary<ulong, NetworkIdentity> sceneObjects = [];
    private readonly Dictionary<string, SpawnHandler> factories = new(StringComparer.Ordinal);
    private readonly FrameDispatcher dispatcher;
    /// <summary>
    /// Handle as one stored delegate, so Receive does not create a new one for each event.
    /// </summary>
    private readonly Action<InboundEvent, double> handleEvent;
    /// <summary>
    /// Holds the whole payload while partReader holds one behaviour's slice of it. They must stay
    /// two readers, because both are in use at the same time.
    /// </summary>
    private readonly NetworkReader stateReader = new();
    private readonly NetworkReader partReader = new();
    private readonly NetworkReader samplesReader = new();
    /// <summary>
    /// Unscaled world time from which the next ping is due.
    /// </summary>
    private double nextPing;
    /// <summary>
    /// True from the transport's connect event on, so also while authentication is still pending
    /// and IsConnected is false.
    /// </summary>
    private bool transportConnected;

    public NetworkClient(World world, IClientTransport transport)
    {
        this.world = world;
        this.transport = transport;
        dispatcher = new FrameDispatcher(Handlers, Statistics, this, this);
        handleEvent = Handle;
        stateReader.Resolver = this;
        partReader.Resolver = this;
        RegisterBuiltInHandlers();
    }

    /// <summary>Raised when the connection is established and, with an authenticator, accepted.</summary>
    public event Action? Connected;

    /// <summary>Raised when the connection ends or could not be made.</summary>
    public event Action? Disconnected;

    /// <summary>Raised on a transport error (the disconnect follows).</summary>
    public event Action<string>? Error;

    /// <summary>Raised with each measured round trip, in seconds.</summary>
    public event Action<double>? RoundTripMeasured;

    /// <summary>Started and not yet stopped: connecting or connected.</summary>
    public bool Active { get; private set; }

    /// <summary>The connection is established and accepted.</summary>
    public bool IsConnected { get; private set; }

    /// <summary>
    /// Set as soon as the transport connects, before acceptance, so that an authenticator can send
    /// its messages; null again after Shutdown.
    /// </summary>
    public NetworkConnection? Connection { get; private set; }

    public NetworkIdentity? LocalPlayer { get; private set; }

    /// <summary>Seconds between pings: they keep the connection alive and measure the round trip.</summary>
    public float PingInterval { get; set; } = 2f;

    /// <summary>
    /// Where pings take their times, in seconds: the frame clock when not set. Many clients stepped one after another
    /// on one thread set a real clock, so that a round trip does not count the steps of the clients before them.
    /// </summary>
    public Func<double>? PingClock { get; set; }

    /// <summary>The last measured round trip in seconds (0 before the first).</summary>
    public double RoundTripTime { get; private set; }

    /// <summary>True after <see cref="Ready"/>: the server sends this client its objects.</summary>
    public bool IsReady { get; private set; }

    /// <summary>
    /// Set it before Connect and leave it until the client has stopped: Connect subscribes to the
    /// authenticator found here, and Shutdown unsubscribes from the one found here then.
    /// </summary>
    public NetworkAuthenticator? Authenticator { get; set; }

    /// <summary>Where run-time spawned objects are put; the active scene (or the persistent one) when not set.</summary>
    public Func<Scene>? SpawnScene { get; set; }

    public MessageHandlers Handlers { get; } = new();

    public NetworkWriterPool Writers { get; } = new();

    public NetworkStatistics Statistics { get; } = new();

    public IReadOnlyDictionary<uint, NetworkIdentity> Spawned => spawned;

    /// <summary>
    /// Builds the object for one spawn. The result must carry a NetworkIdentity; it may be left
    /// outside any scene, in which case OnSpawn adds it to one.
    /// </summary>
    public delegate SceneObject SpawnFactory(SpawnRequest request);

    /// <summary>Connects to <paramref name="address"/> (the transport holds the port).</summary>
    public void Connect(string address)
    {
        // A second call while connecting or connected is ignored, even with another address; call
        // Disconnect first.
        if (Active)
        {
            return;
        }

        Active = true;
        IsConnected = false;

        // A fresh inbox per attempt, so late events of an earlier connection never reach this one.
        inbox = new TransportInbox(long.MaxValue);
        transportConnected = false;
        world.FrameStarted += Receive;
        world.FrameEnded += SendFrame;
        // The authenticator registers its message handlers before the transport connects, so the
        // server's first answer already finds them.
        if (Authenticator is { } authenticator)
        {
            authenticator.Client = this;
            authenticator.OnClientAuthenticated += OnAuthenticated;
            authenticator.OnStartClient(this);
        }

        // Comes last: the inbox and the subscriptions are in place for whatever the transport
        // reports, even from within this call.
        transport.Connect(address, inbox);
    }

    /// <summary>Closes the connection (what was sent before goes out first) and removes every spawned object.</summary>
    public void Disconnect()
    {
        if (!Active)
        {
            return;
        }

        // Without a connection object the transport is still connecting, so the attempt is
        // cancelled on the transport itself.
        if (Connection is { } connection)
        {
            connection.Disconnect();
        }
        else
        {
            transport.Disconnect();
        }

        // Does not wait for the transport's own disconnect event. That event finds Receive
        // unsubscribed, so Disconnected is raised once.
        Shutdown(raise: true);
    }

    public void Dispose()
    {
        Disconnect();
        transport.Dispose();
    }

    public void RegisterHandler<T>(Action<NetworkConnection, T> handler, bool requireAuthentication = true)
        where T : INetworkMessage, new() => Handlers.Register(handler, requireAuthentication);

    public bool UnregisterHandler<T>()
        where T : INetworkMessage => Handlers.Unregister<T>();

    public bool Send<T>(T message)
        where T : INetworkMessage
    {
        if (Connection is not { } connection)
        {
            Log.Warning("The message " + typeof(T).Name + " was not sent: the client is not connected.");
            return false;
        }

        return connection.Send(message);
    }

    /// <summary>Registers the factory that builds objects spawned with <paramref name="assetId"/>.</summary>
    public void RegisterSpawnHandler(string assetId, SpawnFactory factory, Action<SceneObject>? unspawn = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetId);
        ArgumentNullException.ThrowIfNull(factory);
        // Registering an id again replaces both its factory and its unspawn action.
        factories[assetId] = new SpawnHandler(factory, unspawn);
    }

    /// <summary>
    /// Objects already spawned with this id stay; when they are removed later they are destroyed,
    /// since their unspawn action is no longer found.
    /// </summary>
    public void UnregisterSpawnHandler(string assetId) => factories.Remove(assetId);

    /// <summary>
    /// Tells the server the scene is loaded: scene-placed networked objects of the loaded scenes are collected
    /// for matching and the server sends every object.
    /// </summary>
    public void Ready()
    {
        // Takes effect once per connection, and does nothing before the transport has connected.
        if (IsReady || Connection is null)
        {
            return;
        }

        IsReady = true;
        // Must come before the ready message: the spawns it triggers look up their scene ids in
        // this table. Networked objects of scenes loaded afterwards are not in it.
        CollectSceneObjects();
        Send(default(ReadyMessage));
    }

    public NetworkIdentity? Find(uint netId) => spawned.GetValueOrDefault(netId);

    /// <summary>
    /// The removal from spawned doubles as the guard: an identity that OnDespawn has already taken
    /// out is skipped here, so its behaviours are not stopped twice.
    /// </summary>
    internal void OnIdentityDestroyed(NetworkIdentity identity)
    {
        // Destroyed here while still spawned (its scene unloaded): it stops on this client all the same.
        if (identity.Client == this && spawned.Remove(identity.NetId))
        {
            transformSyncs.Remove(identity.NetId);
            animatorSyncs.Remove(identity.NetId);
            if (LocalPlayer == identity)
            {
                LocalPlayer = null;
            }

            foreach (var behaviour in identity.BehaviourArray)
            {
                SafeCalls.Call(behaviour, static b => b.OnStopClient());
            }
        }
    }

    private void RegisterBuiltInHandlers()
    {
        // Echoes the sender's own time, so the sender measures the round trip on one clock. Pings
        // and pongs skip authentication because they start as soon as the transport connects.
        Handlers.Register<PingMessage>((connection, ping) => connection.Send(new PongMessage { clientTime = ping.clientTime }), requireAuthentication: false);
        Handlers.Register<PongMessage>((_, pong) => OnPong(pong), requireAuthentication: false);
        Handlers.Register<SpawnMessage>((_, message) => OnSpawn(message));
        Handlers.Register<DespawnMessage>((_, message) => OnDespawn(message.netId));
        Handlers.Register<SyncStateMessage>((_, message) => OnSyncState(message));
        Handlers.Register<RpcMessage>((_, message) => OnRpc(message));
        Handlers.Register<TransformTickMessage>((_, message) => OnTransformTick(message));
        Handlers.Register<AnimatorMessage>((_, message) => animatorSyncs.GetValueOrDefault(message.netId)?.AcceptFromServer(message.payload));
    }

    /// <summary>
    /// The entries follow one another without a count and are read until the buffer is empty. The
    /// interval is divided by 1000, so 50 is passed on as 0.05.
    /// </summary>
    private void OnTransformTick(in TransformTickMessage message)
    {
        samplesReader.SetBuffer(message.entries);
        var interval = message.interval / 1000.0;
        while (samplesReader.Remaining > 0)
        {
            // Read before the lookup, because a sample for an unknown object must still be
            // consumed for the reader to reach the next one.
            var sample = CompactTransform.Read(samplesReader, message.time);
            Statistics.CountPositionSample();
            if (transformSyncs.TryGetValue(sample.NetId, out var sync))
            {
                sync.AcceptFromServer(sample, interval);
            }
        }
    }

    /// <summary>
    /// Reached from the authenticator's event or, without an authenticator, from the hand-off. A
    /// connection that is not the current one, or is already accepted, is ignored, so Connected is
    /// raised once per connection.
    /// </summary>
    private void OnAuthenticated(NetworkConnection connection)
    {
        if (connection != Connection || IsConnected)
        {
            return;
        }

        IsConnected = true;
        SafeCalls.Raise(Connected, "a client event handler failed");
    }

    private void Receive()
    {
        var now = world.Clock.UnscaledTime;

        // The field is read again after each event: a handler that reconnects gets its new connection's events this frame.
        while (Active && inbox.TryTake(out var item))
        {
            inbox.Deliver(item, now, handleEvent);
        }
    }

    private void Handle(InboundEvent item, double now)
    {
        switch (item.Kind)
        {
            case InboundKind.Connected:
                OnTransportConnected(item.Text ?? string.Empty, now);
                break;
            case InboundKind.Data:
                OnFrame(item.Data, now);
                break;
            // Only reported; the client's state changes with the disconnect event.
            case InboundKind.Error:
                Log.Warning("Network error: " + item.Text);
                SafeCalls.Raise(Error, item.Text ?? string.Empty, "a client event handler failed");
                break;
            case InboundKind.Disconnected:
                Shutdown(raise: true);
                break;
        }
    }

    private void OnTransportConnected(string address, double now)
    {
        transportConnected = true;
        Connection = new NetworkConnection(0, address, new ClientConnectionSink(transport, Statistics), Writers) { LastMessageTime = now };
        // Makes the first ping due at once. Connected at 10.0 with an interval of 2, the client
        // pings at the end of that frame and again from 12.0 on.
        nextPing = now;
        // Connection must be assigned by now, because OnAuthenticated compares against it and the
        // authenticator may send at once.
        AuthenticationHandOff.Begin(Connection, Authenticator, static (authenticator, connection) => authenticator.OnClientAuthenticate(connection), OnAuthenticated);
    }

    private void OnFrame(ReadOnlyMemory<byte> frame, double now)
    {
        // Frames that arrive after closing began are dropped and do not count in the statistics.
        if (Connection is not { IsClosing: false } connection)
        {
            return;
        }

        Statistics.CountReceived(frame.Length);
        connection.LastMessageTime = now;
        dispatcher.Dispatch(connection, frame);
    }

    /// <summary>
    /// A handler may disconnect or reconnect in the middle of a frame. Comparing with the current
    /// connection keeps the rest of the old frame away from the new session.
    /// </summary>
    bool IFramePolicy.KeepsReading(NetworkConnection connection) => Connection == connection && !connection.IsClosing;

    /// <summary>
    /// The client sets no limit on how many messages the server sends.
    /// </summary>
    bool IFramePolicy.Admits(NetworkConnection connection) => true;

    void IFramePolicy.FrameMalformed(NetworkConnection connection, string error)
    {
        Log.Error("A frame from the server is malformed (" + error + "); disconnecting.");
        Disconnect();
    }

    bool IFramePolicy.Refused(NetworkConnection connection, ushort id, string? name, bool unknownId)
    {
        Log.Warning(unknownId
            ? "A message with the unknown id " + id + " from the server was dropped."
            : "The message " + name + " arrived before authentication and was dropped.");
        // An unknown or early message costs only itself; reading goes on with the next one.
        return true;
    }

    void IFramePolicy.MessageMalformed(NetworkConnection connection, string? name, string error)
    {
        Log.Error("The message " + name + " from the server is malformed (" + error + "); disconnecting.");
        Disconnect();
    }

    void IFramePolicy.HandlerFailed(NetworkConnection connection, string? name, Exception error) =>
        Log.Exception(error, "handling " + name + " failed");

    private void OnPong(PongMessage pong)
    {
        // Uses the same clock as SendFrame's time stamp: sent at 10.00 and answered at 10.08 gives
        // 0.08. A negative difference, as after a change of clock, becomes 0.
        RoundTripTime = Math.Max(0, (PingClock?.Invoke() ?? world.Clock.UnscaledTime) - pong.clientTime);
        var handler = RoundTripMeasured;
        handler?.Invoke(RoundTripTime);
    }

    private void SendFrame()
    {
        if (Connection is not { IsClosing: false } connection)
        {
            return;
        }

        var now = world.Clock.UnscaledTime;
        // An interval of 0 or less turns pings off. The next one is counted from now, not from the
        // missed due time, so a long frame causes no burst: due at 12.0 but sent at 12.3, the next
        // is due at 14.3.
        if (PingInterval > 0 && now >= nextPing)
        {
            nextPing = now + PingInterval;
            connection.Send(new PingMessage { clientTime = PingClock?.Invoke() ?? now });
        }

        // Runs with or without a ping, so that what the frame's code sent leaves now.
        connection.Flush();
    }

    private void Shutdown(bool raise)
    {
        if (!Active)
        {
            return;
        }

        // Cleared first, so a callback below that calls Disconnect returns at once and the loop in
        // Receive ends.
        Active = false;
        var wasConnected = IsConnected || transportConnected;
        IsConnected = false;
        IsReady = false;
        transportConnected = false;
        world.FrameStarted -= Receive;
        world.FrameEnded -= SendFrame;
        // Works on a copy, because the callbacks and the destruction of objects can change spawned
        // during the loop.
        foreach (var identity in spawned.Values.ToArray())
        {
            RemoveObject(identity);
        }

        spawned.Clear();
        transformSyncs.Clear();
        animatorSyncs.Clear();
        // Cleared after the loop, since RemoveObject has just put scene objects back into it; the
        // next Ready collects them afresh.
        sceneObjects.Clear();
        LocalPlayer = null;
        Connection = null;
        inbox.Clear();
        if (Authenticator is { } authenticator)
        {
            // OnStopClient runs while the authenticator's Client is still set, so it can still
            // reach this client.
            authenticator.OnClientAuthenticated -= OnAuthenticated;
            authenticator.OnStopClient(this);
            authenticator.Client = null;
        }

        if (raise || wasConnected)
        {
            // Raised last, so a handler that calls Connect at once finds the old session gone and
            // nothing after it resets the new one.
            SafeCalls.Raise(Disconnected, "a client event handler failed");
        }
    }

    private void CollectSceneObjects()
    {
        sceneObjects.Clear();
        foreach (var scene in world.Scenes.LoadedScenes.Append(world.Scenes.Persistent))
        {
            foreach (var identity in scene.FindComponents<NetworkIdentity>())
            {
                // Scene id 0 means a run-time object, and a network id other than 0 one that is
                // already spawned; both are skipped. Of two objects sharing a scene id the first
                // found is kept and the other is never matched.
                if (identity.SceneId != 0 && identity.NetId == 0 && !sceneObjects.TryAdd(identity.SceneId, identity))
                {
                    Log.Error("Two networked scene objects share the scene id " + identity.SceneId + ".");
                }
            }
        }
    }

    private void OnSpawn(SpawnMessage message)
    {
        // Zero stands for "not spawned" throughout, so it cannot identify an object.
        if (message.netId == 0)
        {
            throw new NetworkReadException("A spawn without a network id.");
        }

        // A repeated spawn only applies its state again; position, ownership and start callbacks
        // are left alone.
        if (spawned.TryGetValue(message.netId, out var existing))
        {
            ApplyInitialState(existing, message.payload);
            return;
        }

        var isOwner = (message.flags & SpawnMessage.OwnerFlag) != 0;
        // The local player flag counts only together with the owner flag.
        var isLocalPlayer = isOwner && (message.flags & SpawnMessage.LocalPlayerFlag) != 0;
        NetworkIdentity? identity;
        if (message.sceneId != 0)
        {
            // Taking the entry out keeps a second network id from claiming the same object.
            if (!sceneObjects.Remove(message.sceneId, out identity))
            {
                Log.Error("No networked scene object with the scene id " + message.sceneId + " for netId " + message.netId + ".");
                return;
            }

            identity.SceneObject.SetActive(true);
        }
        else
        {
            identity = Build(message, isOwner, isLocalPlayer);
            if (identity is null)
            {
                return;
            }
        }

        // Set before the state is read and the callbacks run, because behaviours answer NetId,
        // IsOwned and IsClient from the identity.
        identity.NetId = message.netId;
        identity.Client = this;
        identity.IsOwned = isOwner;
        identity.IsLocalPlayer = isLocalPlayer;
        identity.ResetBehaviours();
        identity.Transform.SetPositionAndRotation(message.position, message.rotation);
        ApplyInitialState(identity, message.payload);
        // A factory may have placed the object already. Otherwise it enters a scene only now, with
        // its position and initial state applied.
        if (identity.SceneObject.Scene is null)
        {
            var scene = SpawnScene?.Invoke() ?? world.Scenes.ActiveScene ?? world.Scenes.Persistent;
            scene.Add(identity.SceneObject);
        }

        // Entered before the callbacks, so Find already returns the object inside OnStartClient.
        spawned[message.netId] = identity;
        if (identity.TransformSync is { } transformSync)
        {
            transformSyncs[message.netId] = transformSync;
        }

        if (identity.AnimatorSync is { } animatorSync)
        {
            animatorSyncs[message.netId] = animatorSync;
        }
        if (isLocalPlayer)
        {
            LocalPlayer = identity;
        }

        // Each behaviour gets its client, authority and local player callbacks in that order
        // before the next behaviour gets its first.
        foreach (var behaviour in identity.BehaviourArray)
        {
            SafeCalls.Call(behaviour, static b => b.OnStartClient());
            if (isOwner)
            {
                SafeCalls.Call(behaviour, static b => b.OnStartAuthority());
            }

            if (isLocalPlayer)
            {
                SafeCalls.Call(behaviour, static b => b.OnStartLocalPlayer());
            }
        }
    }

    /// <summary>
    /// Returns null, after logging, when there is no factory, the factory throws or its object has
    /// no identity; OnSpawn then gives up this spawn.
    /// </summary>
    private NetworkIdentity? Build(SpawnMessage message, bool isOwner, bool isLocalPlayer)
    {
        var assetId = message.assetId ?? string.Empty;
        if (!factories.TryGetValue(assetId, out var handler))
        {
            Log.Error("No spawn factory for the asset id \"" + assetId + "\"; netId " + message.netId + " is not created.");
            return null;
        }

        SceneObject built;
        try
        {
            built = handler.Factory(new SpawnRequest(message.netId, assetId, message.position, message.rotation, isOwner, isLocalPlayer));
        }
        catch (Exception e)
        {
            Log.Exception(e, "the spawn factory of \"" + assetId + "\" failed");
            return null;
        }

        var identity = built.GetComponent<NetworkIdentity>();
        if (identity is null)
        {
            Log.Error("The spawn factory of \"" + assetId + "\" built an object without a NetworkIdentity.");
            built.Destroy();
            return null;
        }

        // Kept so that RemoveObject can find the unspawn action.
        identity.AssetId = assetId;
        return identity;
    }

    /// <summary>
    /// Parts carry no index: the first belongs to behaviour 0, the second to behaviour 1, and so
    /// on. A payload that ends early leaves the remaining behaviours as they are. Each part has its
    /// own reader, so a behaviour that reads too little does not shift the next one.
    /// </summary>
    private void ApplyInitialState(NetworkIdentity identity, ReadOnlyMemory<byte> payload)
    {
        stateReader.SetBuffer(payload);
        foreach (var behaviour in identity.BehaviourArray)
        {
            if (stateReader.Remaining == 0)
            {
                break;
            }

            partReader.SetBuffer(PayloadForm.Read(stateReader));
            behaviour.OnDeserialize(partReader, initialState: true);
        }
    }

    /// <summary>
    /// Unlike the initial state, each part here is preceded by its behaviour's index, as only some
    /// behaviours may have changed. State for an object not spawned here is ignored.
    /// </summary>
    private void OnSyncState(SyncStateMessage message)
    {
        if (Find(message.netId) is not { } identity)
        {
            return;
        }

        var behaviours = identity.BehaviourArray;
        stateReader.SetBuffer(message.payload);
        while (stateReader.Remaining > 0)
        {
            var index = stateReader.ReadByte();
            // Read before the index is checked, so that dropping a part still leaves the reader at
            // the next index.
            var part = PayloadForm.Read(stateReader);
            if (index >= behaviours.Length)
            {
                Log.Warning("State for behaviour " + index + " of " + identity + " was dropped.");
                continue;
            }

            partReader.SetBuffer(part);
            behaviours[index].OnDeserialize(partReader, initialState: false);
        }
    }

    private void OnRpc(RpcMessage message)
    {
        if (Find(message.netId) is not { } identity)
        {
            return;
        }

        var behaviours = identity.BehaviourArray;
        if (message.componentIndex >= behaviours.Length)
        {
            Log.Warning("A remote call for behaviour " + message.componentIndex + " of " + identity + " was dropped.");
            return;
        }

        // The arguments stay unparsed here; the behaviour's registration knows their types and
        // reads them just before its handler runs.
        stateReader.SetBuffer(message.args);
        behaviours[message.componentIndex].InvokeRpc(message.functionId, stateReader);
    }

    private void OnDespawn(uint netId)
    {
        if (Find(netId) is not { } identity)
        {
            return;
        }

        // Taken out of the tables before the object is removed, so the callbacks no longer find it
        // and its destruction does not stop it a second time.
        spawned.Remove(netId);
        transformSyncs.Remove(netId);
        animatorSyncs.Remove(netId);
        if (LocalPlayer == identity)
        {
            LocalPlayer = null;
        }

        RemoveObject(identity);
    }

    private void RemoveObject(NetworkIdentity identity)
    {
        // Runs before Reset, so the behaviours still see their network id and client.
        foreach (var behaviour in identity.BehaviourArray)
        {
            SafeCalls.Call(behaviour, static b => b.OnStopClient());
        }

        // Copied before Reset, as they decide below what becomes of the object.
        var sceneId = identity.SceneId;
        var assetId = identity.AssetId;
        identity.Reset();
        if (identity.IsDestroyed)
        {
            return;
        }

        if (sceneId != 0)
        {
            // A scene object cannot be rebuilt from a factory, so it is hidden and kept for a
            // later spawn with the same scene id.
            identity.SceneObject.SetActive(false);
            sceneObjects[sceneId] = identity;
        }
        else if (assetId is not null && factories.TryGetValue(assetId, out var handler) && handler.Unspawn is not null)
        {
            // The unspawn action takes over the object, for instance to reuse it; it is not
            // destroyed here.
            handler.Unspawn(identity.SceneObject);
        }
        else
        {
            identity.SceneObject.Destroy();
        }
    }

    private sealed record SpawnHandler(SpawnFactory Factory, Action<SceneObject>? Unspawn);
}
