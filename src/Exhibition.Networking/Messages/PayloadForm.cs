using Exhibition.Networking.Serialization;

namespace Exhibition.Networking.Messages;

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
