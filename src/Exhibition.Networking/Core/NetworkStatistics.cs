namespace Exhibition.Networking.Core;

/// <summary>Traffic counters of one side, counted on the main thread.</summary>
public sealed class NetworkStatistics
{
    public long FramesSent { get; private set; }

    public long BytesSent { get; private set; }

    public long FramesReceived { get; private set; }

    public long BytesReceived { get; private set; }

    public long MessagesReceived { get; private set; }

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

    internal void CountMessage() => MessagesReceived++;
}
