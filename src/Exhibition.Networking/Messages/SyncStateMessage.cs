using Exhibition.Networking.Serialization;

namespace Exhibition.Networking.Messages;

/// <summary>Changed synchronised variables of one object, server to clients.</summary>
public struct SyncStateMessage : INetworkMessage
{
    public uint netId;

    /// <summary>Entries of: behaviour index (byte), length, then the dirty mask and the changed variables.</summary>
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
