namespace Exhibition.Networking.Serialization;

/// <summary>
/// Reusable writers, so sending a message allocates nothing once the pool has warmed up. Each server and
/// client owns one and uses it on the main thread only.
/// </summary>
public sealed class NetworkWriterPool
{
    private readonly Stack<NetworkWriter> free = new();

    public int FreeCount => free.Count;

    /// <summary>A writer positioned at 0; dispose it to give it back.</summary>
    public NetworkWriter Get()
    {
        if (!free.TryPop(out var writer))
        {
            writer = new NetworkWriter();
        }

        writer.Pool = this;
        writer.Reset();
        return writer;
    }

    internal void Return(NetworkWriter writer)
    {
        writer.Pool = null;

        // A writer that grew for one huge message is let go rather than kept forever.
        if (writer.Capacity <= NetworkLimits.MaxFrameBytes)
        {
            writer.Reset();
            free.Push(writer);
        }
    }
}
