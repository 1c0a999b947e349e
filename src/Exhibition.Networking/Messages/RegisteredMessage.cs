namespace Exhibition.Networking.Messages;

/// <summary>A message type a side handles: its id and whether the sender must be authenticated.</summary>
public sealed record RegisteredMessage(Type Type, ushort Id, bool RequiresAuthentication);
