/*
 * Carries frames over a plain TCP socket, where a length prefix marks the end of each frame. The
 * receive loop reads the 4-byte prefix, checks it against the limit, then reads the payload into a
 * pooled buffer and hands it to Deliver. Outgoing frames get the same prefix in one of two ways:
 * IFrameHeader.Write fills a header for the direct path, while WriteFrameAsync fills the room in
 * front of the payload.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Net.Sockets;
using Exhibition.Networking.Transports.WebSockets;

namespace Exhibition.Networking.Transports.Sockets;

/// <summary>TCP framing: each frame is a 4-byte little-endian length followed by that many bytes.</summary>
internal sealed class TcpFramedConnection : FramedConnection, IFrameHeader
{
    private readonly Socket socket;
    private readonly NetworkStream stream;

    /// <summary>A connection; with <paramref name="senders"/> (a server's) its frames go out on the direct path.</summary>
    public TcpFramedConnection(int connectionId, Socket socket, ITransportEvents events, TransportLimits limits, SenderPool? senders = null)
        : base(connectionId, events, limits)
    {
        this.socket = socket;
        // The stream owns the socket, so disposing the stream in DisposeTransport closes the
        // socket as well.
        stream = new NetworkStream(socket, ownsSocket: true);
        if (senders is not null)
        {
            UseDirectSends(socket, senders, this);
        }
    }

    protected override int HeaderBytes => 4;

    protected override async Task ReceiveLoopAsync()
    {
        var header = new byte[4];
        var input = new FrameInput(stream);
        try
        {
            while (true)
            {
                await input.ReadExactlyAsync(header, Token).ConfigureAwait(false);
                var length = BinaryPrimitives.ReadInt32LittleEndian(header);
                // Checked before the rent, so a declared length above the limit never reaches the
                // pool. Zero is refused too, and a prefix with its top bit set reads as negative.
                if (length <= 0 || length > Limits.MaxFrameBytes)
                {
                    Events.OnError(ConnectionId, "a frame length of " + length + " is out of bounds");
                    return;
                }

                var buffer = ArrayPool<byte>.Shared.Rent(length);
                try
                {
                    await input.ReadExactlyAsync(buffer.AsMemory(0, length), Token).ConfigureAwait(false);
                    // The rented array may be longer than the frame, hence the slice. Its bytes
                    // may be used only until Deliver returns, because the array then goes back to
                    // the pool.
                    Deliver(buffer.AsSpan(0, length));
                }
                finally
                {
                    ArrayPool<byte>.Shared.Return(buffer);
                }
            }
        }
        catch (EndOfStreamException)
        {
        }
        catch (IOException)
        {
        }
        catch (SocketException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
    }

    int IFrameHeader.Write(Span<byte> header, int length)
    {
        BinaryPrimitives.WriteInt32LittleEndian(header, length);
        return 4;
    }

    protected override ValueTask WriteFrameAsync(byte[] buffer, int length, CancellationToken token)
    {
        // The length excludes the prefix, and the payload must already start at index 4: 300 bytes
        // give the prefix 2C 01 00 00 and a write of 304 bytes.
        BinaryPrimitives.WriteInt32LittleEndian(buffer, length);
        return stream.WriteAsync(buffer.AsMemory(0, length + 4), token);
    }

    protected override ValueTask CloseOutputAsync(CancellationToken token)
    {
        try
        {
            // Ends the sending direction only, so the receive loop can still read what the peer
            // sends.
            socket.Shutdown(SocketShutdown.Send);
        }
        catch (SocketException)
        {
        }
        catch (ObjectDisposedException)
        {
        }

        return ValueTask.CompletedTask;
    }

    protected override void AbortTransport()
    {
        try
        {
            socket.Close();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    protected override void DisposeTransport() => stream.Dispose();
}
