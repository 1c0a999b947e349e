/*
 * Encodes messages by hand in the form the transport carries, so that tests can feed in bytes of
 * their choosing. Of serializes a typed message and passes its id and payload to Raw, which puts
 * the header in front; Repeat joins copies of a finished message into one block.
 */
using Exhibition.Networking.Messages;
using Exhibition.Networking.Serialization;

namespace Exhibition.Networking.Tests;

/// <summary>Builds transport frames by hand: per message a 16-bit id, the payload length, the payload.</summary>
internal static class Frames
{
    public static byte[] Of<T>(T message)
        where T : INetworkMessage
    {
        var payload = new NetworkWriter();
        message.Serialize(payload);
        return Raw(MessageId<T>.Value, payload.ToArray());
    }

    /// <summary>
    /// The payload is not checked against the id, so a test can pair a known id with a body that
    /// does not parse.
    /// </summary>
    public static byte[] Raw(ushort id, byte[] payload)
    {
        var writer = new NetworkWriter();
        writer.WriteUShort(id);
        writer.WriteVarUInt((ulong)payload.Length);
        writer.WriteBytes(payload);
        return writer.ToArray();
    }

    public static byte[] Repeat(byte[] message, int count) => Enumerable.Repeat(message, count).SelectMany(b => b).ToArray();
}
