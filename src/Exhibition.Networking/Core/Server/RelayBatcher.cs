using Exhibition.Networking.Messages;
using Exhibition.Networking.Serialization;

namespace Exhibition.Networking.Core;

/// <summary>
/// The owners' samples (positions, animator changes) of one tick, for the other ready clients. They are gathered
/// in one block and copied to each client in a few runs (skipping the client's own), instead of one copy per
/// sample and client.
/// </summary>
internal sealed class RelayBatcher(NetworkWriterPool writers)
{
    private readonly NetworkWriter block = new(NetworkLimits.BatchBytes);
    private readonly List<RelayedMessage> relayed = [];

    public void Add<T>(T message, NetworkConnection sender)
        where T : INetworkMessage
    {
        using var framed = FramedMessage.Serialize(writers, message, out var ok);
        if (!ok)
        {
            return;
        }

        relayed.Add(new RelayedMessage(block.Position, framed.Position, sender));
        block.WriteBytes(framed.WrittenSpan);
    }

    /// <summary>
    /// Sends the tick's samples to every ready connection but their senders, then starts the next tick's block.
    /// Samples of a sender that was cut off in the meantime (a flood, a fault) are not relayed at all.
    /// </summary>
    public void SendTo(IEnumerable<NetworkConnection> connections)
    {
        if (relayed.Count == 0)
        {
            return;
        }

        var written = block.WrittenSpan;
        foreach (var connection in connections)
        {
            if (!connection.IsReady || connection.IsClosing)
            {
                continue;
            }

            // Runs of consecutive samples from others, each at most a batch long, so frames stay within their limit.
            var runStart = -1;
            var runEnd = 0;
            foreach (var message in relayed)
            {
                var skipped = message.Sender == connection || message.Sender.IsClosing;
                if (skipped || (runStart >= 0 && message.Start + message.Length - runStart > NetworkLimits.BatchBytes))
                {
                    if (runStart >= 0)
                    {
                        connection.SendFramed(written[runStart..runEnd]);
                        runStart = -1;
                    }

                    if (skipped)
                    {
                        continue;
                    }
                }

                if (runStart < 0)
                {
                    runStart = message.Start;
                }

                runEnd = message.Start + message.Length;
            }

            if (runStart >= 0)
            {
                connection.SendFramed(written[runStart..runEnd]);
            }
        }

        Clear();
    }

    public void Clear()
    {
        relayed.Clear();
        block.Reset();
    }

    private readonly record struct RelayedMessage(int Start, int Length, NetworkConnection Sender);
}
