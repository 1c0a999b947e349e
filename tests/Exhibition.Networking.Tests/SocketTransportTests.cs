/*
 * Runs a real NetworkServer and its clients over loopback sockets, with most tests repeated for
 * each transport kind. StartServer builds the transport, starts the server and writes the bound
 * port back into the transport, so AddClient can be called only afterwards and with that same
 * transport. Tests then advance the shared worlds frame by frame until a condition holds or
 * FrameLimit runs out. Servers, clients and raw transports are collected in owned, and Dispose
 * ends them before the certificate file is deleted.
 */
using System.Security.Authentication;
using System.Security.Cryptography.X509Certificates;
using Exhibition.Engine;
using Exhibition.Networking.Core;
using Exhibition.Networking.Messages;
using Exhibition.Networking.Transports;

namespace Exhibition.Networking.Tests;

public sealed class SocketTransportTests : IDisposable
{
    // Generous: on a loaded machine a handshake can take seconds, and a limit only costs time when a test fails.
    private const int FrameLimit = 20000;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case has its own
    /// certificate file, even the tcp ones that do not use it.
    /// </summary>
    private readonly TestCertificate certificate = new();
    private readonly WorldGroup worlds = new(1f / 60f);
    private readonly List<IDisposable> owned = [];

    public static TheoryData<string> Kinds => ["tcp", "ws", "wss"];

    public void Dispose()
    {
        // Creation order puts a server ahead of its clients. The certificate goes last because the
        // transports were given its path.
        foreach (var item in owned)
        {
            item.Dispose();
        }

        certificate.Dispose();
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Batches_travel_both_ways_in_order(string kind)
    {
        var (server, transport) = StartServer(kind);
        var received = new List<string?>();
        server.RegisterHandler<NoteMessage>((connection, note) =>
        {
            received.Add(note.text);
            // Replies start only at the fiftieth note, so ten replies at the client also prove
            // that all fifty notes reached the server.
            if (received.Count == 50)
            {
                for (var i = 0; i < 10; i++)
                {
                    // 10 x 3000 bytes: more than one batch, so more than one frame.
                    connection.Send(new NoteMessage { text = i + new string('y', 2999) });
                }
            }
        });
        var back = new List<string?>();
        var client = AddClient(transport, c => c.RegisterHandler<NoteMessage>((_, note) => back.Add(note.text)));
        Assert.True(await worlds.RunUntilAsync(() => client.IsConnected, FrameLimit));

        for (var i = 0; i < 50; i++)
        {
            client.Send(new NoteMessage { text = "note " + i });
        }

        Assert.True(await worlds.RunUntilAsync(() => back.Count == 10, FrameLimit));
        Assert.Equal(Enumerable.Range(0, 50).Select(i => "note " + i), received);
        // The first character is the reply's number. This works because i stays within 0 to 9; a
        // tenth index would also begin with "1".
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), back.Select(t => t![..1]));
        Assert.True(server.Statistics.FramesSent >= 2);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Either_side_can_end_the_connection_and_the_other_hears_of_it(string kind)
    {
        var (server, transport) = StartServer(kind);
        var serverSideEnds = 0;
        server.Disconnected += _ => serverSideEnds++;
        var first = AddClient(transport);
        var order = new List<string?>();
        var second = AddClient(transport, c => c.RegisterHandler<NoteMessage>((_, note) => order.Add(note.text)));
        var secondEnded = false;
        second.Disconnected += () => secondEnded = true;
        // The server's own count is awaited as well, since the steps below depend on both
        // connections being listed there and not only on what the clients see.
        Assert.True(await worlds.RunUntilAsync(() => first.IsConnected && second.IsConnected && server.Connections.Count == 2, FrameLimit));

        first.Disconnect();
        // Once the server has counted the first ending, one connection is left, which the Single
        // call below needs, as it throws on any other number.
        Assert.True(await worlds.RunUntilAsync(() => serverSideEnds == 1, FrameLimit));

        // What the server sent before closing still arrives, then the end.
        var last = server.Connections.Values.Single();
        last.Send(new NoteMessage { text = "last words" });
        last.Disconnect();
        // Attached before another frame is run. Message and ending go into the same list, so the
        // comparison below checks their order and not just that both came.
        second.Disconnected += () => order.Add("ended");
        Assert.True(await worlds.RunUntilAsync(() => secondEnded, FrameLimit));
        Assert.Equal(["last words", "ended"], order);
        // An ending that the server began itself raises its Disconnected event too, which brings
        // the count to 2.
        Assert.True(await worlds.RunUntilAsync(() => serverSideEnds == 2, FrameLimit));
        Assert.Empty(server.Connections);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task The_connection_limit_refuses_the_extra_client(string kind)
    {
        var (server, transport) = StartServer(kind, s => s.MaxConnections = 1);
        var first = AddClient(transport);
        Assert.True(await worlds.RunUntilAsync(() => first.IsConnected, FrameLimit));

        var second = AddClient(transport);
        var secondEnded = false;
        second.Disconnected += () => secondEnded = true;
        // The refusal shows up as a Disconnected event on the client, not as an exception from
        // Connect.
        Assert.True(await worlds.RunUntilAsync(() => secondEnded, FrameLimit));
        Assert.True(first.IsConnected);
        Assert.Single(server.Connections);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Keep_alive_drops_a_silent_peer_and_keeps_a_live_client(string kind)
    {
        var (server, transport) = StartServer(kind, s =>
        {
            s.DisconnectInactiveConnections = true;
            s.DisconnectInactiveTimeout = 2f;
        });
        // With its own pings off, the client must owe its survival to the answers it gives.
        var live = AddClient(transport, c => c.PingInterval = 0);
        // A bare client transport without a NetworkClient above it. The test sends nothing through
        // it, so the server sees an open but silent connection.
        var dead = new RawPeer(transport.CreateClient(), "127.0.0.1");
        owned.Add(dead.Transport);
        Assert.True(await worlds.RunUntilAsync(() => live.IsConnected && dead.IsConnected && server.Connections.Count == 2, FrameLimit));

        Assert.True(await worlds.RunUntilAsync(() => dead.IsDisconnected, FrameLimit, millisecondsBetweenFrames: 2));

        // Well past the time-out, the client that only answers the server's probes is still there.
        await worlds.RunFramesAsync(300, millisecondsBetweenFrames: 2);
        // 300 frames at the group's step of 1/60 make 5 seconds, against a time-out of 2.
        Assert.True(live.IsConnected);
        Assert.Single(server.Connections);
    }

    /// <summary>
    /// The numbers are SslProtocols flags: 3072 is Tls12, 12288 is Tls13 and the lower ones are
    /// older protocols. Older flags are removed, so 3072 | 240 leaves Tls12 alone. Where nothing is
    /// left, as with 240 or 0, the result is both modern versions and not an empty set.
    /// </summary>
    [Theory]
    [InlineData(240, SslProtocols.Tls12 | SslProtocols.Tls13)]
    [InlineData(12 | 48 | 192 | 768, SslProtocols.Tls12 | SslProtocols.Tls13)]
    [InlineData(0, SslProtocols.Tls12 | SslProtocols.Tls13)]
    [InlineData(3072 | 240, SslProtocols.Tls12)]
    [InlineData(3072 | 12288 | 768, SslProtocols.Tls12 | SslProtocols.Tls13)]
    [InlineData(12288, SslProtocols.Tls13)]
    public void Tls_versions_before_1_2_are_never_enabled(int requested, SslProtocols expected)
    {
        Assert.Equal(expected, TlsPolicy.Sanitize((SslProtocols)requested));
    }

    [Fact]
    public async Task A_secure_client_refuses_a_server_whose_certificate_it_does_not_trust()
    {
        // The callback that accepts the test certificate is cleared before the client is created,
        // which leaves the client with the normal checks, and a self-signed certificate fails
        // those.
        var (_, transport) = StartServer("wss");
        ((WebSocketTransport)transport).serverCertificateValidation = null;
        var client = AddClient(transport);
        var errors = new List<string>();
        client.Error += errors.Add;

        // IsConnected is false during the handshake as well, so it could not tell a refusal from a
        // wait; Active falling can.
        Assert.True(await worlds.RunUntilAsync(() => !client.Active, FrameLimit));
        Assert.NotEmpty(errors);
    }

    private (NetworkServer Server, Transport Transport) StartServer(string kind, Action<NetworkServer>? configure = null)
    {
        // Any kind other than "tcp" gets a WebSocket transport, and only "wss" makes it secure.
        // The validation callback compares thumbprints, so just this test's own certificate passes
        // although no authority signed it.
        Transport transport = kind switch
        {
            "tcp" => new TcpTransport { listenAddress = "127.0.0.1" },
            _ => new WebSocketTransport
            {
                listenAddress = "127.0.0.1",
                secure = kind == "wss",
                certificatePath = certificate.Path,
                certificatePassword = certificate.Password,
                sslProtocols = (SslProtocols)240,
                serverCertificateValidation = (_, cert, _, _) => cert is X509Certificate2 c && c.Thumbprint == certificate.Thumbprint,
            },
        };
        var world = worlds.Add();
        var server = new NetworkServer(world, transport.CreateServer());
        // Runs before Start, so limits and time-outs are in force for the first connection.
        configure?.Invoke(server);
        server.Start();
        owned.Add(server);
        // The real port is known only after Start. Clients are created from this same transport
        // object and find the server through the value stored here.
        transport.port = (ushort)server.Port;
        return (server, transport);
    }

    private NetworkClient AddClient(Transport transport, Action<NetworkClient>? configure = null)
    {
        var world = worlds.Add();
        var client = new NetworkClient(world, transport.CreateClient());
        // Handlers are registered before Connect, so no early message can find them missing.
        configure?.Invoke(client);
        owned.Add(client);
        client.Connect(transport is WebSocketTransport { secure: true } ? "localhost" : "127.0.0.1");
        return client;
    }
}
