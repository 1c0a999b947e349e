using System.Buffers;
using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Exhibition.Networking.Transports.WebSockets;

/// <summary>A received data message: its kind and its bytes, valid until the next receive.</summary>
internal readonly record struct WebSocketMessage(WebSocketOpcode Kind, ReadOnlyMemory<byte> Payload);

/// <summary>
/// The server side of the WebSocket protocol on a stream whose opening handshake is done. Every frame is
/// checked as it arrives: reserved bits and opcodes, masking, control frame rules, fragmentation order, the
/// declared length against the message limit (refused before a byte of the payload is read) and UTF-8 of
/// text and close reasons. Pings are answered, pongs ignored, a Close is answered with the peer's status,
/// and a broken frame fails the connection with a Close of the fitting status. Reading runs on one task;
/// writes may come from any task and are sent one whole frame at a time.
/// </summary>
internal sealed class ServerWebSocket : IDisposable
{
    /// <summary>Room a data frame's header takes in front of the payload in a send buffer.</summary>
    public const int MaxHeaderBytes = 10;

    private const int MaxControlPayload = 125;
    private const byte Final = 0x80;
    private const byte ReservedBits = 0x70;
    private const byte Masked = 0x80;

    private readonly Stream stream;
    private readonly FrameInput input;
    private readonly int maxMessageBytes;
    private readonly SemaphoreSlim writeLock = new(1, 1);
    private readonly byte[] header = new byte[8];
    private readonly byte[] mask = new byte[4];
    private readonly byte[] controlIn = new byte[MaxControlPayload];
    private readonly byte[] controlOut = new byte[2 + MaxControlPayload];
    private byte[] message;
    private volatile bool closeSent;
    private bool disposed;

    public ServerWebSocket(Stream stream, int maxMessageBytes)
    {
        this.stream = stream;
        this.maxMessageBytes = maxMessageBytes;
        input = new FrameInput(stream);
        message = ArrayPool<byte>.Shared.Rent(4096);
    }

    /// <summary>Why this side failed the connection, when it did.</summary>
    public string? Failure { get; private set; }

    /// <summary>The status code of the peer's Close frame (null when it had none or none came).</summary>
    public int? PeerCloseStatus { get; private set; }

    public bool CloseReceived { get; private set; }

    public bool CloseSent => closeSent;

    /// <summary>
    /// The next data message, or null once the connection is closing: the close handshake is done or this
    /// side failed the connection (see <see cref="Failure"/>). The stream ending early raises <see cref="EndOfStreamException"/>.
    /// </summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    public async ValueTask<WebSocketMessage?> ReceiveAsync(CancellationToken token)
    {
        var inMessage = false;
        var kind = WebSocketOpcode.Binary;
        var filled = 0;
        var checkedText = 0;
        while (true)
        {
            await input.ReadExactlyAsync(header.AsMemory(0, 2), token).ConfigureAwait(false);
            var fin = (header[0] & Final) != 0;
            var opcode = (WebSocketOpcode)(header[0] & 0x0F);
            var isControl = ((byte)opcode & 0x08) != 0;
            long length = header[1] & 0x7F;
            if ((header[0] & ReservedBits) != 0)
            {
                return await FailAsync(WebSocketCloseCode.ProtocolError, "a frame has reserved bits set, and no extension was agreed", token).ConfigureAwait(false);
            }

            if (!Enum.IsDefined(opcode))
            {
                return await FailAsync(WebSocketCloseCode.ProtocolError, "a frame has the reserved opcode " + ((int)opcode).ToString(CultureInfo.InvariantCulture), token).ConfigureAwait(false);
            }

            if ((header[1] & Masked) == 0)
            {
                return await FailAsync(WebSocketCloseCode.ProtocolError, "a frame from the client is not masked", token).ConfigureAwait(false);
            }

            if (isControl && (!fin || length > MaxControlPayload))
            {
                return await FailAsync(WebSocketCloseCode.ProtocolError, "a control frame is fragmented or longer than 125 bytes", token).ConfigureAwait(false);
            }

            if (length == 126)
            {
                await input.ReadExactlyAsync(header.AsMemory(0, 2), token).ConfigureAwait(false);
                length = BinaryPrimitives.ReadUInt16BigEndian(header);
            }
            else if (length == 127)
            {
                await input.ReadExactlyAsync(header.AsMemory(0, 8), token).ConfigureAwait(false);
                var declared = BinaryPrimitives.ReadUInt64BigEndian(header);
                if (declared > long.MaxValue)
                {
                    return await FailAsync(WebSocketCloseCode.ProtocolError, "a frame length has its highest bit set", token).ConfigureAwait(false);
                }

                length = (long)declared;
            }

            await input.ReadExactlyAsync(mask, token).ConfigureAwait(false);
            if (isControl)
            {
                var payload = controlIn.AsMemory(0, (int)length);
                await input.ReadExactlyAsync(payload, token).ConfigureAwait(false);
                Unmask(payload.Span, mask);
                switch (opcode)
                {
                    case WebSocketOpcode.Ping:
                        await SendControlAsync(WebSocketOpcode.Pong, payload, token).ConfigureAwait(false);
                        continue;
                    case WebSocketOpcode.Pong:
                        continue;
                    default:
                        return await OnCloseAsync(payload, token).ConfigureAwait(false);
                }
            }

            if (closeSent)
            {
                // Once this side has sent its Close, data is read and dropped until the peer's Close.
                await SkipAsync(length, token).ConfigureAwait(false);
                continue;
            }

            if ((opcode == WebSocketOpcode.Continuation) != inMessage)
            {
                return await FailAsync(
                    WebSocketCloseCode.ProtocolError,
                    inMessage ? "a new message began before the fragmented one ended" : "a continuation frame came without a message to continue",
                    token).ConfigureAwait(false);
            }

            if (!inMessage)
            {
                inMessage = true;
                kind = opcode;
                filled = 0;
                checkedText = 0;
            }

            if (length > maxMessageBytes - filled)
            {
                return await FailAsync(
                    WebSocketCloseCode.TooBig,
                    "a message of more than " + maxMessageBytes.ToString(CultureInfo.InvariantCulture) + " bytes (a frame declared " + length.ToString(CultureInfo.InvariantCulture) + ")",
                    token).ConfigureAwait(false);
            }

            var size = (int)length;
            EnsureRoom(filled + size);
            await input.ReadExactlyAsync(message.AsMemory(filled, size), token).ConfigureAwait(false);
            Unmask(message.AsSpan(filled, size), mask);
            filled += size;
            if (kind == WebSocketOpcode.Text && !Utf8Check.Continue(message.AsSpan(0, filled), ref checkedText, fin))
            {
                return await FailAsync(WebSocketCloseCode.InvalidPayload, "a text message is not valid UTF-8", token).ConfigureAwait(false);
            }

            if (fin)
            {
                return new WebSocketMessage(kind, message.AsMemory(0, filled));
            }
        }
    }

    /// <summary>Sends one unfragmented data message.</summary>
    public async ValueTask SendAsync(WebSocketOpcode kind, ReadOnlyMemory<byte> payload, CancellationToken token)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(MaxHeaderBytes + payload.Length);
        try
        {
            payload.Span.CopyTo(buffer.AsSpan(MaxHeaderBytes));
            await SendFrameAsync(kind, buffer, payload.Length, token).ConfigureAwait(false);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// Sends one unfragmented data message whose payload already lies at <see cref="MaxHeaderBytes"/> in
    /// <paramref name="buffer"/>; the header is written into the room in front of it. Nothing is sent after a Close.
    /// </summary>
    public async ValueTask SendFrameAsync(WebSocketOpcode kind, byte[] buffer, int length, CancellationToken token)
    {
        var start = MaxHeaderBytes - HeaderLength(length);
        var headerBytes = WriteHeader(buffer.AsSpan(start), kind, length);
        await writeLock.WaitAsync(token).ConfigureAwait(false);
        try
        {
            if (!closeSent)
            {
                await stream.WriteAsync(buffer.AsMemory(start, headerBytes + length), token).ConfigureAwait(false);
            }
        }
        finally
        {
            writeLock.Release();
        }
    }

    /// <summary>Bytes of a server frame's header for a payload of <paramref name="length"/> bytes.</summary>
    public static int HeaderLength(int length) => length < 126 ? 2 : length <= ushort.MaxValue ? 4 : 10;

    /// <summary>A final, unmasked frame header of the server: opcode, then the length in 7, 16 or 64 bits; its size.</summary>
    public static int WriteHeader(Span<byte> header, WebSocketOpcode kind, int length)
    {
        header[0] = (byte)(Final | (byte)kind);
        if (length < 126)
        {
            header[1] = (byte)length;
            return 2;
        }

        if (length <= ushort.MaxValue)
        {
            header[1] = 126;
            BinaryPrimitives.WriteUInt16BigEndian(header[2..], (ushort)length);
            return 4;
        }

        header[1] = 127;
        BinaryPrimitives.WriteUInt64BigEndian(header[2..], (ulong)length);
        return 10;
    }

    /// <summary>Starts the closing handshake from this side (once); the peer's answering Close ends <see cref="ReceiveAsync"/>.</summary>
    public ValueTask CloseAsync(int status, CancellationToken token) => SendCloseAsync(status, token);

    /// <summary>Fails the connection: a Close with <paramref name="status"/>, unless one was sent already.</summary>
    public async ValueTask<WebSocketMessage?> FailAsync(int status, string reason, CancellationToken token)
    {
        Failure ??= reason;
        await SendCloseAsync(status, token).ConfigureAwait(false);
        return null;
    }

    /// <summary>Reads and drops what the peer still sends until it ends the stream or <paramref name="token"/> fires.</summary>
    public async Task DrainAsync(CancellationToken token)
    {
        try
        {
            await input.DrainAsync(token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        ArrayPool<byte>.Shared.Return(message);
        message = [];
        writeLock.Dispose();
    }

    private static void Unmask(Span<byte> data, ReadOnlySpan<byte> key)
    {
        var whole = data.Length & ~3;
        var word = MemoryMarshal.Read<uint>(key);
        foreach (ref var chunk in MemoryMarshal.Cast<byte, uint>(data[..whole]))
        {
            chunk ^= word;
        }

        for (var i = whole; i < data.Length; i++)
        {
            data[i] ^= key[i & 3];
        }
    }

    private async ValueTask<WebSocketMessage?> OnCloseAsync(ReadOnlyMemory<byte> payload, CancellationToken token)
    {
        CloseReceived = true;
        if (payload.Length == 1)
        {
            return await FailAsync(WebSocketCloseCode.ProtocolError, "a Close frame has a payload of one byte", token).ConfigureAwait(false);
        }

        int? status = null;
        if (payload.Length >= 2)
        {
            status = BinaryPrimitives.ReadUInt16BigEndian(payload.Span);
            if (!WebSocketCloseCode.IsValidReceived(status.Value))
            {
                return await FailAsync(WebSocketCloseCode.ProtocolError, "a Close frame has the status " + status.Value.ToString(CultureInfo.InvariantCulture) + ", which a peer may not send", token).ConfigureAwait(false);
            }

            if (!Utf8Check.IsValid(payload.Span[2..]))
            {
                return await FailAsync(WebSocketCloseCode.InvalidPayload, "a Close frame's reason is not valid UTF-8", token).ConfigureAwait(false);
            }
        }

        PeerCloseStatus = status;
        await SendCloseAsync(status, token).ConfigureAwait(false);
        return null;
    }

    private async ValueTask SendCloseAsync(int? status, CancellationToken token)
    {
        await writeLock.WaitAsync(token).ConfigureAwait(false);
        try
        {
            if (closeSent)
            {
                return;
            }

            closeSent = true;
            controlOut[0] = Final | (byte)WebSocketOpcode.Close;
            controlOut[1] = (byte)(status is null ? 0 : 2);
            if (status is { } code)
            {
                BinaryPrimitives.WriteUInt16BigEndian(controlOut.AsSpan(2), (ushort)code);
            }

            await stream.WriteAsync(controlOut.AsMemory(0, 2 + controlOut[1]), token).ConfigureAwait(false);
            await stream.FlushAsync(token).ConfigureAwait(false);
        }
        finally
        {
            writeLock.Release();
        }
    }

    private async ValueTask SendControlAsync(WebSocketOpcode opcode, ReadOnlyMemory<byte> payload, CancellationToken token)
    {
        var frame = ArrayPool<byte>.Shared.Rent(2 + payload.Length);
        frame[0] = (byte)(Final | (byte)opcode);
        frame[1] = (byte)payload.Length;
        payload.Span.CopyTo(frame.AsSpan(2));
        try
        {
            await writeLock.WaitAsync(token).ConfigureAwait(false);
            try
            {
                if (!closeSent)
                {
                    await stream.WriteAsync(frame.AsMemory(0, 2 + payload.Length), token).ConfigureAwait(false);
                }
            }
            finally
            {
                writeLock.Release();
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(frame);
        }
    }

    private async ValueTask SkipAsync(long length, CancellationToken token)
    {
        while (length > 0)
        {
            var chunk = (int)Math.Min(length, message.Length);
            await input.ReadExactlyAsync(message.AsMemory(0, chunk), token).ConfigureAwait(false);
            length -= chunk;
        }
    }

    private void EnsureRoom(int bytes)
    {
        if (bytes <= message.Length)
        {
            return;
        }

        var larger = ArrayPool<byte>.Shared.Rent(Math.Max(bytes, Math.Min(maxMessageBytes, message.Length * 2)));
        message.AsSpan().CopyTo(larger);
        ArrayPool<byte>.Shared.Return(message);
        message = larger;
    }
}
