using System.Net.Security;
using System.Net.Sockets;
using Exhibition.Networking.Transports.WebSockets;

namespace Exhibition.Networking.Transports.Sockets;

/// <summary>
/// A floor server's WebSocket connection on our own protocol code: each frame is one binary message (an empty
/// one included); a text message is refused with status 1003. In echo mode every message goes back as it came,
/// text included, so the listener can be checked from outside with a standard WebSocket test client. With sender
/// threads (a plain socket) the data frames go out on the direct path, written here as unmasked binary frames, and
/// what the protocol code writes itself (pongs, the close) joins them through a <see cref="SendOrderStream"/>.
/// </summary>
internal sealed class ServerWebSocketConnection : FramedConnection, IFrameHeader
{
    /// <summary>How long the closing side waits for the peer to end its half of the TCP connection.</summary>
    private static readonly TimeSpan DrainTime = TimeSpan.FromSeconds(2);

    private readonly Socket socket;
    private readonly Stream stream;
    private readonly bool echo;
    private readonly ServerWebSocket webSocket;
    private readonly DirectSender? direct;

    public ServerWebSocketConnection(int connectionId, Socket socket, Stream stream, bool echo, ITransportEvents events, TransportLimits limits, SenderPool? senders = null)
        : base(connectionId, events, limits)
    {
        this.socket = socket;
        this.stream = stream;
        this.echo = echo;
        webSocket = new ServerWebSocket(stream, limits.MaxFrameBytes);
        if (senders is not null && stream is SendOrderStream ordered)
        {
            direct = UseDirectSends(socket, senders, this);
            ordered.Sender = direct;
        }
    }

    protected override int HeaderBytes => ServerWebSocket.MaxHeaderBytes;

    protected override async Task ReceiveLoopAsync()
    {
        try
        {
            while (await webSocket.ReceiveAsync(Token).ConfigureAwait(false) is { } message)
            {
                if (echo)
                {
                    await webSocket.SendAsync(message.Kind, message.Payload, Token).ConfigureAwait(false);
                }
                else if (message.Kind == WebSocketOpcode.Binary)
                {
                    Deliver(message.Payload.Span);
                }
                else
                {
                    await webSocket.FailAsync(WebSocketCloseCode.UnsupportedData, "a text message where only binary ones are allowed", Token).ConfigureAwait(false);
                    break;
                }
            }

            if (webSocket.Failure is { } failure)
            {
                Events.OnError(ConnectionId, failure);
            }

            await FinishAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
        }
    }

    int IFrameHeader.Write(Span<byte> header, int length) => ServerWebSocket.WriteHeader(header, WebSocketOpcode.Binary, length);

    protected override ValueTask WriteFrameAsync(byte[] buffer, int length, CancellationToken token) =>
        webSocket.SendFrameAsync(WebSocketOpcode.Binary, buffer, length, token);

    protected override async ValueTask CloseOutputAsync(CancellationToken token)
    {
        try
        {
            await webSocket.CloseAsync(WebSocketCloseCode.Normal, token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
        }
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

    protected override void DisposeTransport()
    {
        stream.Dispose();
        webSocket.Dispose();
    }

    /// <summary>After the Close frames: this side ends its half of the TCP connection first, then reads what is left until the peer ends its half.</summary>
    private async Task FinishAsync()
    {
        if (stream is SslStream tls)
        {
            await tls.ShutdownAsync().ConfigureAwait(false);
        }

        // What the direct path still holds (the close frame among it) goes out before this side's half ends.
        if (direct is not null)
        {
            await direct.DrainedAsync().ConfigureAwait(false);
        }

        socket.Shutdown(SocketShutdown.Send);
        using var drain = CancellationTokenSource.CreateLinkedTokenSource(Token);
        drain.CancelAfter(DrainTime);
        await webSocket.DrainAsync(drain.Token).ConfigureAwait(false);
    }
}
