using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Networking.Messages;
using Exhibition.Networking.Serialization;

namespace Exhibition.Networking.Core;

/// <summary>
/// A behaviour of a networked object. It may carry synchronised variables (server to clients, tracked by a
/// 64-bit dirty mask), commands (client to server) and remote calls (server to all clients, or to one),
/// each registered explicitly by name with its argument types and dispatched by the name's stable 16-bit id.
/// The typed registrations and sends are in the other part of this class.
/// </summary>
public abstract partial class NetworkBehaviour : Component
{
    // A copy on a client with a thousand others on the floor holds a thousand of these tables: one small array of
    // registrations per behaviour (trimmed once the behaviour is bound), each a handler and a shared reader, no closures.
    private Registration[] functions = [];
    private int functionCount;
    private bool functionsRegistered;
    private NetworkIdentity? identity;

    public NetworkIdentity Identity => identity ?? NetworkIdentity.Of(SceneObject) ?? throw new InvalidOperationException(GetType().Name + " needs a NetworkIdentity on its object or above it.");

    /// <summary>This behaviour's place among its object's networked behaviours.</summary>
    public byte ComponentIndex { get; private set; }

    public uint NetId => identity?.NetId ?? 0;

    /// <summary>This copy is the server's, and the server is running.</summary>
    public bool IsServer => identity?.IsServer ?? false;

    /// <summary>This copy is a client's, and the client is running.</summary>
    public bool IsClient => identity?.IsClient ?? false;

    public bool IsLocalPlayer => identity?.IsLocalPlayer ?? false;

    /// <summary>This client owns the object.</summary>
    public bool IsOwned => identity?.IsOwned ?? false;

    public NetworkConnection? ConnectionToClient => identity?.ConnectionToClient;

    /// <summary>The commands and remote calls this behaviour registered, as they travel.</summary>
    public IEnumerable<RemoteFunction> RemoteFunctions
    {
        get
        {
            EnsureRegistered();
            return functions.Take(functionCount).Select(f => f.Function);
        }
    }

    /// <summary>Which synchronised variables changed since the server last sent them; bit i is variable i.</summary>
    public ulong DirtyBits { get; private set; }

    /// <summary>Writes this behaviour's state: whole (initial) or the dirty mask followed by the changed variables.</summary>
    public virtual void OnSerialize(NetworkWriter writer, bool initialState)
    {
        if (initialState)
        {
            SerializeSyncVars(writer, ulong.MaxValue);
            return;
        }

        writer.WriteVarUInt(DirtyBits);
        SerializeSyncVars(writer, DirtyBits);
    }

    /// <summary>Reads what <see cref="OnSerialize"/> wrote.</summary>
    public virtual void OnDeserialize(NetworkReader reader, bool initialState)
    {
        var mask = initialState ? ulong.MaxValue : reader.ReadVarUInt();
        DeserializeSyncVars(reader, mask);
    }

    /// <summary>The server is running this copy (after it was spawned).</summary>
    public virtual void OnStartServer()
    {
    }

    public virtual void OnStopServer()
    {
    }

    /// <summary>A client created or matched this copy and applied its initial state.</summary>
    public virtual void OnStartClient()
    {
    }

    /// <summary>The copy leaves this client (despawned, or the client stopped).</summary>
    public virtual void OnStopClient()
    {
    }

    public virtual void OnStartAuthority()
    {
    }

    public virtual void OnStartLocalPlayer()
    {
    }

    /// <summary>Runs a registered command's server body; where no server runs this copy it logs and does nothing.</summary>
    public void InvokeCommand(string name, NetworkReader args, NetworkConnection sender) =>
        InvokeCommand(StableHash.FunctionId(name), args, sender);

    /// <summary>Runs a registered remote call's client body; where no client runs this copy it logs and does nothing.</summary>
    public void InvokeRpc(string name, NetworkReader args) => InvokeRpc(StableHash.FunctionId(name), args);

    internal void Bind(NetworkIdentity owner, byte index)
    {
        identity = owner;
        ComponentIndex = index;

        // Registration is over once the behaviour is bound: the table keeps no room to grow.
        Trim();
    }

    internal void ClearDirtyBits() => DirtyBits = 0;

    internal void InvokeCommand(ushort functionId, NetworkReader args, NetworkConnection sender)
    {
        EnsureRegistered();
        var at = IndexOf(functionId);
        if (at < 0 || functions[at].Kind != RemoteCallKind.Command)
        {
            Log.Warning("Unknown command " + functionId + " on " + GetType().Name + " from " + sender + " dropped.");
            return;
        }

        ref readonly var registration = ref functions[at];
        if (!IsServer)
        {
            Log.Error("Command " + registration.Name + " called on client.");
            return;
        }

        if (registration.RequiresOwner && sender != identity!.ConnectionToClient)
        {
            Log.Warning("Command " + registration.Name + " from " + sender + " refused: it does not own " + identity + ".");
            return;
        }

        registration.Invoke(registration.Handler, args, sender);
    }

    internal void InvokeRpc(ushort functionId, NetworkReader args)
    {
        EnsureRegistered();
        var at = IndexOf(functionId);
        if (at < 0 || functions[at].Kind == RemoteCallKind.Command)
        {
            Log.Warning("Unknown remote call " + functionId + " on " + GetType().Name + " dropped.");
            return;
        }

        ref readonly var registration = ref functions[at];
        if (!IsClient)
        {
            Log.Error((registration.Kind == RemoteCallKind.TargetRpc ? "TargetRPC " : "RPC ") + registration.Name + " called on server.");
            return;
        }

        registration.Invoke(registration.Handler, args, null);
    }

    /// <summary>
    /// Registers the behaviour's commands and remote calls. It runs once, when the first of them is sent, received or
    /// listed, or before another is registered: a client's copies of a thousand visitors that never hear a call hold
    /// no tables. Registering in the constructor works too.
    /// </summary>
    protected virtual void RegisterRemoteFunctions()
    {
    }

    /// <summary>Writes the variables whose bits are set in <paramref name="mask"/>, in bit order.</summary>
    protected virtual void SerializeSyncVars(NetworkWriter writer, ulong mask)
    {
    }

    protected virtual void DeserializeSyncVars(NetworkReader reader, ulong mask)
    {
    }

    /// <summary>Marks variables as changed; the server sends them with its next tick.</summary>
    protected void SetDirtyBits(ulong bits)
    {
        DirtyBits |= bits;
        if (identity is { Server: { } server, NetId: not 0 })
        {
            server.MarkDirty(identity);
        }
    }

    /// <summary>Stores a synchronised variable and marks its bit when the value changed.</summary>
    protected bool SetSyncVar<T>(ref T field, T value, ulong bit)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return false;
        }

        field = value;
        SetDirtyBits(bit);
        return true;
    }

    /// <summary>A writer for call arguments from the running side's pool; dispose it after sending.</summary>
    protected NetworkWriter GetWriter() => identity?.Server?.Writers.Get() ?? identity?.Client?.Writers.Get() ?? new NetworkWriter(64);

    private void Register(string name, RemoteCallKind kind, bool requiresOwner, Type[] arguments, Delegate handler, Invoker invoke)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(handler);
        EnsureRegistered();
        foreach (var argument in arguments)
        {
            CallArguments.Require(argument, name);
        }

        var registration = new Registration(name, kind, requiresOwner, arguments, handler, invoke);
        var at = IndexOf(registration.Id);
        if (at >= 0)
        {
            if (functions[at].Name != name)
            {
                throw new InvalidOperationException("The remote functions " + functions[at].Name + " and " + name + " of " + GetType().Name + " share the id " + registration.Id + "; rename one.");
            }

            functions[at] = registration;
            return;
        }

        if (functionCount == functions.Length)
        {
            Array.Resize(ref functions, Math.Max(8, functionCount * 2));
        }

        functions[functionCount++] = registration;
    }

    private void EnsureRegistered()
    {
        if (functionsRegistered)
        {
            return;
        }

        functionsRegistered = true;
        RegisterRemoteFunctions();
        Trim();
    }

    private void Trim()
    {
        if (functions.Length != functionCount)
        {
            Array.Resize(ref functions, functionCount);
        }
    }

    private int IndexOf(ushort functionId)
    {
        for (var i = 0; i < functionCount; i++)
        {
            if (functions[i].Id == functionId)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Sends a command from this client to the server's copy of this object.</summary>
    private void SendCommandWith(string name, Type[] arguments, Action<NetworkWriter>? write)
    {
        var client = identity?.Client;
        if (client is not { IsConnected: true } || NetId == 0)
        {
            Log.Error("Command " + name + " sent without an active client.");
            return;
        }

        if (Registered(name, RemoteCallKind.Command, arguments) is not { } at)
        {
            return;
        }

        if (functions[at].RequiresOwner && !IsOwned)
        {
            Log.Warning("Command " + name + " not sent: this client does not own " + identity + ".");
            return;
        }

        using var args = client.Writers.Get();
        write?.Invoke(args);
        client.Send(new CommandMessage { netId = NetId, componentIndex = ComponentIndex, functionId = functions[at].Id, args = args.WrittenMemory });
    }

    /// <summary>Sends a remote call from the server to every ready client's copy of this object.</summary>
    private void SendRpcWith(string name, Type[] arguments, Action<NetworkWriter>? write)
    {
        var server = identity?.Server;
        if (server is not { Active: true } || NetId == 0)
        {
            Log.Error("RPC " + name + " sent without an active server.");
            return;
        }

        if (Registered(name, RemoteCallKind.Rpc, arguments) is not { } at)
        {
            return;
        }

        using var args = server.Writers.Get();
        write?.Invoke(args);
        server.SendToReady(new RpcMessage { netId = NetId, componentIndex = ComponentIndex, functionId = functions[at].Id, args = args.WrittenMemory });
    }

    /// <summary>Sends a remote call from the server to one client (the owner's when <paramref name="target"/> is null).</summary>
    private void SendTargetRpcWith(NetworkConnection? target, string name, Type[] arguments, Action<NetworkWriter>? write)
    {
        var server = identity?.Server;
        if (server is not { Active: true } || NetId == 0)
        {
            Log.Error("TargetRPC " + name + " sent without an active server.");
            return;
        }

        if (Registered(name, RemoteCallKind.TargetRpc, arguments) is not { } at)
        {
            return;
        }

        target ??= identity!.ConnectionToClient;
        if (target is null)
        {
            Log.Warning("TargetRPC " + name + " not sent: " + identity + " has no owner connection.");
            return;
        }

        using var args = server.Writers.Get();
        write?.Invoke(args);
        target.Send(new RpcMessage { netId = NetId, componentIndex = ComponentIndex, functionId = functions[at].Id, args = args.WrittenMemory });
    }

    /// <summary>The registration a send names, when it is of that kind and takes those arguments; otherwise logged and none.</summary>
    private int? Registered(string name, RemoteCallKind kind, Type[] arguments)
    {
        EnsureRegistered();
        var at = IndexOf(StableHash.FunctionId(name));
        if (at < 0 || functions[at].Name != name || functions[at].Kind != kind)
        {
            Log.Error(kind + " " + name + " is not registered as such on " + GetType().Name + "; it was not sent.");
            return null;
        }

        ref readonly var registration = ref functions[at];
        if (!registration.Arguments.AsSpan().SequenceEqual(arguments))
        {
            Log.Error(kind + " " + name + " takes (" + string.Join(", ", registration.Arguments.Select(t => t.Name)) + ") but was sent with (" + string.Join(", ", arguments.Select(t => t.Name)) + "); it was not sent.");
            return null;
        }

        return at;
    }

    /// <summary>Reads a call's arguments and runs its handler; one per signature, shared by every behaviour.</summary>
    private delegate void Invoker(Delegate handler, NetworkReader args, NetworkConnection? sender);

    /// <summary>A registered function: what travels (name, kind, owner rule, argument types) and the handler it runs.</summary>
    private readonly struct Registration(string name, RemoteCallKind kind, bool requiresOwner, Type[] arguments, Delegate handler, Invoker invoke)
    {
        public string Name { get; } = name;

        public Type[] Arguments { get; } = arguments;

        public Delegate Handler { get; } = handler;

        public Invoker Invoke { get; } = invoke;

        public ushort Id { get; } = StableHash.FunctionId(name);

        public RemoteCallKind Kind { get; } = kind;

        public bool RequiresOwner { get; } = requiresOwner;

        public RemoteFunction Function => new(Name, Kind, RequiresOwner, Arguments);
    }
}
