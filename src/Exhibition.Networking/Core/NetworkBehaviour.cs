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
    private readonly Dictionary<ushort, Registration> functions = [];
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
    public IEnumerable<RemoteFunction> RemoteFunctions => functions.Values.Select(f => f.Function);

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
    }

    internal void ClearDirtyBits() => DirtyBits = 0;

    internal void InvokeCommand(ushort functionId, NetworkReader args, NetworkConnection sender)
    {
        if (!functions.TryGetValue(functionId, out var registration) || registration.Function.Kind != RemoteCallKind.Command)
        {
            Log.Warning("Unknown command " + functionId + " on " + GetType().Name + " from " + sender + " dropped.");
            return;
        }

        var function = registration.Function;
        if (!IsServer)
        {
            Log.Error("Command " + function.Name + " called on client.");
            return;
        }

        if (function.RequiresOwner && sender != identity!.ConnectionToClient)
        {
            Log.Warning("Command " + function.Name + " from " + sender + " refused: it does not own " + identity + ".");
            return;
        }

        registration.Invoke(args, sender);
    }

    internal void InvokeRpc(ushort functionId, NetworkReader args)
    {
        if (!functions.TryGetValue(functionId, out var registration) || registration.Function.Kind == RemoteCallKind.Command)
        {
            Log.Warning("Unknown remote call " + functionId + " on " + GetType().Name + " dropped.");
            return;
        }

        if (!IsClient)
        {
            Log.Error((registration.Function.Kind == RemoteCallKind.TargetRpc ? "TargetRPC " : "RPC ") + registration.Function.Name + " called on server.");
            return;
        }

        registration.Invoke(args, null);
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

    private void Register(RemoteFunction function, Action<NetworkReader, NetworkConnection?> invoke)
    {
        ArgumentException.ThrowIfNullOrEmpty(function.Name);
        foreach (var argument in function.Arguments)
        {
            CallArguments.Require(argument, function.Name);
        }

        if (functions.TryGetValue(function.Id, out var existing) && existing.Function.Name != function.Name)
        {
            throw new InvalidOperationException("The remote functions " + existing.Function.Name + " and " + function.Name + " of " + GetType().Name + " share the id " + function.Id + "; rename one.");
        }

        functions[function.Id] = new Registration(function, invoke);
    }

    /// <summary>Sends a command from this client to the server's copy of this object.</summary>
    private void SendCommandWith(string name, IReadOnlyList<Type> arguments, Action<NetworkWriter>? write)
    {
        var client = identity?.Client;
        if (client is not { IsConnected: true } || NetId == 0)
        {
            Log.Error("Command " + name + " sent without an active client.");
            return;
        }

        if (Registered(name, RemoteCallKind.Command, arguments) is not { } function)
        {
            return;
        }

        if (function.RequiresOwner && !IsOwned)
        {
            Log.Warning("Command " + name + " not sent: this client does not own " + identity + ".");
            return;
        }

        using var args = client.Writers.Get();
        write?.Invoke(args);
        client.Send(new CommandMessage { netId = NetId, componentIndex = ComponentIndex, functionId = function.Id, args = args.WrittenMemory });
    }

    /// <summary>Sends a remote call from the server to every ready client's copy of this object.</summary>
    private void SendRpcWith(string name, IReadOnlyList<Type> arguments, Action<NetworkWriter>? write)
    {
        var server = identity?.Server;
        if (server is not { Active: true } || NetId == 0)
        {
            Log.Error("RPC " + name + " sent without an active server.");
            return;
        }

        if (Registered(name, RemoteCallKind.Rpc, arguments) is not { } function)
        {
            return;
        }

        using var args = server.Writers.Get();
        write?.Invoke(args);
        server.SendToReady(new RpcMessage { netId = NetId, componentIndex = ComponentIndex, functionId = function.Id, args = args.WrittenMemory });
    }

    /// <summary>Sends a remote call from the server to one client (the owner's when <paramref name="target"/> is null).</summary>
    private void SendTargetRpcWith(NetworkConnection? target, string name, IReadOnlyList<Type> arguments, Action<NetworkWriter>? write)
    {
        var server = identity?.Server;
        if (server is not { Active: true } || NetId == 0)
        {
            Log.Error("TargetRPC " + name + " sent without an active server.");
            return;
        }

        if (Registered(name, RemoteCallKind.TargetRpc, arguments) is not { } function)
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
        target.Send(new RpcMessage { netId = NetId, componentIndex = ComponentIndex, functionId = function.Id, args = args.WrittenMemory });
    }

    /// <summary>The registration a send names, when it is of that kind and takes those arguments; otherwise logged and none.</summary>
    private RemoteFunction? Registered(string name, RemoteCallKind kind, IReadOnlyList<Type> arguments)
    {
        if (!functions.TryGetValue(StableHash.FunctionId(name), out var registration) || registration.Function.Name != name || registration.Function.Kind != kind)
        {
            Log.Error(kind + " " + name + " is not registered as such on " + GetType().Name + "; it was not sent.");
            return null;
        }

        var function = registration.Function;
        if (!function.Arguments.SequenceEqual(arguments))
        {
            Log.Error(kind + " " + name + " takes (" + string.Join(", ", function.Arguments.Select(t => t.Name)) + ") but was sent with (" + string.Join(", ", arguments.Select(t => t.Name)) + "); it was not sent.");
            return null;
        }

        return function;
    }

    private sealed record Registration(RemoteFunction Function, Action<NetworkReader, NetworkConnection?> Invoke);
}
