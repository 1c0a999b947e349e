namespace Exhibition.Networking.Messages;

/// <summary>The wire id of a message type, computed once per type.</summary>
public static class MessageId<T>
    where T : INetworkMessage
{
    public static readonly ushort Value = StableHash.MessageId(typeof(T).Name);
}
