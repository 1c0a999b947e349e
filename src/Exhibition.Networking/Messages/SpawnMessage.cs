using System.Numerics;
using Exhibition.Networking.Serialization;

namespace Exhibition.Networking.Messages;

/// <summary>Creates (or, for a scene-placed object, matches) an object on a client, with its initial state.</summary>
public struct SpawnMessage : INetworkMessage
{
    public const byte OwnerFlag = 1;
    public const byte LocalPlayerFlag = 2;

    public uint netId;

    /// <summary><see cref="OwnerFlag"/>: the receiving client owns the object; <see cref="LocalPlayerFlag"/>: it is that client's player.</summary>
    public byte flags;

    /// <summary>Non-zero for an object placed in the scene on both sides.</summary>
    public ulong sceneId;

    /// <summary>The factory key of a run-time object; null for scene-placed objects.</summary>
    public string? assetId;

    public Vector3 position;
    public Quaternion rotation;

    /// <summary>Initial state: per behaviour, a length then that behaviour's initial form.</summary>
    public ReadOnlyMemory<byte> payload;

    public void Serialize(NetworkWriter writer)
    {
        writer.WriteVarUInt(netId);
        writer.WriteByte(flags);
        writer.WriteVarUInt(sceneId);
        writer.WriteString(assetId);
        writer.WriteVector3(position);
        writer.WriteQuaternion(rotation);
        PayloadForm.Write(writer, payload.Span);
    }

    public void Deserialize(NetworkReader reader)
    {
        netId = reader.ReadVarUInt32();
        flags = reader.ReadByte();
        sceneId = reader.ReadVarUInt();
        assetId = reader.ReadString();
        position = reader.ReadVector3();
        rotation = reader.ReadQuaternion();
        payload = PayloadForm.Read(reader);
    }
}
