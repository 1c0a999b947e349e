using Exhibition.Networking.Serialization;

namespace Exhibition.Networking.Messages;

/// <summary>A command, client to server, on one behaviour of one object.</summary>
public struct CommandMessage : INetworkMessage
{
    public uint netId;
    public byte componentIndex;
    public ushort functionId;
    public ReadOnlyMemory<byte> args;

    public void Serialize(NetworkWriter writer) => CallForm.Write(writer, netId, componentIndex, functionId, args.Span);

    public void Deserialize(NetworkReader reader) => CallForm.Read(reader, out netId, out componentIndex, out functionId, out args);
}
