using Exhibition.Engine.Logging;
using Exhibition.Networking.Messages;
using Exhibition.Networking.Serialization;

namespace Exhibition.Networking.Core;

/// <summary>A message in its batch form (id, length, payload), built once for every receiver of a broadcast or relay.</summary>
internal static class FramedMessage
{
    /// <summary>The framed message in a pooled writer (dispose it); <paramref name="ok"/> is false (logged) when it cannot be written.</summary>
    public static NetworkWriter Serialize<T>(NetworkWriterPool writers, T message, out bool ok)
        where T : INetworkMessage
    {
        var framed = writers.Get();
        using var payload = writers.Get();
        ok = false;
        try
        {
            message.Serialize(payload);
        }
        catch (NetworkWriteException e)
        {
            Log.Error("The message " + typeof(T).Name + " was not sent: " + e.Message);
            return framed;
        }

        if (payload.Position > NetworkLimits.MaxMessageBytes)
        {
            Log.Error("The message " + typeof(T).Name + " was not sent: " + payload.Position + " bytes is beyond the limit of " + NetworkLimits.MaxMessageBytes + ".");
            return framed;
        }

        framed.WriteUShort(MessageId<T>.Value);
        framed.WriteVarUInt((ulong)payload.Position);
        framed.WriteBytes(payload.WrittenSpan);
        ok = true;
        return framed;
    }
}
