namespace Exhibition.Networking.Core;

/// <summary>Which way a registered function travels.</summary>
public enum RemoteCallKind
{
    /// <summary>Client to server, on the server's copy.</summary>
    Command,

    /// <summary>Server to every ready client.</summary>
    Rpc,

    /// <summary>Server to one client.</summary>
    TargetRpc,
}

/// <summary>
/// A command or remote call as a behaviour registered it: its name and the id it travels under, its kind,
/// whether only the object's owner may send it (commands), and its argument types in order.
/// </summary>
public sealed record RemoteFunction(string Name, RemoteCallKind Kind, bool RequiresOwner, IReadOnlyList<Type> Arguments)
{
    public ushort Id { get; } = Messages.StableHash.FunctionId(Name);
}
