using System.Numerics;
using Exhibition.Networking.Serialization;

namespace Exhibition.Networking.Messages;

/// <summary>Keep-alive and round-trip probe, client to server; the server answers with <see cref="PongMessage"/>.</summary>
public struct PingMessage : INetworkMessage
{
    /// <summary>The client's clock (seconds) when it sent the ping; echoed back unchanged.</summary>
    public double clientTime;

    public void Serialize(NetworkWriter writer) => writer.WriteDouble(clientTime);

    public void Deserialize(NetworkReader reader) => clientTime = reader.ReadDouble();
}

/// <summary>The server's answer to a ping.</summary>
public struct PongMessage : INetworkMessage
{
    public double clientTime;

    public void Serialize(NetworkWriter writer) => writer.WriteDouble(clientTime);

    public void Deserialize(NetworkReader reader) => clientTime = reader.ReadDouble();
}

/// <summary>The client has loaded its scene and can take spawns; the server then sends it every object.</summary>
public struct ReadyMessage : INetworkMessage
{
    public readonly void Serialize(NetworkWriter writer)
    {
    }

    public void Deserialize(NetworkReader reader)
    {
    }
}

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

/// <summary>Removes an object from a client (a scene-placed object is deactivated instead).</summary>
public struct DespawnMessage : INetworkMessage
{
    public uint netId;

    public void Serialize(NetworkWriter writer) => writer.WriteVarUInt(netId);

    public void Deserialize(NetworkReader reader) => netId = reader.ReadVarUInt32();
}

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

/// <summary>A remote call, server to one or all clients, on one behaviour of one object.</summary>
public struct RpcMessage : INetworkMessage
{
    public uint netId;
    public byte componentIndex;
    public ushort functionId;
    public ReadOnlyMemory<byte> args;

    public void Serialize(NetworkWriter writer) => CallForm.Write(writer, netId, componentIndex, functionId, args.Span);

    public void Deserialize(NetworkReader reader) => CallForm.Read(reader, out netId, out componentIndex, out functionId, out args);
}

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

/// <summary>A nested block of bytes: its length as a variable-length unsigned value, then the bytes.</summary>
internal static class PayloadForm
{
    public static void Write(NetworkWriter writer, ReadOnlySpan<byte> payload)
    {
        writer.WriteVarUInt((ulong)payload.Length);
        writer.WriteBytes(payload);
    }

    public static ReadOnlyMemory<byte> Read(NetworkReader reader)
    {
        var length = reader.ReadVarUInt();
        if (length > (ulong)reader.Remaining)
        {
            throw new NetworkReadException("A block of " + length + " bytes is longer than the message.");
        }

        return reader.ReadMemory((int)length);
    }
}

internal static class CallForm
{
    public static void Write(NetworkWriter writer, uint netId, byte componentIndex, ushort functionId, ReadOnlySpan<byte> args)
    {
        writer.WriteVarUInt(netId);
        writer.WriteByte(componentIndex);
        writer.WriteUShort(functionId);
        PayloadForm.Write(writer, args);
    }

    public static void Read(NetworkReader reader, out uint netId, out byte componentIndex, out ushort functionId, out ReadOnlyMemory<byte> args)
    {
        netId = reader.ReadVarUInt32();
        componentIndex = reader.ReadByte();
        functionId = reader.ReadUShort();
        args = PayloadForm.Read(reader);
    }
}
