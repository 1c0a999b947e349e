namespace Exhibition.Networking.Core;

/// <summary>
/// The typed registrations and sends of commands and remote calls, with up to three arguments of the types
/// <see cref="CallArguments"/> allows. A send must name a function registered with the same kind and argument
/// types, or it is logged and not sent; so what a call sends is what its handler reads.
/// </summary>
public abstract partial class NetworkBehaviour
{

    /// <summary>Registers a command; unless <paramref name="requiresOwner"/> is false only the owner's connection may call it.</summary>
    protected void RegisterCommand(string name, Action<NetworkConnection> handler, bool requiresOwner = true)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Register(name, RemoteCallKind.Command, requiresOwner, Type.EmptyTypes, handler, static (h, _, sender) => ((Action<NetworkConnection>)h)(sender!));
    }

    /// <summary>Registers a command; unless <paramref name="requiresOwner"/> is false only the owner's connection may call it.</summary>
    protected void RegisterCommand<T1>(string name, Action<T1, NetworkConnection> handler, bool requiresOwner = true)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Register(name, RemoteCallKind.Command, requiresOwner, Signature<T1>.Types, handler, static (h, args, sender) => ((Action<T1, NetworkConnection>)h)(CallArguments.Read<T1>(args), sender!));
    }

    /// <summary>Registers a command; unless <paramref name="requiresOwner"/> is false only the owner's connection may call it.</summary>
    protected void RegisterCommand<T1, T2>(string name, Action<T1, T2, NetworkConnection> handler, bool requiresOwner = true)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Register(name, RemoteCallKind.Command, requiresOwner, Signature<T1, T2>.Types, handler, static (h, args, sender) => ((Action<T1, T2, NetworkConnection>)h)(CallArguments.Read<T1>(args), CallArguments.Read<T2>(args), sender!));
    }

    /// <summary>Registers a command; unless <paramref name="requiresOwner"/> is false only the owner's connection may call it.</summary>
    protected void RegisterCommand<T1, T2, T3>(string name, Action<T1, T2, T3, NetworkConnection> handler, bool requiresOwner = true)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Register(name, RemoteCallKind.Command, requiresOwner, Signature<T1, T2, T3>.Types, handler, static (h, args, sender) => ((Action<T1, T2, T3, NetworkConnection>)h)(CallArguments.Read<T1>(args), CallArguments.Read<T2>(args), CallArguments.Read<T3>(args), sender!));
    }

    /// <summary>Registers a remote call that the server sends to every client.</summary>
    protected void RegisterRpc(string name, Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Register(name, RemoteCallKind.Rpc, false, Type.EmptyTypes, handler, static (h, _, _) => ((Action)h)());
    }

    /// <summary>Registers a remote call that the server sends to every client.</summary>
    protected void RegisterRpc<T1>(string name, Action<T1> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Register(name, RemoteCallKind.Rpc, false, Signature<T1>.Types, handler, static (h, args, _) => ((Action<T1>)h)(CallArguments.Read<T1>(args)));
    }

    /// <summary>Registers a remote call that the server sends to every client.</summary>
    protected void RegisterRpc<T1, T2>(string name, Action<T1, T2> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Register(name, RemoteCallKind.Rpc, false, Signature<T1, T2>.Types, handler, static (h, args, _) => ((Action<T1, T2>)h)(CallArguments.Read<T1>(args), CallArguments.Read<T2>(args)));
    }

    /// <summary>Registers a remote call that the server sends to every client.</summary>
    protected void RegisterRpc<T1, T2, T3>(string name, Action<T1, T2, T3> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Register(name, RemoteCallKind.Rpc, false, Signature<T1, T2, T3>.Types, handler, static (h, args, _) => ((Action<T1, T2, T3>)h)(CallArguments.Read<T1>(args), CallArguments.Read<T2>(args), CallArguments.Read<T3>(args)));
    }

    /// <summary>Registers a remote call that the server sends to one client.</summary>
    protected void RegisterTargetRpc(string name, Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Register(name, RemoteCallKind.TargetRpc, false, Type.EmptyTypes, handler, static (h, _, _) => ((Action)h)());
    }

    /// <summary>Registers a remote call that the server sends to one client.</summary>
    protected void RegisterTargetRpc<T1>(string name, Action<T1> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Register(name, RemoteCallKind.TargetRpc, false, Signature<T1>.Types, handler, static (h, args, _) => ((Action<T1>)h)(CallArguments.Read<T1>(args)));
    }

    /// <summary>Registers a remote call that the server sends to one client.</summary>
    protected void RegisterTargetRpc<T1, T2>(string name, Action<T1, T2> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Register(name, RemoteCallKind.TargetRpc, false, Signature<T1, T2>.Types, handler, static (h, args, _) => ((Action<T1, T2>)h)(CallArguments.Read<T1>(args), CallArguments.Read<T2>(args)));
    }

    /// <summary>Registers a remote call that the server sends to one client.</summary>
    protected void RegisterTargetRpc<T1, T2, T3>(string name, Action<T1, T2, T3> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Register(name, RemoteCallKind.TargetRpc, false, Signature<T1, T2, T3>.Types, handler, static (h, args, _) => ((Action<T1, T2, T3>)h)(CallArguments.Read<T1>(args), CallArguments.Read<T2>(args), CallArguments.Read<T3>(args)));
    }

    /// <summary>Sends a command from this client to the server's copy of this object.</summary>
    protected void SendCommand(string name) => SendCommandWith(name, Type.EmptyTypes, null);

    /// <summary>Sends a command from this client to the server's copy of this object.</summary>
    protected void SendCommand<T1>(string name, T1 a1) => SendCommandWith(name, Signature<T1>.Types, w => { CallArguments.Write(w, a1); });

    /// <summary>Sends a command from this client to the server's copy of this object.</summary>
    protected void SendCommand<T1, T2>(string name, T1 a1, T2 a2) => SendCommandWith(name, Signature<T1, T2>.Types, w => { CallArguments.Write(w, a1); CallArguments.Write(w, a2); });

    /// <summary>Sends a command from this client to the server's copy of this object.</summary>
    protected void SendCommand<T1, T2, T3>(string name, T1 a1, T2 a2, T3 a3) => SendCommandWith(name, Signature<T1, T2, T3>.Types, w => { CallArguments.Write(w, a1); CallArguments.Write(w, a2); CallArguments.Write(w, a3); });

    /// <summary>Sends a remote call from the server to every ready client's copy of this object.</summary>
    protected void SendRpc(string name) => SendRpcWith(name, Type.EmptyTypes, null);

    /// <summary>Sends a remote call from the server to every ready client's copy of this object.</summary>
    protected void SendRpc<T1>(string name, T1 a1) => SendRpcWith(name, Signature<T1>.Types, w => { CallArguments.Write(w, a1); });

    /// <summary>Sends a remote call from the server to every ready client's copy of this object.</summary>
    protected void SendRpc<T1, T2>(string name, T1 a1, T2 a2) => SendRpcWith(name, Signature<T1, T2>.Types, w => { CallArguments.Write(w, a1); CallArguments.Write(w, a2); });

    /// <summary>Sends a remote call from the server to every ready client's copy of this object.</summary>
    protected void SendRpc<T1, T2, T3>(string name, T1 a1, T2 a2, T3 a3) => SendRpcWith(name, Signature<T1, T2, T3>.Types, w => { CallArguments.Write(w, a1); CallArguments.Write(w, a2); CallArguments.Write(w, a3); });

    /// <summary>Sends a remote call from the server to one client (the owner's when <paramref name="target"/> is null).</summary>
    protected void SendTargetRpc(NetworkConnection? target, string name) => SendTargetRpcWith(target, name, Type.EmptyTypes, null);

    /// <summary>Sends a remote call from the server to one client (the owner's when <paramref name="target"/> is null).</summary>
    protected void SendTargetRpc<T1>(NetworkConnection? target, string name, T1 a1) => SendTargetRpcWith(target, name, Signature<T1>.Types, w => { CallArguments.Write(w, a1); });

    /// <summary>Sends a remote call from the server to one client (the owner's when <paramref name="target"/> is null).</summary>
    protected void SendTargetRpc<T1, T2>(NetworkConnection? target, string name, T1 a1, T2 a2) => SendTargetRpcWith(target, name, Signature<T1, T2>.Types, w => { CallArguments.Write(w, a1); CallArguments.Write(w, a2); });

    /// <summary>Sends a remote call from the server to one client (the owner's when <paramref name="target"/> is null).</summary>
    protected void SendTargetRpc<T1, T2, T3>(NetworkConnection? target, string name, T1 a1, T2 a2, T3 a3) => SendTargetRpcWith(target, name, Signature<T1, T2, T3>.Types, w => { CallArguments.Write(w, a1); CallArguments.Write(w, a2); CallArguments.Write(w, a3); });

    private static class Signature<T1>
    {
        public static readonly Type[] Types = [typeof(T1)];
    }

    private static class Signature<T1, T2>
    {
        public static readonly Type[] Types = [typeof(T1), typeof(T2)];
    }

    private static class Signature<T1, T2, T3>
    {
        public static readonly Type[] Types = [typeof(T1), typeof(T2), typeof(T3)];
    }
}
