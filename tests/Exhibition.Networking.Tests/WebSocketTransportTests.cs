/*
 * Runs a real WebSocket server on the loopback address and talks to it with a raw client that can
 * send frames byte by byte, broken ones included. The constructor starts the server with a
 * recorder as its event sink, and xUnit builds a new instance for each case, so no connection or
 * event carries over. Most of the socket tests look at both sides: the frames and close status the
 * client gets back, and the events the server reported. The handshake and certificate tests need
 * no connection and call the code directly.
 */
using Exhibition.Networking.Transports;
using Exhibition.Networking.Transports.Sockets;

namespace Exhibition.Networking.Tests;

public sealed class WebSocketTransportTests : IDisposable
{
    private readonly RecordingEvents events = new();
    private readonly IServerTransport server;

    public WebSocketTransportTests()
    {
        // Port 0 lets the system pick a free port, so clients must ask LocalPort for the real one.
        // The limit of 4096 bytes is what the size cases below are built around.
        server = new WebSocketTransport { listenAddress = "127.0.0.1", port = 0, limits = new TransportLimits { MaxFrameBytes = 4096 } }.CreateServer();
        server.Start(events);
    }

    public void Dispose() => server.Dispose();

    /// <summary>
    /// Each broken request is made from this one by swapping a single header, so the texts in the
    /// cases below must match these lines exactly.
    /// </summary>
    private const string Valid = "GET /floor HTTP/1.1\r\nHost: x\r\nUpgrade: websocket\r\nConnection: keep-alive, Upgrade\r\nSec-WebSocket-Version: 13\r\nSec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==";

    [Fact]
    public void The_accept_value_is_the_one_of_the_websocket_standard()
    {
        Assert.Equal("s3pPLMBiTxaQ9kYGzzhZRbK+xOo=", WebSocketHandshake.AcceptValue("dGhlIHNhbXBsZSBub25jZQ=="));
        Assert.Equal("dGhlIHNhbXBsZSBub25jZQ==", WebSocketHandshake.ValidKey(Valid));
    }

    [Theory]
    [InlineData("POST /floor HTTP/1.1", "GET /floor HTTP/1.1")]
    [InlineData("Upgrade: h2c", "Upgrade: websocket")]
    [InlineData("Connection: close", "Connection: keep-alive, Upgrade")]
    [InlineData("Sec-WebSocket-Version: 8", "Sec-WebSocket-Version: 13")]
    [InlineData("Sec-WebSocket-Key: c2hvcnQ=", "Sec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==")]
    [InlineData("X-Nothing: 1", "Sec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==")]
    public void A_request_that_is_not_a_valid_upgrade_is_refused(string broken, string replaces)
    {
        // Only one line differs from a request known to pass, so a null can come only from that
        // line. If the text to replace were not found, the request would stay valid and the case
        // would fail instead of passing by accident. The last case removes the key header by
        // putting an unrelated one in its place.
        Assert.Null(WebSocketHandshake.ValidKey(Valid.Replace(replaces, broken, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_certificate_description_gives_the_path_and_password()
    {
        var transport = new WebSocketTransport();
        transport.UseCertificateDescription("{\"path\":\"/data/cert.pfx\",\"password\":\"pw\"}");

        Assert.Equal(("/data/cert.pfx", "pw"), (transport.certificatePath, transport.certificatePassword));
    }

    [Theory]
    [InlineData(1000)]
    [InlineData(1001)]
    [InlineData(4321)]
    public async Task A_clients_close_is_answered_with_its_status_and_the_connection_ends(int status)
    {
        await using var client = await RawWebSocket.ConnectAsync(server.LocalPort);

        await client.SendAsync(RawWebSocket.Frame(8, RawWebSocket.ClosePayload(status, "bye"u8.ToArray())));

        // The client has already sent its close frame, so it does not answer the server's.
        Assert.Equal(status, await client.ExpectCloseAndEndAsync(answer: false));
        // The client's end is closed before the wait for the server's event. The await using
        // disposes it again on leaving, so a second DisposeAsync must do no harm.
        await client.DisposeAsync();
        Assert.True(await events.WaitAsync(() => events.Disconnected == 1));
        Assert.Empty(events.Errors);
    }

    /// <summary>
    /// Each row holds a name, the bytes to send, the expected close status and a part of the
    /// expected error. The fragment row checks the sum: 3000 bytes and a declared 1097 each fit,
    /// but together make 4097, one over the limit. With long.MaxValue the length check must survive
    /// a number that overflows when added to or narrowed to int.
    /// </summary>
    public static TheoryData<string, byte[], int, string> Refused => new()
    {
        { "invalid close reason", RawWebSocket.Frame(8, RawWebSocket.ClosePayload(1000, [0xCE, 0xBA, 0xED, 0xA0, 0x80])), 1007, "reason is not valid UTF-8" },
        { "close code never sent", RawWebSocket.Frame(8, RawWebSocket.ClosePayload(1005)), 1002, "1005" },
        { "text message", RawWebSocket.Frame(1, "hello"u8.ToArray()), 1003, "text message" },
        { "declared beyond the limit", RawWebSocket.Frame(2, [], declaredLength: 4097), 1009, "more than 4096 bytes" },
        { "fragments beyond the limit", [.. RawWebSocket.Frame(2, new byte[3000], fin: false), .. RawWebSocket.Frame(0, [], declaredLength: 1097)], 1009, "more than 4096 bytes" },
        { "huge declared length", RawWebSocket.Frame(2, [], declaredLength: long.MaxValue), 1009, "more than 4096 bytes" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_broken_or_unwanted_frame_fails_the_connection_with_its_status_before_any_payload(string what, byte[] bytes, int status, string error)
    {
        await using var client = await RawWebSocket.ConnectAsync(server.LocalPort);

        // Only the header goes out for the oversized ones: the refusal must not wait for the declared bytes.
        await client.SendAsync(bytes);

        // Here the server closes first, so the client answers. Assert.True is used instead of
        // Assert.Equal because it can carry the name of the failing row.
        Assert.True(status == await client.ExpectCloseAndEndAsync(answer: true), what);
        await client.DisposeAsync();
        Assert.True(await events.WaitAsync(() => events.Disconnected == 1));
        Assert.Contains(events.Errors, e => e.Contains(error, StringComparison.Ordinal));
        // In the fragment row 3000 real bytes did arrive, so this also shows that an unfinished
        // message is not handed on.
        Assert.Empty(events.Frames);
    }

    [Fact]
    public async Task Empty_binary_messages_are_delivered_like_any_other_and_the_limit_itself_is_allowed()
    {
        await using var client = await RawWebSocket.ConnectAsync(server.LocalPort);

        // All four frames go out in one send, so the server has to find the frame borders itself.
        // The empty frame at the end shows that it is still in step after a message of exactly
        // 4096 bytes.
        await client.SendAsync([.. RawWebSocket.Frame(2, []), .. RawWebSocket.Frame(2, [7]), .. RawWebSocket.Frame(2, new byte[4096]), .. RawWebSocket.Frame(2, [])]);

        Assert.True(await events.WaitAsync(() => events.Frames.Count == 4));
        Assert.Equal([0, 1, 4096, 0], events.Frames.Select(f => f.Length));
    }

    [Fact]
    public async Task The_server_closing_sends_a_normal_close_after_what_it_queued_and_ends_once_answered()
    {
        await using var client = await RawWebSocket.ConnectAsync(server.LocalPort);
        // The connection id is known only from OnConnected, which may be recorded after the
        // client's connect has returned.
        Assert.True(await events.WaitAsync(() => events.Connected.Count == 1));
        var id = events.Connected.Single();

        server.Send(id, [1, 2, 3]);
        // Disconnect follows Send without a wait, so it must let the queue drain first: the client
        // has to read the data frame before the close.
        server.Disconnect(id);

        var data = await client.ReceiveAsync();
        Assert.Equal(2, data!.Opcode);
        Assert.Equal([1, 2, 3], data.Payload);
        Assert.Equal(1000, await client.ExpectCloseAndEndAsync(answer: true));
        await client.DisposeAsync();
        Assert.True(await events.WaitAsync(() => events.Disconnected == 1));
    }

    /// <summary>
    /// Collects the server's callbacks under a lock, since they may come on other threads than the
    /// test's. The list properties return copies, which a test can go through while more events
    /// arrive.
    /// </summary>
    private sealed class RecordingEvents : ITransportEvents
    {
        private readonly object gate = new();
        private readonly List<int> connected = [];
        private readonly List<byte[]> frames = [];
        private readonly List<string> errors = [];
        private int disconnected;

        public List<int> Connected
        {
            get
            {
                lock (gate)
                {
                    return [.. connected];
                }
            }
        }

        public List<byte[]> Frames
        {
            get
            {
                lock (gate)
                {
                    return [.. frames];
                }
            }
        }

        public List<string> Errors
        {
            get
            {
                lock (gate)
                {
                    return [.. errors];
                }
            }
        }

        public int Disconnected => Volatile.Read(ref disconnected);

        /// <summary>
        /// Checks the condition at once and then about every 10 ms. On timeout it returns false
        /// instead of throwing, so callers must assert the result.
        /// </summary>
        public async Task<bool> WaitAsync(Func<bool> condition)
        {
            var deadline = Environment.TickCount64 + (long)RawWebSocket.Patience.TotalMilliseconds;
            while (!condition())
            {
                if (Environment.TickCount64 > deadline)
                {
                    return false;
                }

                await Task.Delay(10);
            }

            return true;
        }

        public void OnConnected(int connectionId, string address)
        {
            lock (gate)
            {
                connected.Add(connectionId);
            }
        }

        public void OnData(int connectionId, ReadOnlySpan<byte> frame)
        {
            lock (gate)
            {
                // A span cannot be kept after the call, so the bytes are copied.
                frames.Add(frame.ToArray());
            }
        }

        public void OnError(int connectionId, string message)
        {
            lock (gate)
            {
                errors.Add(message);
            }
        }

        public void OnDisconnected(int connectionId) => Interlocked.Increment(ref disconnected);
    }
}
