using Exhibition.Networking.Core;
using Exhibition.Networking.Serialization;

namespace Exhibition.Networking.Messages;

/// <summary>Handlers by message id, each with the type it reads and whether the sender must be authenticated.</summary>
public sealed class MessageHandlers
{
    private readonly Dictionary<ushort, Entry> entries = [];

    /// <summary>
    /// Handles messages of type <typeparamref name="T"/>. A second registration for the same type replaces the first;
    /// a different type whose name hashes to the same id is refused.
    /// </summary>
    public void Register<T>(Action<NetworkConnection, T> handler, bool requireAuthentication = true)
        where T : INetworkMessage, new()
    {
        ArgumentNullException.ThrowIfNull(handler);
        var id = MessageId<T>.Value;
        if (entries.TryGetValue(id, out var existing) && existing.Type != typeof(T))
        {
            throw new InvalidOperationException("The message types " + existing.Type.FullName + " and " + typeof(T).FullName + " share the id " + id + "; rename one.");
        }

        entries[id] = new Entry(typeof(T), requireAuthentication, (connection, reader) =>
        {
            var message = new T();
            message.Deserialize(reader);
            handler(connection, message);
        });
    }

    public bool Unregister<T>()
        where T : INetworkMessage => entries.Remove(MessageId<T>.Value);

    public bool IsRegistered(ushort id) => entries.ContainsKey(id);

    /// <summary>What this side accepts: each handled message type, its id, and whether the sender must be authenticated.</summary>
    public IEnumerable<RegisteredMessage> Registered => entries.Select(e => new RegisteredMessage(e.Value.Type, e.Key, e.Value.RequireAuthentication));

    internal string? NameOf(ushort id) => entries.TryGetValue(id, out var entry) ? entry.Type.Name : null;

    /// <summary>Runs the handler of <paramref name="id"/>; read errors propagate to the caller.</summary>
    internal DispatchResult Dispatch(ushort id, NetworkConnection connection, NetworkReader reader)
    {
        if (!entries.TryGetValue(id, out var entry))
        {
            return DispatchResult.UnknownId;
        }

        if (entry.RequireAuthentication && !connection.IsAuthenticated)
        {
            return DispatchResult.NotAuthenticated;
        }

        entry.Invoke(connection, reader);
        return DispatchResult.Handled;
    }

    private sealed record Entry(Type Type, bool RequireAuthentication, Action<NetworkConnection, NetworkReader> Invoke);
}

internal enum DispatchResult
{
    Handled,
    UnknownId,
    NotAuthenticated,
}
