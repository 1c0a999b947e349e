using Exhibition.Networking.Serialization;

namespace Exhibition.Networking.Messages;

/// <summary>Removes an object from a client (a scene-placed object is deactivated instead).</summary>
public struct DespawnMessage : INetworkMessage
{
    public uint netId;

    public void Serialize(NetworkWriter writer) => writer.WriteVarUInt(netId);

    public void Deserialize(NetworkReader reader) => netId = reader.ReadVarUInt32();
}
