using System.Buffers.Binary;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Exhibition.Networking.Transports;

namespace Exhibition.Networking.Tests;

/// <summary>A frame as it travels: the flags, the opcode and the (unmasked) payload.</summary>
internal sealed record WireFrame(bool Fin, int Reserved, int Opcode, byte[] Payload)
{
    public override string ToString() => "opcode " + Opcode + (Fin ? string.Empty : " (not final)") + ", " + Payload.Length + " bytes";
}

/// <summary>
/// A WebSocket client that sends exactly the bytes a test asks for: any flags, opcodes and lengths, masked
/// as a client must, written in one piece or in chops. It reads the server's frames as they are.
/// </summary>
internal sealed class RawWebSocket : IAsyncDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    private readonly TcpClient tcp;
    private readonly NetworkStream stream;

    private RawWebSocket(TcpClient tcp)
    {
        this.tcp = tcp;
        stream = tcp.GetStream();
    }

    public static async Task<RawWebSocket> ConnectAsync(int port)
    {
        var tcp = new TcpClient { NoDelay = true };
        await tcp.ConnectAsync("127.0.0.1", port);
        var socket = new RawWebSocket(tcp);
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16));
        await socket.stream.WriteAsync(Encoding.ASCII.GetBytes(
            "GET / HTTP/1.1\r\nHost: 127.0.0.1\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Key: " + key + "\r\nSec-WebSocket-Version: 13\r\n\r\n"));
        var head = await socket.ReadHeadAsync();
        Assert.StartsWith("HTTP/1.1 101", head);
        Assert.Contains("Sec-WebSocket-Accept: " + WebSocketHandshake.AcceptValue(key), head);
        return socket;
    }

    /// <summary>The bytes of one client frame, masked with a random key.</summary>
    public static byte[] Frame(int opcode, byte[] payload, bool fin = true, int reserved = 0, bool masked = true, long? declaredLength = null)
    {
        var length = declaredLength ?? payload.Length;
        var header = new List<byte> { (byte)((fin ? 0x80 : 0) | (reserved << 4) | opcode) };
        var maskBit = masked ? 0x80 : 0;
        if (length < 126)
        {
            header.Add((byte)(maskBit | (int)length));
        }
        else if (length <= ushort.MaxValue)
        {
            header.Add((byte)(maskBit | 126));
            header.AddRange([(byte)(length >> 8), (byte)length]);
        }
        else
        {
            header.Add((byte)(maskBit | 127));
            var bytes = new byte[8];
            BinaryPrimitives.WriteUInt64BigEndian(bytes, (ulong)length);
            header.AddRange(bytes);
        }

        var key = masked ? RandomNumberGenerator.GetBytes(4) : [];
        header.AddRange(key);
        var body = payload.ToArray();
        for (var i = 0; masked && i < body.Length; i++)
        {
            body[i] ^= key[i & 3];
        }

        return [.. header, .. body];
    }

    public static byte[] ClosePayload(int code, byte[]? reason = null) =>
        [(byte)(code >> 8), (byte)code, .. reason ?? []];

    /// <summary>Writes <paramref name="bytes"/> at once, or in pieces of <paramref name="chop"/> bytes each sent on its own.</summary>
    public async Task SendAsync(byte[] bytes, int? chop = null)
    {
        var step = chop ?? bytes.Length;
        for (var at = 0; at < bytes.Length; at += step)
        {
            await stream.WriteAsync(bytes.AsMemory(at, Math.Min(step, bytes.Length - at)));
            await stream.FlushAsync();
        }
    }

    public Task SendFrameAsync(int opcode, byte[] payload, bool fin = true) => SendAsync(Frame(opcode, payload, fin));

    /// <summary>The next frame from the server, or null when it ended the connection.</summary>
    public async Task<WireFrame?> ReceiveAsync()
    {
        using var timeout = new CancellationTokenSource(Patience);
        var head = new byte[2];
        if (!await ReadAsync(head, timeout.Token))
        {
            return null;
        }

        Assert.True((head[1] & 0x80) == 0, "a server frame must not be masked");
        long length = head[1] & 0x7F;
        if (length >= 126)
        {
            var extended = new byte[length == 126 ? 2 : 8];
            Assert.True(await ReadAsync(extended, timeout.Token));
            length = extended.Length == 2 ? BinaryPrimitives.ReadUInt16BigEndian(extended) : (long)BinaryPrimitives.ReadUInt64BigEndian(extended);
        }

        var payload = new byte[length];
        Assert.True(await ReadAsync(payload, timeout.Token), "the server ended inside a frame");
        return new WireFrame((head[0] & 0x80) != 0, (head[0] >> 4) & 7, head[0] & 0x0F, payload);
    }

    /// <summary>
    /// Reads the server's Close and then the end of the connection; the Close's status, or -1 for a Close
    /// without one. Fails on any other frame before the Close. When the server started the closing,
    /// <paramref name="answer"/> sends the answering Close a client owes it.
    /// </summary>
    public async Task<int> ExpectCloseAndEndAsync(bool answer)
    {
        var frame = await ReceiveAsync();
        Assert.True(frame is not null, "the connection ended without a Close frame");
        Assert.True(frame.Opcode == 8, "expected a Close frame, got " + frame);
        Assert.True(frame.Payload.Length != 1, "a Close payload of one byte");
        var status = frame.Payload.Length == 0 ? -1 : BinaryPrimitives.ReadUInt16BigEndian(frame.Payload);
        if (answer)
        {
            try
            {
                await SendAsync(Frame(8, status < 0 ? [] : ClosePayload(status)));
            }
            catch (IOException)
            {
                // The server may already have gone; the Close it sent is what counts.
            }
        }

        Assert.Null(await ReceiveAsync());
        return status;
    }

    public async ValueTask DisposeAsync()
    {
        await stream.DisposeAsync();
        tcp.Dispose();
    }

    private async Task<bool> ReadAsync(byte[] into, CancellationToken token)
    {
        var filled = 0;
        while (filled < into.Length)
        {
            int read;
            try
            {
                read = await stream.ReadAsync(into.AsMemory(filled), token);
            }
            catch (IOException)
            {
                read = 0;
            }

            if (read == 0)
            {
                Assert.True(filled == 0, "the server ended the connection inside a frame");
                return false;
            }

            filled += read;
        }

        return true;
    }

    private async Task<string> ReadHeadAsync()
    {
        var head = new List<byte>();
        var one = new byte[1];
        using var timeout = new CancellationTokenSource(Patience);
        while (head.Count < 4 || !(head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            Assert.Equal(1, await stream.ReadAsync(one, timeout.Token));
            head.Add(one[0]);
        }

        return Encoding.ASCII.GetString([.. head]);
    }
}
