/*
 * Puts the server and client transports behind one IFrameSink, counting each frame's length before
 * handing it over. The server sink is bound to one connection id and passes shared frames through
 * as they are, while the client sink copies each one out and sends it as a plain frame.
 */
using System.Buffers;
using Exhibition.Networking.Transports;

namespace Exhibition.Networking.Core;

internal sealed class ServerConnectionSink(IServerTransport transport, int connectionId, NetworkStatistics statistics) : IFrameSink
{
    public void SendFrame(ReadOnlySpan<byte> frame)
    {
        statistics.CountSent(frame.Length);
        transport.Send(connectionId, frame);
    }

    public void SendShared(SharedFrames frames, int frame)
    {
        statistics.CountSent(frames.FrameLength(frame));
        transport.Send(connectionId, frames, frame);
    }

    public void Close() => transport.Disconnect(connectionId);

    public void Abort() => transport.Abort(connectionId);
}

internal sealed class ClientConnectionSink(IClientTransport transport, NetworkStatistics statistics) : IFrameSink
{
    public void SendFrame(ReadOnlySpan<byte> frame)
    {
        statistics.CountSent(frame.Length);
        transport.Send(frame);
    }

    public void SendShared(SharedFrames frames, int frame)
    {
        var length = frames.FrameLength(frame);
        // Rent may give a longer array, so only the first length bytes are sent. SendFrame does
        // the counting.
        var buffer = ArrayPool<byte>.Shared.Rent(length);
        frames.CopyTo(frame, buffer);
        SendFrame(buffer.AsSpan(0, length));
        ArrayPool<byte>.Shared.Return(buffer);
    }

    public void Close() => transport.Disconnect();

    public void Abort() => transport.Disconnect();
}
