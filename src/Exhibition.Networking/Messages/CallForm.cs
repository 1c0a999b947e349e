/*
 * Writes and reads the layout that command and remote call messages share, so a change to the
 * field order in Write must be mirrored in Read.
 */
using Exhibition.Networking.Serialization;

namespace Exhibition.Networking.Messages;

/// <summary>The shared form of commands and remote calls: object, behaviour, function, arguments.</summary>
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
        // Throws NetworkReadException when the stated length exceeds the bytes left in the
        // message.
        args = PayloadForm.Read(reader);
    }
}
