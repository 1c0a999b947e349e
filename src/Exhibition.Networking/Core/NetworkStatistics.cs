using System.Runtime.InteropServices;
using Exhibition.Networking.Messages;

namespace Exhibition.Networking.Core;

/// <summary>Traffic counters of one side, counted on the main thread.</summary>
public sealed class NetworkStatistics
{
    private readonly Dictionary<ushort, long> received = [];

    public long FramesSent { get; private set; }

    public long BytesSent { get; private set; }

    public long FramesReceived { get; private set; }

    public long BytesReceived { get; private set; }

    public long MessagesReceived { get; private set; }

    /// <summary>Relayed position samples received (a tick's message carries many).</summary>
    public long PositionSamplesReceived { get; private set; }

    internal void CountSent(int bytes)
    {
        FramesSent++;
        BytesSent += bytes;
    }

    internal void CountReceived(int bytes)
    {
        FramesReceived++;
        BytesReceived += bytes;
    }

    /// <summary>Messages of one type received so far (load tests count the position updates delivered).</summary>
    public long MessagesReceivedOf<T>()
        where T : INetworkMessage => received.GetValueOrDefault(MessageId<T>.Value);

    internal void CountPositionSample() => PositionSamplesReceived++;

    internal void CountMessage(ushort id)
    {
        MessagesReceived++;
        CollectionsMarshal.GetValueRefOrAddDefault(received, id, out _)++;
    }
}
