/*
 * Supplies the WebSocket side of the base class's loops: it gathers incoming message parts into
 * one pooled buffer, delivers each complete message, and writes each outgoing frame as one
 * message. RunAsync in the base drives it: when either loop ends it calls AbortTransport, waits
 * for both loops, then calls DisposeTransport.
 */
using System.Buffers;
using System.Net.WebSockets;

namespace Exhibition.Networking.Transports.Sockets;

/// <summary>
/// The client's WebSocket connection on the platform's client socket: each frame is one binary message, an
/// empty one included. Text messages close the connection.
/// </summary>
internal sealed class ClientWebSocketConnection(int connectionId, WebSocket socket, IDisposable? owner, ITransportEvents events, TransportLimits limits)
    : FramedConnection(connectionId, events, limits)
{
    private const int InitialBuffer = 4096;

    protected override async Task ReceiveLoopAsync()
    {
        var buffer = ArrayPool<byte>.Shared.Rent(InitialBuffer);
        var filled = 0;
        try
        {
            // CloseSent is included so that, after our own close, what the peer still sends is
            // read up to its close message.
            while (socket.State == WebSocketState.Open || socket.State == WebSocketState.CloseSent)
            {
                if (filled == buffer.Length)
                {
                    if (buffer.Length >= Limits.MaxFrameBytes)
                    {
                        Events.OnError(ConnectionId, "a message is beyond the frame limit");
                        return;
                    }

                    // The buffer grows by doubling up to the limit, 4096 to 8192 and so on. The
                    // filled part is moved before the old array returns to the pool.
                    var larger = ArrayPool<byte>.Shared.Rent(Math.Min(Limits.MaxFrameBytes, buffer.Length * 2));
                    buffer.AsSpan(0, filled).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }

                // A rented array can be longer than the limit, so the limit caps the read too:
                // with a limit of 10000, a 16384-byte array and 8192 bytes filled, at most 1808
                // more are read.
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

                filled += result.Count;
                // A message may take several reads; until its last part arrives, filled keeps
                // growing and nothing is delivered.
                if (result.EndOfMessage)
                {
                    Deliver(buffer.AsSpan(0, filled));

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

    /// <summary>
    /// HeaderBytes stays 0 here, so the payload starts at index 0 and the socket adds the framing
    /// itself.
    /// </summary>
    protected override ValueTask WriteFrameAsync(byte[] buffer, int length, CancellationToken token) =>
        socket.SendAsync(buffer.AsMemory(0, length), WebSocketMessageType.Binary, endOfMessage: true, token);

    protected override async ValueTask CloseOutputAsync(CancellationToken token)
    {
        try
        {
            if (socket.State == WebSocketState.Open)
            {
                // Sends the close message without waiting for the peer's answer, which the receive
                // loop picks up.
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
        // Makes a pending receive or send fail, so both loops can finish. DisposeTransport
        // disposes owner again afterwards, so owner must accept repeated disposal.
        socket.Abort();
        owner?.Dispose();
    }

    protected override void DisposeTransport()
    {
        socket.Dispose();
        owner?.Dispose();
    }
}
