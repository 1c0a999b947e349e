using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Networking.Messages;
using Exhibition.Networking.Serialization;

namespace Exhibition.Networking.Core;

/// <summary>
/// A behaviour of a networked object. It may carry synchronised variables (server to clients, tracked by a
/// 64-bit dirty mask), commands (client to server) and remote calls (server to all clients, or to one),
/// each registered explicitly by name and dispatched by the name's stable 16-bit id.
/// </summary>
public abstract class NetworkBehaviour : Component
{
    private readonly Dictionary<ushort, RemoteFunction> functions = [];
    private NetworkIdentity? identity;

    public delegate void CommandHandler(NetworkReader args, NetworkConnection sender);

    public delegate void RpcHandler(NetworkReader args);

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
        if (!functions.TryGetValue(functionId, out var function) || function.Kind != FunctionKind.Command)
        {
            Log.Warning("Unknown command " + functionId + " on " + GetType().Name + " from " + sender + " dropped.");
            return;
        }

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

        function.Command!(args, sender);
    }

    internal void InvokeRpc(ushort functionId, NetworkReader args)
    {
        if (!functions.TryGetValue(functionId, out var function) || function.Kind == FunctionKind.Command)
        {
            Log.Warning("Unknown remote call " + functionId + " on " + GetType().Name + " dropped.");
            return;
        }

        if (!IsClient)
        {
            Log.Error((function.Kind == FunctionKind.TargetRpc ? "TargetRPC " : "RPC ") + function.Name + " called on server.");
            return;
        }

        function.Rpc!(args);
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

    /// <summary>Registers a command; unless <paramref name="requiresOwner"/> is false only the owner's connection may call it.</summary>
    protected void RegisterCommand(string name, CommandHandler handler, bool requiresOwner = true) =>
        Register(new RemoteFunction(name, FunctionKind.Command, requiresOwner, handler, null));

    /// <summary>Registers a remote call that the server sends to every client.</summary>
    protected void RegisterRpc(string name, RpcHandler handler) =>
        Register(new RemoteFunction(name, FunctionKind.Rpc, false, null, handler));

    /// <summary>Registers a remote call that the server sends to one client.</summary>
    protected void RegisterTargetRpc(string name, RpcHandler handler) =>
        Register(new RemoteFunction(name, FunctionKind.TargetRpc, false, null, handler));

    /// <summary>Sends a command from this client to the server's copy of this object.</summary>
    protected void SendCommand(string name, NetworkWriter? args = null)
    {
        var client = identity?.Client;
        if (client is not { IsConnected: true } || NetId == 0)
        {
            Log.Error("Command " + name + " sent without an active client.");
            return;
        }

        var id = StableHash.FunctionId(name);
        if (functions.TryGetValue(id, out var function) && function.RequiresOwner && !IsOwned)
        {
            Log.Warning("Command " + name + " not sent: this client does not own " + identity + ".");
            return;
        }

        client.Send(new CommandMessage { netId = NetId, componentIndex = ComponentIndex, functionId = id, args = args?.WrittenMemory ?? default });
    }

    /// <summary>Sends a remote call from the server to every ready client's copy of this object.</summary>
    protected void SendRpc(string name, NetworkWriter? args = null)
    {
        var server = identity?.Server;
        if (server is not { Active: true } || NetId == 0)
        {
            Log.Error("RPC " + name + " sent without an active server.");
            return;
        }

        server.SendToReady(new RpcMessage { netId = NetId, componentIndex = ComponentIndex, functionId = StableHash.FunctionId(name), args = args?.WrittenMemory ?? default });
    }

    /// <summary>Sends a remote call from the server to one client (the owner's when <paramref name="target"/> is null).</summary>
    protected void SendTargetRpc(NetworkConnection? target, string name, NetworkWriter? args = null)
    {
        var server = identity?.Server;
        if (server is not { Active: true } || NetId == 0)
        {
            Log.Error("TargetRPC " + name + " sent without an active server.");
            return;
        }

        target ??= identity!.ConnectionToClient;
        if (target is null)
        {
            Log.Warning("TargetRPC " + name + " not sent: " + identity + " has no owner connection.");
            return;
        }

        target.Send(new RpcMessage { netId = NetId, componentIndex = ComponentIndex, functionId = StableHash.FunctionId(name), args = args?.WrittenMemory ?? default });
    }

    private void Register(RemoteFunction function)
    {
        ArgumentException.ThrowIfNullOrEmpty(function.Name);
        var id = StableHash.FunctionId(function.Name);
        if (functions.TryGetValue(id, out var existing) && existing.Name != function.Name)
        {
            throw new InvalidOperationException("The remote functions " + existing.Name + " and " + function.Name + " of " + GetType().Name + " share the id " + id + "; rename one.");
        }

        functions[id] = function;
    }

    private enum FunctionKind
    {
        Command,
        Rpc,
        TargetRpc,
    }

    private sealed record RemoteFunction(string Name, FunctionKind Kind, bool RequiresOwner, CommandHandler? Command, RpcHandler? Rpc);
}
