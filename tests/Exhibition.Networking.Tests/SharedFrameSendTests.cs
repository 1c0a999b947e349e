/*
 * Runs a TCP or WebSocket server on loopback and sends frames assembled from shared buffers, to
 * check their order, the cut-off of a peer that stops reading, and that the buffers are let go.
 * Each test starts a server with its own queue limit, connects a bare socket peer, takes the
 * connection id from the Recorder and sends frames made by Build. Callbacks reach the test through
 * the Recorder's concurrent collections, which Eventually polls. The test must call Release before
 * it waits for Holders to reach zero, because it has a hold of its own.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;
using Exhibition.Networking.Transports;
using Exhibition.Networking.Transports.Sockets;

namespace Exhibition.Networking.Tests;

/// <summary>A tick's shared frames on real sockets: whole and in order however full the socket gets, and a peer that stops reading is cut off.</summary>
public sealed class SharedFrameSendTests : IDisposable
{
    private const int FramePayload = 16 * 1024;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Servers started by this test case; xUnit makes a new instance per case and calls Dispose
    /// after it, when the peer is already disposed.
    /// </summary>
    private readonly List<IDisposable> owned = [];

    public static TheoryData<string> Kinds => ["tcp", "ws"];

    public void Dispose()
    {
        foreach (var item in owned)
        {
            item.Dispose();
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Frames_made_of_shared_pieces_arrive_whole_and_in_order_past_a_full_socket(string kind)
    {
        // 3000 frames of about 16 KiB come to some 47 MiB, so the 1 GiB limit keeps the backlog
        // from ending the connection.
        var (server, events) = Start(kind, new TransportLimits { MaxQueuedSendBytes = 1L << 30 });
        using var peer = await RawPeerSocket.ConnectAsync(kind, server.LocalPort);
        var id = await events.NextConnectionAsync();

        // Far more than the socket holds, queued in one go: most of it waits in the backlog for a while.
        const int Frames = 3000;
        var block = new byte[FramePayload];
        // Random content lets the comparison catch a slice taken from the wrong offset; zeros
        // would match at any offset.
        Random.Shared.NextBytes(block);
        var frames = Build(block, Frames);
        for (var i = 0; i < Frames; i++)
        {
            server.Send(id, frames, i);
        }

        // Sent from a plain buffer behind the shared frames; its arrival last shows that both
        // kinds of send keep one order.
        server.Send(id, Encoding.ASCII.GetBytes("plain frame after them"));
        // Gives up the test's own hold while sends may still be waiting, so from here only the
        // senders keep the buffers.
        frames.Release();

        for (var i = 0; i < Frames; i++)
        {
            var frame = await peer.ReadFrameAsync();
            // Frame 9 starts 2 bytes into the block, so its length is 4 + 16384 - 2 = 16386.
            Assert.Equal(4 + FramePayload - (i % 7), frame.Length);
            Assert.Equal(i, BinaryPrimitives.ReadInt32LittleEndian(frame));
            Assert.True(frame.AsSpan(4).SequenceEqual(block.AsSpan(i % 7)), "frame " + i + " is not whole");
        }

        Assert.Equal("plain frame after them", Encoding.ASCII.GetString(await peer.ReadFrameAsync()));

        // Every sender let go of the tick's buffers.
        Assert.True(await Eventually(() => frames.Holders == 0), "the shared frames are still held");
        Assert.Empty(events.Errors);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task A_peer_that_stops_reading_is_cut_off_at_the_limit(string kind)
    {
        // 512 KiB is room for about 31 of these 16388-byte frames, while the loop may send 2000,
        // about 31 MiB.
        var (server, events) = Start(kind, new TransportLimits { MaxQueuedSendBytes = 512 * 1024 });
        using var peer = await RawPeerSocket.ConnectAsync(kind, server.LocalPort);
        var id = await events.NextConnectionAsync();
        var frames = Build(new byte[FramePayload], 1);

        // The peer reads nothing: the socket fills, then the backlog, then the server gives up on it.
        for (var i = 0; i < 2000 && events.Errors.IsEmpty; i++)
        {
            server.Send(id, frames, 0);
            // A pause after every 50 sends gives the error time to arrive, which ends the loop
            // early.
            if (i % 50 == 49)
            {
                await Task.Delay(10);
            }
        }

        frames.Release();
        Assert.True(await Eventually(() => events.Disconnected.Contains(id)), "the connection was not cut off");
        Assert.Contains(events.Errors, e => e.Contains("does not read", StringComparison.Ordinal));
        Assert.True(await Eventually(() => frames.Holders == 0), "the shared frames are still held");
    }

    /// <summary>Frames of a sequence number (each its own piece) and a slice of a shared block (i % 7 bytes in).</summary>
    private static SharedFrames Build(byte[] block, int count)
    {
        var numbers = new byte[4 * count];
        var frames = new SharedFrames();
        frames.Begin();
        for (var i = 0; i < count; i++)
        {
            BinaryPrimitives.WriteInt32LittleEndian(numbers.AsSpan(4 * i), i);
            // Marks where this frame's pieces begin; EndFrame gets it to tell them from those of
            // earlier frames.
            var first = frames.PieceCount;
            frames.AddPiece(1, 4 * i, 4);
            // Two adjoining slices of very uneven size: for i = 9, 3 bytes from offset 2, then
            // 16379 from offset 5, ending exactly at the block's end.
            frames.AddPiece(0, i % 7, 3);
            frames.AddPiece(0, (i % 7) + 3, block.Length - (i % 7) - 3);
            frames.EndFrame(first);
        }

        // The argument order matches the buffer indexes used above: 0 is the block, 1 the sequence
        // numbers.
        frames.Seal(block, numbers);
        return frames;
    }

    private static async Task<bool> Eventually(Func<bool> condition)
    {
        var deadline = DateTimeOffset.UtcNow + Patience;
        while (!condition() && DateTimeOffset.UtcNow < deadline)
        {
            await Task.Delay(20);
        }

        // Checks once more, so a condition that came true during the last delay still counts.
        return condition();
    }

    private (IServerTransport Server, Recorder Events) Start(string kind, TransportLimits limits)
    {
        Transport transport = kind == "tcp"
            ? new TcpTransport { listenAddress = "127.0.0.1", limits = limits }
            : new WebSocketTransport { listenAddress = "127.0.0.1", limits = limits };
        var server = transport.CreateServer();
        var events = new Recorder();
        server.Start(events);
        owned.Add(server);
        return (server, events);
    }

    private sealed class Recorder : ITransportEvents
    {
        private readonly ConcurrentQueue<int> connected = new();

        public ConcurrentQueue<string> Errors { get; } = new();

        public ConcurrentBag<int> Disconnected { get; } = [];

        public async Task<int> NextConnectionAsync()
        {
            // Waiting first means the dequeue below finds an id; each id is handed out once, in
            // order of connecting.
            Assert.True(await Eventually(() => !connected.IsEmpty), "no connection came");
            connected.TryDequeue(out var id);
            return id;
        }

        public void OnConnected(int connectionId, string address) => connected.Enqueue(connectionId);

        public void OnData(int connectionId, ReadOnlySpan<byte> frame)
        {
        }

        public void OnError(int connectionId, string message) => Errors.Enqueue(message);

        public void OnDisconnected(int connectionId) => Disconnected.Add(connectionId);
    }

    /// <summary>A client on a bare socket that reads frames only when asked (TCP's length prefix, or unmasked WebSocket binary frames).</summary>
    private sealed class RawPeerSocket : IDisposable
    {
        private readonly Socket socket;
        private readonly NetworkStream stream;
        private readonly bool webSocket;

        private RawPeerSocket(Socket socket, bool webSocket)
        {
            this.socket = socket;
            stream = new NetworkStream(socket, ownsSocket: true);
            this.webSocket = webSocket;
        }

        public static async Task<RawPeerSocket> ConnectAsync(string kind, int port)
        {
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            await socket.ConnectAsync("127.0.0.1", port);
            var peer = new RawPeerSocket(socket, kind == "ws");
            if (peer.webSocket)
            {
                await peer.stream.WriteAsync(Encoding.ASCII.GetBytes(
                    "GET / HTTP/1.1\r\nHost: 127.0.0.1\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n" +
                    "Sec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==\r\nSec-WebSocket-Version: 13\r\n\r\n"));
                var head = new List<byte>();
                var one = new byte[1];
                // Reads one byte at a time, so that nothing of a frame sent right behind the
                // response head is swallowed.
                while (head.Count < 4 || !head.TakeLast(4).SequenceEqual("\r\n\r\n"u8.ToArray()))
                {
                    await peer.stream.ReadExactlyAsync(one);
                    head.Add(one[0]);
                }

                Assert.StartsWith("HTTP/1.1 101", Encoding.ASCII.GetString([.. head]), StringComparison.Ordinal);
            }

            return peer;
        }

        /// <summary>
        /// Reads one whole frame under a single time limit and returns it without its header. For
        /// 16388 bytes, TCP's prefix is 04 40 00 00 and the WebSocket header 82 7E 40 04.
        /// </summary>
        public async Task<byte[]> ReadFrameAsync()
        {
            using var timeout = new CancellationTokenSource(Patience);
            var header = new byte[8];
            if (!webSocket)
            {
                await stream.ReadExactlyAsync(header.AsMemory(0, 4), timeout.Token);
                var body = new byte[BinaryPrimitives.ReadInt32LittleEndian(header)];
                await stream.ReadExactlyAsync(body, timeout.Token);
                return body;
            }

            await stream.ReadExactlyAsync(header.AsMemory(0, 2), timeout.Token);
            // 0x82 is a final binary frame, so a message split into fragments fails here.
            Assert.Equal(0x82, header[0]);
            // Without a mask bit the second byte is the length itself, or 126 or 127 when the
            // length follows in 2 or 8 big-endian bytes.
            long length = header[1];
            if (length == 126)
            {
                await stream.ReadExactlyAsync(header.AsMemory(0, 2), timeout.Token);
                length = BinaryPrimitives.ReadUInt16BigEndian(header);
            }
            else if (length == 127)
            {
                await stream.ReadExactlyAsync(header, timeout.Token);
                length = (long)BinaryPrimitives.ReadUInt64BigEndian(header);
            }

            var payload = new byte[length];
            await stream.ReadExactlyAsync(payload, timeout.Token);
            return payload;
        }

        public void Dispose()
        {
            stream.Dispose();
            socket.Dispose();
        }
    }
}
