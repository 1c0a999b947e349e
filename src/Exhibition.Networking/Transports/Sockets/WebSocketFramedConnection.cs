/*
 * Carries frames as binary WebSocket messages, so the protocol's own message ends replace a length
 * prefix. The receive loop gathers the pieces of a message in a pooled buffer that grows up to the
 * frame limit, and delivers them once the message is complete. Sending has two routes:
 * WriteFrameAsync lets the WebSocket build the frame, while on the direct path IFrameHeader.Write
 * supplies the header and the payload bypasses the WebSocket. Closing sends a Close frame and
 * leaves the receive loop to read the peer's answer.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Net.Sockets;
using System.Net.WebSockets;

namespace Exhibition.Networking.Transports.Sockets;

/// <summary>WebSocket framing: each frame is one binary WebSocket message. Text messages close the connection.</summary>
internal sealed class WebSocketFramedConnection : FramedConnection, IFrameHeader
{
    private const int InitialBuffer = 4096;

    private readonly WebSocket socket;
    /// <summary>
    /// Disposed along with the socket on both abort and dispose, so it has to tolerate a second
    /// Dispose. The direct path constructor passes its SendOrderStream here.
    /// </summary>
    private readonly IDisposable? owner;

    public WebSocketFramedConnection(int connectionId, WebSocket socket, IDisposable? owner, ITransportEvents events, TransportLimits limits)
        : base(connectionId, events, limits)
    {
        this.socket = socket;
        this.owner = owner;
    }

    /// <summary>
    /// A server's connection on a plain socket: data frames go out on the direct path, written here as unmasked
    /// binary messages; what the WebSocket code writes itself joins them through <paramref name="stream"/>.
    /// </summary>
    public WebSocketFramedConnection(int connectionId, WebSocket socket, SendOrderStream stream, Socket raw, SenderPool senders, ITransportEvents events, TransportLimits limits)
        : this(connectionId, socket, stream, events, limits) => stream.Sender = UseDirectSends(raw, senders, this);

    protected override async Task ReceiveLoopAsync()
    {
        var buffer = ArrayPool<byte>.Shared.Rent(InitialBuffer);
        var filled = 0;
        try
        {
            // CloseSent counts as readable because after this side's Close the peer may still send
            // data before its own Close arrives.
            while (socket.State == WebSocketState.Open || socket.State == WebSocketState.CloseSent)
            {
                if (filled == buffer.Length)
                {
                    if (buffer.Length >= Limits.MaxFrameBytes)
                    {
                        Events.OnError(ConnectionId, "a message is beyond the frame limit");
                        return;
                    }

                    // Doubles the room but asks for no more than the limit: 4096 becomes 8192, or
                    // 6000 under a limit of 6000. The bytes gathered so far are copied before the
                    // old array is returned.
                    var larger = ArrayPool<byte>.Shared.Rent(Math.Min(Limits.MaxFrameBytes, buffer.Length * 2));
                    buffer.AsSpan(0, filled).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }

                // The pool may hand out a longer array than asked for, so the room is measured
                // against the limit as well as the array.
                var room = Math.Min(buffer.Length, Limits.MaxFrameBytes) - filled;
                var result = await socket.ReceiveAsync(buffer.AsMemory(filled, room), Token).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    return;
                }

                if (result.MessageType != WebSocketMessageType.Binary)
                {
                    Events.OnError(ConnectionId, "a text message where only binary ones are allowed");
                    return;
                }

                // One receive can bring just a part of a message, so the next one continues behind
                // these bytes until EndOfMessage is set.
                filled += result.Count;
                if (result.EndOfMessage)
                {
                    // An empty message is dropped without an error, unlike a zero length in the
                    // TCP framing.
                    if (filled > 0)
                    {
                        Deliver(buffer.AsSpan(0, filled));
                    }

                    filled = 0;
                }
            }
        }
        catch (WebSocketException)
        {
        }
        catch (IOException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>A final binary frame of the server, unmasked: opcode, then the length in 7, 16 or 64 bits.</summary>
    int IFrameHeader.Write(Span<byte> header, int length)
    {
        // 0x82 is the final-fragment bit 0x80 plus opcode 2, binary. The top bit of the next byte
        // stays clear in each branch below, which marks the frame as unmasked.
        header[0] = 0x82;
        if (length < 126)
        {
            header[1] = (byte)length;
            return 2;
        }

        if (length <= ushort.MaxValue)
        {
            // 126 announces a 16-bit big-endian length: 200 bytes give 82 7E 00 C8.
            header[1] = 126;
            BinaryPrimitives.WriteUInt16BigEndian(header[2..], (ushort)length);
            return 4;
        }

        // 127 announces a 64-bit length: 70000 bytes give 82 7F and then 00 00 00 00 00 01 11 70.
        header[1] = 127;
        BinaryPrimitives.WriteUInt64BigEndian(header[2..], (ulong)length);
        return 10;
    }

    protected override ValueTask WriteFrameAsync(byte[] buffer, int length, CancellationToken token) =>
        socket.SendAsync(buffer.AsMemory(0, length), WebSocketMessageType.Binary, endOfMessage: true, token);

    protected override async ValueTask CloseOutputAsync(CancellationToken token)
    {
        try
        {
            // A Close may be sent just once, so any state other than Open is left alone. The call
            // does not wait for the peer's Close, which the receive loop picks up.
            if (socket.State == WebSocketState.Open)
            {
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, token).ConfigureAwait(false);
            }
        }
        catch (WebSocketException)
        {
        }
        catch (IOException)
        {
        }
    }

    protected override void AbortTransport()
    {
        socket.Abort();
        owner?.Dispose();
    }

    protected override void DisposeTransport()
    {
        socket.Dispose();
        owner?.Dispose();
    }
}
