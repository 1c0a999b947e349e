using Exhibition.Networking.Messages;
using Exhibition.Networking.Serialization;

namespace Exhibition.Networking.Core;

/// <summary>
/// Reads a peer's transport frame message by message and runs each message's handler, the same on the server
/// and on the client; what a broken frame, a refused message or a failing handler leads to is the side's
/// <see cref="IFramePolicy"/>.
/// </summary>
internal sealed class FrameDispatcher
{
    private readonly NetworkReader frameReader = new();
    private readonly NetworkReader messageReader = new();
    private readonly MessageHandlers handlers;
    private readonly NetworkStatistics statistics;
    private readonly IFramePolicy policy;

    public FrameDispatcher(MessageHandlers handlers, NetworkStatistics statistics, INetworkIdentityResolver resolver, IFramePolicy policy)
    {
        this.handlers = handlers;
        this.statistics = statistics;
        this.policy = policy;
        messageReader.Resolver = resolver;
    }

    public void Dispatch(NetworkConnection connection, ReadOnlyMemory<byte> frame)
    {
        frameReader.SetBuffer(frame);
        while (frameReader.Remaining > 0 && policy.KeepsReading(connection))
        {
            if (!FrameParser.TryNext(frameReader, out var id, out var payload, out var error))
            {
                policy.FrameMalformed(connection, error!);
                return;
            }

            if (!policy.Admits(connection))
            {
                return;
            }

            statistics.CountMessage(id);
            messageReader.SetBuffer(payload);
            try
            {
                var result = handlers.Dispatch(id, connection, messageReader);
                if (result != DispatchResult.Handled && !policy.Refused(connection, id, handlers.NameOf(id), result == DispatchResult.UnknownId))
                {
                    return;
                }
            }
            catch (NetworkReadException e)
            {
                policy.MessageMalformed(connection, handlers.NameOf(id), e.Message);
                return;
            }
            catch (Exception e)
            {
                policy.HandlerFailed(connection, handlers.NameOf(id), e);
            }
        }
    }
}
