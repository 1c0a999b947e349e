/*
 * Checks how the server treats broken frames, sign-in, connection limits, message budgets,
 * inactivity and the order of a disconnect, all over an in-memory network. NetworkRig holds the
 * server and the ordinary clients, while a RawPeer sends hand-made bytes that a real client would
 * not produce. Nothing moves by itself: a test sends, advances the rig's worlds by a number of
 * frames, and then reads connection state, events or captured log lines. Time limits are therefore
 * tested by counting frames. Server settings and handlers go in through the callback given to the
 * rig.
 */
using Exhibition.Engine.Logging;
using Exhibition.Networking.Core;
using Exhibition.Networking.Messages;
using Exhibition.Networking.Serialization;
using Exhibition.Networking.Transports;

namespace Exhibition.Networking.Tests;

public sealed class NetworkServerTests
{
    /// <summary>
    /// Each case breaks a different step of reading: message id, then a variable-length size, then
    /// the body. The bytes 250, 0x70, 0x11, 0x01 announce 70000; 249 promises two more size bytes
    /// that never come; 10 claims ten body bytes where two follow. In the string case 0x02, 0x80 is
    /// the little-endian prefix 32770, which stands for 32769 bytes because the prefix is the
    /// length plus one.
    /// </summary>
    public static TheoryData<string, byte[]> BadFrames => new()
    {
        { "header cut short", [1] },
        { "length beyond the message limit", [.. BitConverter.GetBytes(MessageId<PingMessage>.Value), 250, 0x70, 0x11, 0x01] },
        { "length cut short", [.. BitConverter.GetBytes(MessageId<PingMessage>.Value), 249] },
        { "length beyond the frame", [.. BitConverter.GetBytes(MessageId<PingMessage>.Value), 10, 1, 2] },
        { "unknown id", Frames.Raw(0xBEEF, [1, 2, 3]) },
        { "shorter than its fields", Frames.Raw(MessageId<PingMessage>.Value, [1, 2]) },
        { "string length beyond its limit", Frames.Raw(MessageId<NoteMessage>.Value, [0x02, 0x80, 0x41]) },
        { "good message then garbage", [.. Frames.Of(new PingMessage()), 0xFF] },
        { "frame beyond the frame limit", new byte[NetworkLimits.MaxFrameBytes + 1] },
    };

    [Theory]
    [MemberData(nameof(BadFrames))]
    public void A_bad_frame_closes_only_its_connection(string _, byte[] frame)
    {
        using var log = Log.Capture();
        // The note handler makes NoteMessage a known id that needs no sign-in, so the oversized
        // string is refused for its content and not for its id.
        using var rig = new NetworkRig(server => server.RegisterHandler<NoteMessage>((_, _) => { }, requireAuthentication: false));
        // The honest client must be added first: the raw peer then becomes connection 2, the
        // number the log assertion looks for.
        var honest = rig.AddReadyClient();
        var raw = new RawPeer(new MemoryClientTransport(rig.Network, rig.Server.Port), "raw");
        rig.Worlds.RunFrames(2);
        // Confirms that the raw peer was really accepted, so its later disconnect can only come
        // from the bad frame.
        Assert.Equal(2, rig.Server.Connections.Count);

        raw.Send(frame);
        rig.Worlds.RunFrames(2);

        Assert.True(raw.IsDisconnected);
        Assert.Single(rig.Server.Connections);
        Assert.True(honest.IsConnected);
        Assert.True(rig.Server.Active);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.StartsWith("Closing connection(2)", StringComparison.Ordinal));

        // A ping has to bring frames back, which shows that the server still serves the honest
        // client and has not merely kept it listed.
        var before = honest.Statistics.FramesReceived;
        honest.Send(new PingMessage());
        rig.Worlds.RunFrames(2);
        Assert.True(honest.Statistics.FramesReceived > before);
    }

    [Fact]
    public void An_accepted_connection_is_reported_once_authenticated()
    {
        var connected = new List<NetworkConnection>();
        using var rig = new NetworkRig(server =>
        {
            server.Authenticator = new TestAuthenticator();
            server.Connected += connected.Add;
        });

        var authenticator = new TestAuthenticator("good");
        var client = rig.AddClient(c => c.Authenticator = authenticator);

        // Exactly one answer is expected; a second one would fail the comparison just as a refusal
        // would.
        Assert.Equal([true], authenticator.Answers);
        Assert.True(client.IsConnected);
        Assert.Single(connected);
        Assert.True(connected[0].IsAuthenticated);
    }

    [Fact]
    public void A_refused_connection_gets_its_answer_and_closes_after_the_delay_without_being_reported()
    {
        // All three server events write to one list, so the final comparison with a lone "closed"
        // also proves that neither Connected nor Disconnected was raised for the refused peer.
        var events = new List<string>();
        using var rig = new NetworkRig(server =>
        {
            server.Authenticator = new TestAuthenticator();
            server.Connected += _ => events.Add("connected");
            server.Disconnected += _ => events.Add("disconnected");
            server.ConnectionClosed += _ => events.Add("closed");
        });

        // A client that ignores the refusal, so only the server's delayed close ends it.
        var raw = new RawPeer(new MemoryClientTransport(rig.Network, rig.Server.Port), "raw");
        raw.Send(Frames.Of(new HelloMessage { name = "bad" }));
        rig.Worlds.RunFrames(2);
        // The one frame received is the refusal, delivered while the connection is still open.
        Assert.Equal(1, raw.FramesReceived);

        // The two checks bracket the delay: the peer is still connected 42 frames after its hello
        // and gone by frame 57. A change to the delay or to the rig's frame length must keep it
        // between those counts.
        rig.Worlds.RunFrames(40);
        Assert.False(raw.IsDisconnected);
        rig.Worlds.RunFrames(15);
        Assert.True(raw.IsDisconnected);
        Assert.Equal(["closed"], events);
        Assert.Empty(rig.Server.Connections);
    }

    [Fact]
    public void A_message_that_needs_authentication_closes_an_unauthenticated_connection()
    {
        using var rig = new NetworkRig(server => server.Authenticator = new TestAuthenticator());
        var raw = new RawPeer(new MemoryClientTransport(rig.Network, rig.Server.Port), "raw");
        rig.Worlds.RunFrames(1);

        // The ping goes first to show that an unauthenticated peer may send some messages; the
        // close that follows is then due to the ready message and not to sending as such.
        raw.Send(Frames.Of(new PingMessage()));
        rig.Worlds.RunFrames(2);
        Assert.False(raw.IsDisconnected);

        raw.Send(Frames.Of(default(ReadyMessage)));
        rig.Worlds.RunFrames(2);
        Assert.True(raw.IsDisconnected);
    }

    [Fact]
    public void Connections_beyond_the_limit_are_refused_and_the_others_stay()
    {
        using var rig = new NetworkRig(server => server.MaxConnections = 2);
        var a = rig.AddClient();
        var b = rig.AddClient();
        // Created without connecting so that the Disconnected handler is in place before the
        // refusal can arrive.
        var c = rig.AddClient(connect: false);
        var disconnected = false;
        c.Disconnected += () => disconnected = true;

        c.Connect("memory");
        rig.Worlds.RunFrames(3);

        Assert.True(disconnected);
        Assert.True(a.IsConnected && b.IsConnected);
        Assert.Equal(2, rig.Server.Connections.Count);
    }

    [Fact]
    public void A_connection_that_never_asks_to_sign_in_is_closed_at_the_deadline_but_one_waiting_for_its_answer_is_not()
    {
        using var log = Log.Capture();
        using var rig = new NetworkRig(server =>
        {
            server.Authenticator = new TestAuthenticator();
            server.SignInTimeout = 1f;
        });
        var idle = new RawPeer(new MemoryClientTransport(rig.Network, rig.Server.Port), "idle");
        // The name "wait" leaves the sign-in without an answer, so this peer has asked but stays
        // unauthenticated past the deadline.
        var waiting = new RawPeer(new MemoryClientTransport(rig.Network, rig.Server.Port), "waiting");
        var visitor = rig.AddClient(c => c.Authenticator = new TestAuthenticator("good"));
        waiting.Send(Frames.Of(new HelloMessage { name = "wait" }));

        // Pings keep a connection alive for the inactivity rule, but they are no sign-in.
        for (var frame = 0; frame < 40; frame++)
        {
            idle.Send(Frames.Of(new PingMessage()));
            rig.Worlds.Step();
        }

        // Forty frames lie within the one-second deadline and sixty beyond it, so the idle peer
        // must survive this check and fail the next.
        Assert.False(idle.IsDisconnected);
        rig.Worlds.RunFrames(20);

        Assert.True(idle.IsDisconnected);
        Assert.False(waiting.IsDisconnected);
        Assert.True(visitor.IsConnected);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("did not ask to sign in within 1 seconds", StringComparison.Ordinal));
    }

    [Fact]
    public void Idle_connections_can_never_fill_the_server_a_visitor_still_gets_in_and_a_waiting_sign_in_keeps_its_place()
    {
        using var rig = new NetworkRig(server =>
        {
            server.Authenticator = new TestAuthenticator();
            server.MaxConnections = 20;
            server.MaxPendingConnections = 8;
        });
        var waiting = new RawPeer(new MemoryClientTransport(rig.Network, rig.Server.Port), "waiting");
        waiting.Send(Frames.Of(new HelloMessage { name = "wait" }));
        // Together with the waiting peer this makes 21 arrivals, more than MaxConnections allows,
        // so the visitor can only get in if idle ones are removed.
        var idle = Enumerable.Range(0, 20).Select(i => new RawPeer(new MemoryClientTransport(rig.Network, rig.Server.Port), "idle")).ToList();
        rig.Worlds.RunFrames(3);

        // Nine is the eight pending places plus the waiting peer, which no longer counts as
        // pending once it has asked to sign in. Connections being closed may still be listed,
        // hence the filter.
        Assert.Equal(9, rig.Server.Connections.Values.Count(c => !c.IsClosing));
        var visitor = rig.AddClient(c => c.Authenticator = new TestAuthenticator("good"));
        // A second wave arrives after the visitor has signed in, to show that new idle peers push
        // out older idle ones and touch neither the visitor nor the waiting peer.
        idle.AddRange(Enumerable.Range(0, 20).Select(i => new RawPeer(new MemoryClientTransport(rig.Network, rig.Server.Port), "idle")));
        rig.Worlds.RunFrames(3);

        Assert.True(visitor.IsConnected);
        Assert.False(waiting.IsDisconnected);
        Assert.Equal(8, rig.Server.Connections.Values.Count(c => !c.IsClosing && !c.IsAuthenticated && !c.SignInRequested));
        Assert.True(idle.Take(20).All(p => p.IsDisconnected), "the oldest idle connections made room");
    }

    [Fact]
    public void Many_visitors_asking_to_sign_in_at_once_all_wait_for_their_answer()
    {
        using var rig = new NetworkRig(server =>
        {
            server.Authenticator = new TestAuthenticator();
            server.MaxPendingConnections = 4;
        });
        var waiting = new List<RawPeer>();
        for (var i = 0; i < 12; i++)
        {
            var peer = new RawPeer(new MemoryClientTransport(rig.Network, rig.Server.Port), "waiting");
            peer.Send(Frames.Of(new HelloMessage { name = "wait" }));
            waiting.Add(peer);
            // Stepping after every hello lets each peer ask before the next one arrives, so the
            // twelve never compete for the four pending places.
            rig.Worlds.Step();
        }

        rig.Worlds.RunFrames(3);

        Assert.All(waiting, p => Assert.False(p.IsDisconnected));
    }

    [Fact]
    public void Nothing_a_flooding_owner_sent_in_the_tick_it_was_cut_off_is_relayed()
    {
        using var rig = new NetworkRig(server => server.MaxMessagesPerSecond = 100);
        var watcher = rig.AddReadyClient();
        var (flooder, avatar) = rig.AddRawOwner("flooder");
        rig.Worlds.RunFrames(3);
        // The watcher must already hold a copy of the avatar; otherwise the absence of relayed
        // poses would prove nothing.
        Assert.NotNull(NetworkRig.CopyOn(watcher, avatar.NetId));
        var before = watcher.Statistics.MessagesReceivedOf<TransformMessage>();

        // One frame of 150 samples: the first ones are within the budget, the rest cut the sender off.
        flooder.Send([.. Enumerable.Range(1, 150).SelectMany(i => Frames.Of(new TransformMessage
        {
            netId = avatar.NetId,
            time = i * 0.01,
            position = new System.Numerics.Vector3(i, 0, 0),
            rotation = System.Numerics.Quaternion.Identity,
        }))]);
        rig.Worlds.RunFrames(3);

        Assert.True(flooder.IsDisconnected);
        Assert.True(watcher.IsConnected);
        // The count must not move at all: even the samples that were within the budget of 100 are
        // withheld once the same tick ends in a cut-off.
        Assert.Equal(before, watcher.Statistics.MessagesReceivedOf<TransformMessage>());
    }

    [Fact]
    public void A_malformed_animator_message_closes_its_connection_like_any_malformed_message()
    {
        using var log = Log.Capture();
        using var rig = new NetworkRig();
        // The sender owns the avatar, so the message cannot be turned away for ownership and the
        // payload itself is what gets judged.
        var (owner, avatar) = rig.AddRawOwner("owner");

        // In the variable-length format a first byte of 255 announces eight more bytes, and only
        // two follow.
        owner.Send(Frames.Of(new AnimatorMessage { netId = avatar.NetId, payload = new byte[] { 0xFF, 0xFF, 0xFF } }));
        rig.Worlds.RunFrames(3);

        Assert.True(owner.IsDisconnected);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("AnimatorMessage is malformed", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each case passes one budget of the test below: 600 messages against 500, and three notes of
    /// over 3000 bytes each, more than 9000 in total, against 8192. Three messages are far below
    /// the message budget, so only the byte budget can stop the second case.
    /// </summary>
    public static TheoryData<string, byte[]> FloodFrames => new()
    {
        { "too many messages", Frames.Repeat(Frames.Of(new PingMessage()), 600) },
        { "too many bytes", Frames.Repeat(Frames.Of(new NoteMessage { text = new string('x', 3000) }), 3) },
    };

    [Theory]
    [MemberData(nameof(FloodFrames))]
    public void A_flooding_connection_is_cut_off_at_its_budget(string _, byte[] frame)
    {
        using var rig = new NetworkRig(server =>
        {
            server.MaxMessagesPerSecond = 500;
            server.MaxBytesPerSecond = 8 * 1024;
            // Keeps the notes from being refused as an unknown message, which would also
            // disconnect the peer and hide a byte budget that did not work.
            server.RegisterHandler<NoteMessage>((_, _) => { }, requireAuthentication: false);
        });
        var honest = rig.AddReadyClient();
        var raw = new RawPeer(new MemoryClientTransport(rig.Network, rig.Server.Port), "raw");
        rig.Worlds.RunFrames(1);

        raw.Send(frame);
        rig.Worlds.RunFrames(2);

        Assert.True(raw.IsDisconnected);
        Assert.True(honest.IsConnected);
    }

    [Fact]
    public void An_honest_client_stays_within_the_budget()
    {
        // No settings are passed, so this measures ordinary play, a move and a spoken line in
        // every frame, against the default budgets.
        using var rig = new NetworkRig();
        var client = rig.AddReadyClient();
        var avatar = rig.SpawnPlayer(rig.ServerConnectionOf(0), "Alice");
        var copy = NetworkRig.CopyOn(client, avatar.NetId)!;

        for (var i = 0; i < 200; i++)
        {
            copy.Transform.Position = new System.Numerics.Vector3(i * 0.1f, 0, 0);
            copy.Say("line " + i);
            rig.Worlds.Step();
        }

        rig.Worlds.RunFrames(2);
        Assert.True(client.IsConnected);
        // Checks that no line was lost, since staying connected alone would not reveal dropped
        // commands.
        Assert.Equal(200, avatar.Said.Count);
    }

    [Fact]
    public void Inactivity_drops_a_dead_connection_but_not_a_live_client_that_answers_the_probes()
    {
        using var rig = new NetworkRig(server =>
        {
            server.DisconnectInactiveConnections = true;
            server.DisconnectInactiveTimeout = 1f;
        });

        // The live client sends nothing of its own: no pings, no messages; it only answers the server.
        var live = rig.AddClient(c => c.PingInterval = 0);
        var dead = new RawPeer(new MemoryClientTransport(rig.Network, rig.Server.Port), "dead");

        // Sixty frames already exceed one second, so 200 exceed the timeout more than three times
        // and the live client has to keep answering, not just once.
        rig.Worlds.RunFrames(200);

        Assert.True(dead.IsDisconnected);
        Assert.True(live.IsConnected);
        Assert.Single(rig.Server.Connections);
    }

    [Fact]
    public void A_disconnect_is_delivered_after_what_was_sent_before_it()
    {
        using var rig = new NetworkRig();
        var notes = new List<string?>();
        var order = new List<string>();
        var client = rig.AddClient(c => c.RegisterHandler<NoteMessage>((_, note) =>
        {
            notes.Add(note.text);
            order.Add("note");
        }));
        client.Disconnected += () => order.Add("disconnected");

        var connection = rig.ServerConnectionOf(0);
        connection.Send(new NoteMessage { text = "bye" });
        // Called with no frame run after Send, so both the note and the close are pending in the
        // same tick; a close that overtook the queue would lose the note.
        connection.Disconnect();
        rig.Worlds.RunFrames(2);

        Assert.Equal(["bye"], notes);
        Assert.Equal(["note", "disconnected"], order);
    }

    [Fact]
    public void A_message_that_cannot_be_written_is_not_sent_and_the_connection_stays()
    {
        using var log = Log.Capture();
        using var rig = new NetworkRig();
        var client = rig.AddClient();

        // One byte too many: the length prefix stores the size plus one, so the longest string
        // allowed is MaxStringBytes - 1. Send reports the failure by returning false and logging
        // an error, and the caller sees no exception.
        var sent = rig.ServerConnectionOf(0).Send(new NoteMessage { text = new string('x', NetworkLimits.MaxStringBytes) });
        rig.Worlds.RunFrames(2);

        Assert.False(sent);
        Assert.True(client.IsConnected);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("The message NoteMessage was not sent", StringComparison.Ordinal));
    }
}
