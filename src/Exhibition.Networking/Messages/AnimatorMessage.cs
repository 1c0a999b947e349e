using Exhibition.Networking.Serialization;

namespace Exhibition.Networking.Messages;

/// <summary>Animator parameter changes and triggers: owner to server, relayed to the other clients.</summary>
public struct AnimatorMessage : INetworkMessage
{
    public uint netId;

    /// <summary>A count, then per entry: kind (byte), parameter name hash (fixed integer), value by kind.</summary>
    public ReadOnlyMemory<byte> payload;

    public void Serialize(NetworkWriter writer)
    {
        writer.WriteVarUInt(netId);
        PayloadForm.Write(writer, payload.Span);
    }

    public void Deserialize(NetworkReader reader)
    {
        netId = reader.ReadVarUInt32();
        payload = PayloadForm.Read(reader);
    }
}
