/*
 * Plays a table of raw WebSocket exchanges against an echo server and checks each reply frame and
 * the final Close. BuildCases fills the table once, the theory receives only the ids, and each
 * test looks up its case and opens its own connection to the host shared through the class
 * fixture. The helpers Echoes, Fails and Closes differ in who begins the closing: the client after
 * the replies, the host on a protocol fault, or the client within its steps.
 */
using System.Text;
using Exhibition.Networking.Transports;

namespace Exhibition.Networking.Tests;

/// <summary>
/// The listener's echo host against the cases of a standard WebSocket conformance suite's first seven groups
/// (framing, pings and pongs, reserved bits, opcodes, fragmentation, UTF-8, closing), written here as a
/// table: what the client sends, what must come back, and the status of the Close that ends it.
/// </summary>
public sealed class WebSocketConformanceTests : IClassFixture<WebSocketConformanceTests.EchoHost>
{
    private const int Continuation = 0;
    private const int Text = 1;
    private const int Binary = 2;
    private const int Close = 8;
    private const int Ping = 9;
    private const int Pong = 10;
    /// <summary>
    /// Not a value on the wire: it stands for a Close without a status, as in case 7.3.1.
    /// </summary>
    private const int NoStatus = -1;

    /// <summary>
    /// Built during static initialisation. ValidUtf8 and InvalidUtf8 are properties computed when
    /// read; as static fields declared further down they would still be null at this point.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = BuildCases();

    private readonly EchoHost host;

    public WebSocketConformanceTests(EchoHost host)
    {
        this.host = host;
    }

    /// <summary>
    /// Only ids are handed to the theory, since Case is private and cannot appear in a public
    /// signature. The id also names the test in the results.
    /// </summary>
    public static TheoryData<string> CaseIds => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(CaseIds))]
    public async Task The_echo_host_answers_as_the_protocol_requires(string id)
    {
        var test = Cases[id];
        await using var client = await RawWebSocket.ConnectAsync(host.Port);

        // All steps are sent before the first reply is read, so the host must keep its answers in
        // order while more input arrives.
        foreach (var step in test.Steps)
        {
            await client.SendAsync(step.Bytes, step.Chop);
            if (step.PauseMs > 0)
            {
                await Task.Delay(step.PauseMs);
            }
        }

        foreach (var (opcode, payload) in test.Replies)
        {
            var frame = await client.ReceiveAsync();
            Assert.NotNull(frame);
            // Each reply must be a single final frame without reserved bits, so a message sent in
            // fragments has to come back joined.
            Assert.Equal((true, 0, opcode), (frame.Fin, frame.Reserved, frame.Opcode));
            Assert.Equal(payload, frame.Payload);
        }

        if (test.CloseAfter)
        {
            await client.SendAsync(RawWebSocket.Frame(Close, RawWebSocket.ClosePayload(1000)));
        }

        // The client answers the Close only where the host began it. Echoes sets CloseAfter and
        // Closes sets ClientSentClose, so the argument is true just for the cases made by Fails.
        Assert.Equal(test.Close, await client.ExpectCloseAndEndAsync(answer: !test.CloseAfter && !test.ClientSentClose));
    }

    private static Dictionary<string, Case> BuildCases()
    {
        var cases = new Dictionary<string, Case>();

        // 1: text and binary messages of the lengths where the header changes form, whole and in chops.
        var lengths = new[] { 0, 125, 126, 127, 128, 65535, 65536 };
        // A length up to 125 fits in the second header byte, 126 to 65535 takes two more bytes,
        // and 65536 needs the eight-byte form.
        for (var i = 0; i < lengths.Length; i++)
        {
            var text = Encoding.ASCII.GetBytes(new string('*', lengths[i]));
            // 0xFE cannot occur in UTF-8, so a host that checked binary messages as text would
            // fail here.
            var binary = Enumerable.Repeat((byte)0xFE, lengths[i]).ToArray();
            cases["1.1." + (i + 1)] = Echoes([Send(F(Text, text))], (Text, text));
            cases["1.2." + (i + 1)] = Echoes([Send(F(Binary, binary))], (Binary, binary));
        }

        var big = Encoding.ASCII.GetBytes(new string('*', 65536));
        // With 14 bytes of header and mask the frame is 65550 bytes long: 65 chops of 997 and a
        // last one of 745, so the header and the payload's start share a chop and the end falls in
        // a short one.
        cases["1.1.8"] = Echoes([Send(F(Text, big), chop: 997)], (Text, big));
        cases["1.2.8"] = Echoes([Send(F(Binary, big), chop: 997)], (Binary, big));

        // 2: pings are answered with their payload, pongs need no answer, an oversized ping fails.
        var hello = Encoding.ASCII.GetBytes("Hello, world!");
        var binaryPing = new byte[] { 0x00, 0xFF, 0xFE, 0xFD, 0xFC, 0xFB, 0x00, 0xFF };
        var ping125 = Enumerable.Repeat((byte)0xFE, 125).ToArray();
        cases["2.1"] = Echoes([Send(F(Ping, []))], (Pong, []));
        cases["2.2"] = Echoes([Send(F(Ping, hello))], (Pong, hello));
        cases["2.3"] = Echoes([Send(F(Ping, binaryPing))], (Pong, binaryPing));
        cases["2.4"] = Echoes([Send(F(Ping, ping125))], (Pong, ping125));
        // A control frame may carry at most 125 bytes, so 126 is the first length to be refused.
        cases["2.5"] = Fails([Send(F(Ping, Enumerable.Repeat((byte)0xFE, 126).ToArray()))]);
        cases["2.6"] = Echoes([Send(F(Ping, ping125), chop: 1)], (Pong, ping125));
        // No reply is listed. Had the host answered, that frame would turn up where the Close is
        // expected.
        cases["2.7"] = Echoes([Send(F(Pong, []))]);
        cases["2.8"] = Echoes([Send(F(Pong, Encoding.ASCII.GetBytes("unsolicited pong payload")))]);
        cases["2.9"] = Echoes([Send(F(Pong, Encoding.ASCII.GetBytes("unsolicited pong payload"))), Send(F(Ping, Encoding.ASCII.GetBytes("ping payload")))], (Pong, Encoding.ASCII.GetBytes("ping payload")));
        var tenPings = Enumerable.Range(0, 10).Select(i => Encoding.ASCII.GetBytes("payload-" + i)).ToArray();
        // Each of the ten pings needs its own pong, in the order sent.
        cases["2.10"] = Echoes([.. tenPings.Select(p => Send(F(Ping, p)))], [.. tenPings.Select(p => (Pong, p))]);
        cases["2.11"] = Echoes([.. tenPings.Select(p => Send(F(Ping, p), chop: 1))], [.. tenPings.Select(p => (Pong, p))]);

        // 3: reserved bits without an agreed extension fail the connection, on every kind of frame.
        var small = Encoding.ASCII.GetBytes("Hello, world!");
        cases["3.1"] = Fails([Send(F(Text, small, reserved: 1))]);
        // The good text must still be echoed, while the ping after the faulty frame must stay
        // unanswered. This case sends the frames separately, 3.3 in one write and 3.4 byte by
        // byte, so the result must not depend on how the bytes arrive.
        cases["3.2"] = Fails([Send(F(Text, small)), Send(F(Text, small, reserved: 2)), Send(F(Ping, []))], (Text, small));
        cases["3.3"] = Fails([Send([.. F(Text, small), .. F(Text, small, reserved: 3), .. F(Ping, [])])], (Text, small));
        cases["3.4"] = Fails([Send([.. F(Text, small), .. F(Text, small, reserved: 4), .. F(Ping, [])], chop: 1)], (Text, small));
        cases["3.5"] = Fails([Send(F(Binary, [0x00, 0xFF, 0xFE, 0xFD, 0xFC, 0xFB, 0x00, 0xFF], reserved: 5))]);
        cases["3.6"] = Fails([Send(F(Ping, small, reserved: 6))]);
        // The Close itself is well formed, but its reserved bits make it a fault: the host must
        // answer 1002 and not return the 1000.
        cases["3.7"] = Fails([Send(F(Close, RawWebSocket.ClosePayload(1000), reserved: 7))]);

        // 4: reserved opcodes, data (3..7) and control (11..15), with and without payload, after a valid message.
        for (var opcode = 3; opcode <= 7; opcode++)
        {
            // Opcode 3 becomes case 4.1.1 and opcode 7 case 4.1.5. The "b" variant adds a payload
            // and puts a valid text first, which must be echoed before the failure.
            cases["4.1." + (opcode - 2)] = Fails([Send(F(opcode, [])), Send(F(Ping, []))]);
            cases["4.1." + (opcode - 2) + "b"] = Fails([Send(F(Text, small)), Send(F(opcode, small)), Send(F(Ping, []))], (Text, small));
        }

        for (var opcode = 11; opcode <= 15; opcode++)
        {
            cases["4.2." + (opcode - 10)] = Fails([Send(F(opcode, [])), Send(F(Ping, []))]);
            cases["4.2." + (opcode - 10) + "b"] = Fails([Send(F(Text, small)), Send(F(opcode, small)), Send(F(Ping, []))], (Text, small));
        }

        // 5: fragmentation: control frames never fragmented, continuations only inside a message, pings between fragments.
        var fragment1 = Encoding.ASCII.GetBytes("fragment1");
        var fragment2 = Encoding.ASCII.GetBytes("fragment2");
        var whole = Encoding.ASCII.GetBytes("fragment1fragment2");
        cases["5.1"] = Fails([Send([.. F(Ping, fragment1, fin: false), .. F(Continuation, fragment2)])]);
        cases["5.2"] = Fails([Send([.. F(Pong, fragment1, fin: false), .. F(Continuation, fragment2)])]);
        cases["5.3"] = Echoes([Send([.. F(Text, fragment1, fin: false), .. F(Continuation, fragment2)])], (Text, whole));
        cases["5.4"] = Echoes([Send([.. F(Text, fragment1, fin: false), .. F(Continuation, fragment2)], chop: 1)], (Text, whole));
        // The pause makes the fragments arrive apart, so the host has to keep the open message
        // between reads.
        cases["5.5"] = Echoes([Send(F(Text, fragment1, fin: false), pause: 100), Send(F(Continuation, fragment2))], (Text, whole));
        var pingBetween = Encoding.ASCII.GetBytes("ping payload");
        // The pong comes first because the ping is complete while the text is still open. The ping
        // must not disturb the fragments gathered so far.
        cases["5.6"] = Echoes([Send([.. F(Text, fragment1, fin: false), .. F(Ping, pingBetween), .. F(Continuation, fragment2)])], (Pong, pingBetween), (Text, whole));
        cases["5.7"] = Echoes([Send([.. F(Text, fragment1, fin: false), .. F(Ping, pingBetween), .. F(Continuation, fragment2)], chop: 1)], (Pong, pingBetween), (Text, whole));
        cases["5.8"] = Echoes([Send(F(Text, fragment1, fin: false), pause: 50), Send(F(Ping, pingBetween), pause: 50), Send(F(Continuation, fragment2))], (Pong, pingBetween), (Text, whole));
        // The first continuation has no message to continue, so the connection fails there and the
        // valid fragments behind it get no echo.
        cases["5.9"] = Fails([Send([.. F(Continuation, fragment2), .. F(Text, fragment1, fin: false), .. F(Continuation, fragment2)])]);
        cases["5.10"] = Fails([Send([.. F(Continuation, fragment2), .. F(Text, fragment1, fin: false), .. F(Continuation, fragment2)], chop: 1)]);
        cases["5.12"] = Fails([Send([.. F(Continuation, fragment2, fin: false), .. F(Text, fragment1, fin: false), .. F(Continuation, fragment2)])]);
        // The first two frames form a whole message and are echoed. The third is then a
        // continuation outside a message, which ends the connection before the last text is looked
        // at.
        cases["5.15"] = Fails(
            [Send([.. F(Text, fragment1, fin: false), .. F(Continuation, fragment2), .. F(Continuation, Encoding.ASCII.GetBytes("fragment3"), fin: false), .. F(Text, Encoding.ASCII.GetBytes("fragment4"))])],
            (Text, whole));
        cases["5.16"] = Fails([Send([.. F(Continuation, fragment1, fin: false), .. F(Text, fragment2, fin: false), .. F(Continuation, fragment1)])]);
        // A new text frame may not begin while another message is open; only a continuation may
        // follow.
        cases["5.18"] = Fails([Send([.. F(Text, fragment1, fin: false), .. F(Text, fragment2)])]);
        // Control frames come twice inside one message of five fragments. Both pongs go out before
        // the single joined echo.
        cases["5.19"] = Echoes(
            [
                Send(F(Text, Encoding.ASCII.GetBytes("f1"), fin: false)),
                Send(F(Continuation, Encoding.ASCII.GetBytes("f2"), fin: false)),
                Send(F(Ping, Encoding.ASCII.GetBytes("pongme 1!")), pause: 100),
                Send(F(Continuation, Encoding.ASCII.GetBytes("f3"), fin: false)),
                Send(F(Continuation, Encoding.ASCII.GetBytes("f4"), fin: false)),
                Send(F(Ping, Encoding.ASCII.GetBytes("pongme 2!")), pause: 100),
                Send(F(Continuation, Encoding.ASCII.GetBytes("f5"))),
            ],
            (Pong, Encoding.ASCII.GetBytes("pongme 1!")),
            (Pong, Encoding.ASCII.GetBytes("pongme 2!")),
            (Text, Encoding.ASCII.GetBytes("f1f2f3f4f5")));

        // 6: UTF-8. Every valid text comes back; every invalid one fails with 1007, whole or byte by byte.
        var utf8 = 0;
        foreach (var valid in ValidUtf8)
        {
            // Ids follow the position in the list, so an entry inserted in the middle renumbers
            // those after it.
            utf8++;
            cases["6.valid." + utf8] = Echoes([Send(F(Text, valid))], (Text, valid));
            // With one byte the split form would be the same single frame, and with none Bytewise
            // would produce no frame at all and the expected echo would never come.
            if (valid.Length > 1)
            {
                cases["6.valid." + utf8 + ".bytewise"] = Echoes([Send(Bytewise(valid))], (Text, valid));
            }
        }

        utf8 = 0;
        foreach (var invalid in InvalidUtf8)
        {
            utf8++;
            cases["6.invalid." + utf8] = Fails([Send(F(Text, invalid))], code: 1007);
            if (invalid.Length > 1)
            {
                cases["6.invalid." + utf8 + ".bytewise"] = Fails([Send(Bytewise(invalid))], code: 1007);
            }
        }

        // Three empty fragments still make one message, so one empty text must come back.
        cases["6.1.2"] = Echoes([Send([.. F(Text, [], fin: false), .. F(Continuation, [], fin: false), .. F(Continuation, [])])], (Text, []));

        // Failing fast: the fragment that makes the text invalid fails the connection before the message ends.
        var kosme = Hex("cebae1bdb9cf83cebcceb5");
        // Neither frame has its final flag set, so a host that checks only complete messages would
        // never close and the case would not pass.
        cases["6.4.1"] = Fails([Send(F(Text, kosme, fin: false)), Send(F(Continuation, Hex("f4908080"), fin: false))], code: 1007);
        // The first fragment ends on a byte that may still begin a valid sequence, and the next
        // fragment rules it out. The check must therefore carry its state from one fragment to the
        // next.
        cases["6.4.2"] = Fails([Send(F(Text, [.. kosme, 0xF4], fin: false)), Send(F(Continuation, Hex("90"), fin: false))], code: 1007);
        cases["6.4.3"] = Fails([Send(F(Text, kosme, fin: false)), Send(F(Continuation, Hex("f490"), fin: false))], code: 1007);
        cases["6.4.4"] = Fails([Send(F(Text, [.. kosme, 0xED], fin: false)), Send(F(Continuation, Hex("a0"), fin: false))], code: 1007);

        // A text message that ends inside a sequence is invalid, even when each fragment was a valid start.
        cases["6.6.end"] = Fails([Send([.. F(Text, kosme[..3], fin: false), .. F(Continuation, [])])], code: 1007);

        // 7: closing. The Close is answered with the peer's status; what follows it is ignored.
        var close1000 = F(Close, RawWebSocket.ClosePayload(1000));
        cases["7.1.1"] = Closes([Send(F(Text, small)), Send(close1000)], 1000, (Text, small));
        cases["7.1.2"] = Closes([Send([.. close1000, .. close1000])], 1000);
        cases["7.1.3"] = Closes([Send([.. close1000, .. F(Ping, [])])], 1000);
        cases["7.1.4"] = Closes([Send([.. close1000, .. F(Text, small)])], 1000);
        // The text is still open when the Close arrives, so it is dropped: no echo is expected,
        // just the Close.
        cases["7.1.5"] = Closes([Send([.. F(Text, fragment1, fin: false), .. close1000, .. F(Continuation, fragment2)])], 1000);
        cases["7.3.1"] = Closes([Send(F(Close, []))], NoStatus);
        // A status takes two bytes, so a payload of one byte is malformed, unlike the empty one
        // above.
        cases["7.3.2"] = Fails([Send(F(Close, [0x03]))]);
        cases["7.3.3"] = Closes([Send(close1000)], 1000);
        cases["7.3.4"] = Closes([Send(F(Close, RawWebSocket.ClosePayload(1000, Encoding.UTF8.GetBytes("Hello World!"))))], 1000);
        // Two bytes of status and 123 of reason give 125, the most a control frame may hold. The
        // next case has one more and fails.
        cases["7.3.5"] = Closes([Send(F(Close, RawWebSocket.ClosePayload(1000, Enumerable.Repeat((byte)'*', 123).ToArray())))], 1000);
        cases["7.3.6"] = Fails([Send(F(Close, RawWebSocket.ClosePayload(1000, Enumerable.Repeat((byte)'*', 124).ToArray())))]);
        // The reason must be valid UTF-8 like a text message, so the status is 1007 although the
        // code in the Close is allowed.
        cases["7.5.1"] = Fails([Send(F(Close, RawWebSocket.ClosePayload(1000, [.. kosme, 0xED, 0xA0, 0x80, 0x65, 0x64, 0x69, 0x74, 0x65, 0x64])))], code: 1007);
        // Codes that a peer may send, including both ends of the ranges 3000 to 3999 and 4000 to
        // 4999. The host must return the same code.
        foreach (var code in new[] { 1000, 1001, 1002, 1003, 1007, 1008, 1009, 1010, 1011, 3000, 3999, 4000, 4999 })
        {
            cases["7.7." + code] = Closes([Send(F(Close, RawWebSocket.ClosePayload(code)))], code);
        }

        // Codes that may not appear in a Close: out of range, unassigned, or reserved for local
        // use such as 1005 and 1006. The answer is 1002, not the code received.
        foreach (var code in new[] { 0, 999, 1004, 1005, 1006, 1015, 1016, 1100, 2000, 2999, 5000, 65535 })
        {
            cases["7.9." + code] = Fails([Send(F(Close, RawWebSocket.ClosePayload(code)))]);
        }

        // Beyond the suite's groups: client frames must be masked.
        cases["unmasked"] = Fails([Send(RawWebSocket.Frame(Text, small, masked: false))]);
        return cases;
    }

    private static IEnumerable<byte[]> ValidUtf8 =>
    [
        [],
        Encoding.UTF8.GetBytes("Hello-\u00b5@\u00df\u00f6\u00e4\u00fc\u00e0\u00e1-UTF-8!!"),
        Hex("cebae1bdb9cf83cebcceb5"),
        Hex("00"), Hex("c280"), Hex("e0a080"), Hex("f0908080"),
        Hex("7f"), Hex("dfbf"), Hex("efbfbf"), Hex("f48fbfbf"),
        Hex("ed9fbf"), Hex("ee8080"), Hex("efbfbd"),
        Hex("efbfbe"), Hex("f09fbfbe"), Hex("f48fbfbe"), Hex("efb790"),
    ];

    /// <summary>
    /// Some entries hold no wrong byte but stop too early, such as df, so they become invalid only
    /// when the message ends.
    /// </summary>
    private static IEnumerable<byte[]> InvalidUtf8 =>
    [
        Hex("cebae1bdb9cf83cebcceb5eda080656469746564"),
        Hex("f888808080"), Hex("fc8480808080"), Hex("f7bfbfbf"), Hex("f4908080"),
        Hex("80"), Hex("bf"), Hex("80bf"), Hex("80bf80bf"),
        Hex("c020"), Hex("e020"), Hex("f020"), Hex("f820"),
        Hex("c0"), Hex("e080"), Hex("f08080"), Hex("df"), Hex("efbf"), Hex("f7bfbf"),
        Hex("fe"), Hex("ff"), Hex("fefeffff"),
        Hex("c0af"), Hex("e080af"), Hex("f08080af"), Hex("c1bf"), Hex("e09fbf"), Hex("f08fbfbf"), Hex("c080"), Hex("e08080"),
        Hex("eda080"), Hex("edadbf"), Hex("edae80"), Hex("edafbf"), Hex("edb080"), Hex("edbe80"), Hex("edbfbf"),
        Hex("eda080edb080"), Hex("edafbfedbfbf"),
    ];

    private static byte[] F(int opcode, byte[] payload, bool fin = true, int reserved = 0) => RawWebSocket.Frame(opcode, payload, fin, reserved);

    private static Step Send(byte[] bytes, int? chop = null, int pause = 0) => new(bytes, chop, pause);

    /// <summary>A text message in fragments of one byte each.</summary>
    private static byte[] Bytewise(byte[] text) =>
        [.. text.SelectMany((b, i) => F(i == 0 ? Text : Continuation, [b], fin: i == text.Length - 1))];

    private static byte[] Hex(string hex) => Convert.FromHexString(hex);

    /// <summary>
    /// The connection must outlive the steps: the client closes with 1000 after the replies and
    /// expects 1000 back.
    /// </summary>
    private static Case Echoes(Step[] steps, params (int, byte[])[] replies) => new(steps, replies, 1000, CloseAfter: true, ClientSentClose: false);

    /// <summary>
    /// Uses 1002, the protocol error status, unless a case names another code.
    /// </summary>
    private static Case Fails(Step[] steps, params (int, byte[])[] replies) => Fails(steps, 1002, replies);

    /// <summary>
    /// Both flags are false, so the host has to close by itself. The replies are those due before
    /// the fault.
    /// </summary>
    private static Case Fails(Step[] steps, int code, params (int, byte[])[] replies) => new(steps, replies, code, CloseAfter: false, ClientSentClose: false);

    /// <summary>
    /// The steps already contain the client's Close, so the test sends no further one and waits for
    /// the host's answer with the given status.
    /// </summary>
    private static Case Closes(Step[] steps, int code, params (int, byte[])[] replies) => new(steps, replies, code, CloseAfter: false, ClientSentClose: true);

    /// <summary>
    /// Chop is the size of the pieces the bytes are sent in, or null for one write. PauseMs is
    /// waited after sending.
    /// </summary>
    private sealed record Step(byte[] Bytes, int? Chop, int PauseMs);

    /// <summary>
    /// Close is the status expected from the host. The factories never set both flags, as the
    /// client would then close twice.
    /// </summary>
    private sealed record Case(Step[] Steps, (int Opcode, byte[] Payload)[] Replies, int Close, bool CloseAfter, bool ClientSentClose);

    /// <summary>One echo host of the WebSocket listener on a free loopback port, shared by the cases.</summary>
    public sealed class EchoHost : IDisposable
    {
        private readonly IServerTransport server;

        public EchoHost()
        {
            // Port 0 lets the system pick a free port, so test runs do not collide.
            server = new WebSocketTransport { listenAddress = "127.0.0.1", port = 0 }.CreateEchoServer();
            server.Start(new SilentEvents());
        }

        /// <summary>
        /// Meaningful only after Start has bound the socket, which the constructor has done by the
        /// time a test gets the fixture.
        /// </summary>
        public int Port => server.LocalPort;

        public void Dispose() => server.Dispose();
    }

    /// <summary>
    /// Start needs a receiver for transport events, but these tests judge the host only by the
    /// frames it sends, so the events are dropped.
    /// </summary>
    private sealed class SilentEvents : ITransportEvents
    {
        public void OnConnected(int connectionId, string address)
        {
        }

        public void OnData(int connectionId, ReadOnlySpan<byte> frame)
        {
        }

        public void OnError(int connectionId, string message)
        {
        }

        public void OnDisconnected(int connectionId)
        {
        }
    }
}
