using Exhibition.Networking.Serialization;

namespace Exhibition.Networking.Messages;

/// <summary>
/// The positions and facings the server relays in one tick, in the compact form of <see cref="CompactTransform"/>:
/// the tick's time on the server's clock, the nominal interval between two samples of one object in this message
/// (the full rate for avatars near the receiver, a low rate for far ones), then the samples up to the end.
/// </summary>
public struct TransformTickMessage : INetworkMessage
{
    /// <summary>The server's clock (seconds) at the tick; each sample's time is given relative to it.</summary>
    public double time;

    /// <summary>Milliseconds between two samples of one object in this message.</summary>
    public uint interval;

    /// <summary>The samples, back to back, each in the form <see cref="CompactTransform.Write"/> writes.</summary>
    public ReadOnlyMemory<byte> entries;

    public void Serialize(NetworkWriter writer)
    {
        writer.WriteDouble(time);
        writer.WriteVarUInt(interval);
        writer.WriteBytes(entries.Span);
    }

    public void Deserialize(NetworkReader reader)
    {
        time = reader.ReadDouble();
        interval = reader.ReadVarUInt32();
        var start = reader.Position;

        // Whole samples only: a message cut inside one fails here, before any of it is applied.
        while (reader.Remaining > 0)
        {
            CompactTransform.Skip(reader);
        }

        var length = reader.Position - start;
        reader.Rewind(start);
        entries = reader.ReadMemory(length);
    }
}
