using Exhibition.Networking.Serialization;

namespace Exhibition.Networking.Core;

/// <summary>
/// Splits a transport frame into its messages: each is a 16-bit id (little-endian), the payload length as a
/// variable-length unsigned value, then the payload.
/// </summary>
internal static class FrameParser
{
    public static bool TryNext(NetworkReader frame, out ushort id, out ReadOnlyMemory<byte> payload, out string? error)
    {
        id = 0;
        payload = default;
        error = null;
        if (frame.Remaining < 3)
        {
            error = "a message header is cut short";
            return false;
        }

        id = frame.ReadUShort();
        ulong length;
        try
        {
            length = frame.ReadVarUInt();
        }
        catch (NetworkReadException)
        {
            error = "a message length is cut short";
            return false;
        }

        if (length > NetworkLimits.MaxMessageBytes)
        {
            error = "a message of " + length + " bytes is beyond the limit";
            return false;
        }

        if (length > (ulong)frame.Remaining)
        {
            error = "a message is shorter than its length says";
            return false;
        }

        payload = frame.ReadMemory((int)length);
        return true;
    }
}
