using System.Buffers;
using System.Net.Sockets;
using System.Threading.Channels;

namespace Exhibition.Networking.Transports.Sockets;

/// <summary>
/// One socket connection that carries whole frames, with a receive loop on the thread pool. Frames to send either
/// wait in a queue in pooled buffers for a send loop of their own, or, on a server's plain socket, go to a
/// <see cref="DirectSender"/> that the server's sender threads write straight from the frames' buffers. A peer that
/// stops reading until what waits for it passes the limit is cut off. The connection reports its end exactly once.
/// </summary>
internal abstract class FramedConnection
{
    private static readonly TimeSpan LingerAfterClose = TimeSpan.FromSeconds(5);

    private readonly Channel<Outgoing> outgoing = Channel.CreateUnbounded<Outgoing>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource cancel = new();
    private long queuedBytes;
    private int ended;
    private DirectSender? direct;

    protected FramedConnection(int connectionId, ITransportEvents events, TransportLimits limits)
    {
        ConnectionId = connectionId;
        Events = events;
        Limits = limits;
    }

    public int ConnectionId { get; }

    protected ITransportEvents Events { get; }

    protected TransportLimits Limits { get; }

    protected CancellationToken Token => cancel.Token;

    /// <summary>Bytes a frame's header takes in front of the payload in the send buffer.</summary>
    protected virtual int HeaderBytes => 0;

    public void Send(ReadOnlySpan<byte> frame)
    {
        if (Volatile.Read(ref ended) != 0 || frame.Length == 0)
        {
            return;
        }

        if (direct is { } sender)
        {
            sender.Enqueue(frame, framed: true);
            return;
        }

        if (Interlocked.Add(ref queuedBytes, frame.Length) > Limits.MaxQueuedSendBytes)
        {
            Events.OnError(ConnectionId, "the peer does not read what is sent to it");
            Abort();
            return;
        }

        var buffer = ArrayPool<byte>.Shared.Rent(frame.Length + HeaderBytes);
        frame.CopyTo(buffer.AsSpan(HeaderBytes));
        if (!outgoing.Writer.TryWrite(new Outgoing(buffer, frame.Length)))
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>Queues one of a tick's shared frames: as it is on the direct path, else put together in a buffer of its own.</summary>
    public void Send(SharedFrames frames, int frame)
    {
        if (Volatile.Read(ref ended) != 0)
        {
            return;
        }

        if (direct is { } sender)
        {
            sender.Enqueue(frames, frame);
            return;
        }

        var length = frames.FrameLength(frame);
        var buffer = ArrayPool<byte>.Shared.Rent(length);
        frames.CopyTo(frame, buffer);
        Send(buffer.AsSpan(0, length));
        ArrayPool<byte>.Shared.Return(buffer);
    }

    /// <summary>Closes after the queued frames have been sent.</summary>
    public void Close()
    {
        direct?.Close();
        outgoing.Writer.TryComplete();
    }

    /// <summary>Closes at once.</summary>
    public void Abort()
    {
        direct?.Abort();
        outgoing.Writer.TryComplete();
        try
        {
            cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }

        AbortTransport();
    }

    /// <summary>Runs both loops until the connection ends, then reports the end.</summary>
    public async Task RunAsync()
    {
        var receiving = ReceiveLoopAsync();
        var sending = direct is null ? SendLoopAsync() : DirectCloseAsync(direct);
        var first = await Task.WhenAny(receiving, sending).ConfigureAwait(false);
        if (first == sending && !receiving.IsCompleted)
        {
            // A graceful close: give the peer a moment to close its side, then cut it.
            await Task.WhenAny(receiving, Task.Delay(LingerAfterClose)).ConfigureAwait(false);
        }

        Abort();
        await Task.WhenAll(Quiet(receiving), Quiet(sending)).ConfigureAwait(false);
        DisposeTransport();
        while (outgoing.Reader.TryRead(out var left))
        {
            ArrayPool<byte>.Shared.Return(left.Buffer);
        }

        if (Interlocked.Exchange(ref ended, 1) == 0)
        {
            Events.OnDisconnected(ConnectionId);
        }

        cancel.Dispose();
    }

    /// <summary>
    /// Sends through a <see cref="DirectSender"/> from now on (a server's plain socket); <paramref name="framing"/>
    /// writes each frame's header. Call it before anything is sent.
    /// </summary>
    protected DirectSender UseDirectSends(Socket socket, SenderPool pool, IFrameHeader framing)
    {
        direct = new DirectSender(socket, pool, framing, Limits.MaxQueuedSendBytes, reason =>
        {
            Events.OnError(ConnectionId, reason);
            Abort();
        });
        return direct;
    }

    /// <summary>Reads frames and hands each to <see cref="Deliver"/> until the peer closes or fails.</summary>
    protected abstract Task ReceiveLoopAsync();

    /// <summary>Writes one frame; the payload starts at <see cref="HeaderBytes"/> in <paramref name="buffer"/>.</summary>
    protected abstract ValueTask WriteFrameAsync(byte[] buffer, int length, CancellationToken token);

    /// <summary>Ends the sending direction politely (all frames are written).</summary>
    protected abstract ValueTask CloseOutputAsync(CancellationToken token);

    protected abstract void AbortTransport();

    protected abstract void DisposeTransport();

    protected void Deliver(ReadOnlySpan<byte> frame)
    {
        if (Volatile.Read(ref ended) == 0)
        {
            Events.OnData(ConnectionId, frame);
        }
    }

    private static async Task Quiet(Task task)
    {
        try
        {
            await task.ConfigureAwait(false);
        }
        catch (Exception)
        {
            // The loop's end is what matters here, not how it ended.
        }
    }

    /// <summary>The direct path's end: once everything queued before the close is out, the sending direction is ended politely.</summary>
    private async Task DirectCloseAsync(DirectSender sender)
    {
        await sender.Written.ConfigureAwait(false);
        if (!Token.IsCancellationRequested)
        {
            try
            {
                await CloseOutputAsync(Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
            }
        }
    }

    private async Task SendLoopAsync()
    {
        var reader = outgoing.Reader;
        try
        {
            while (await reader.WaitToReadAsync(Token).ConfigureAwait(false))
            {
                while (reader.TryRead(out var item))
                {
                    try
                    {
                        await WriteFrameAsync(item.Buffer, item.Length, Token).ConfigureAwait(false);
                    }
                    finally
                    {
                        Interlocked.Add(ref queuedBytes, -item.Length);
                        ArrayPool<byte>.Shared.Return(item.Buffer);
                    }
                }
            }

            await CloseOutputAsync(Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
    }

    private readonly record struct Outgoing(byte[] Buffer, int Length);
}

/// <summary>Per-connection limits of the socket transports.</summary>
public sealed record TransportLimits
{
    /// <summary>Most bytes one received frame may hold; a longer one closes the connection.</summary>
    public int MaxFrameBytes { get; init; } = Serialization.NetworkLimits.MaxFrameBytes;

    /// <summary>Most bytes waiting to be sent to one peer before it is cut off as not reading.</summary>
    public long MaxQueuedSendBytes { get; init; } = 8L * 1024 * 1024;

    /// <summary>Seconds a new connection has for its TLS and WebSocket opening.</summary>
    public float HandshakeTimeoutSeconds { get; init; } = 10f;

    /// <summary>Seconds a client waits for its connection to open.</summary>
    public float ConnectTimeoutSeconds { get; init; } = 10f;
}
