using System.Numerics;
using Exhibition.Networking.Serialization;

namespace Exhibition.Networking.Messages;

/// <summary>An owner's position and facing: owner to server, and relayed by the server to the other clients.</summary>
public struct TransformMessage : INetworkMessage
{
    public uint netId;

    /// <summary>The owner's clock (seconds) when it took the sample; receivers interpolate on it.</summary>
    public double time;

    public Vector3 position;
    public Quaternion rotation;

    public void Serialize(NetworkWriter writer)
    {
        writer.WriteVarUInt(netId);
        writer.WriteDouble(time);
        writer.WriteVector3(position);
        writer.WriteQuaternion(rotation);
    }

    public void Deserialize(NetworkReader reader)
    {
        netId = reader.ReadVarUInt32();
        time = reader.ReadDouble();
        position = reader.ReadVector3();
        rotation = reader.ReadQuaternion();
    }
}
