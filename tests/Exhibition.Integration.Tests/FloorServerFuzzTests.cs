/*
 * Puts a running floor server under hostile or excessive traffic and checks that ordinary visitors
 * keep their connection, avatar and position updates. The first test opens raw sockets beside two
 * joined clients and sends frames derived from well-formed samples: ValidFrames builds the samples
 * through Frame, Frames distorts them, and Attack sends them. The other two tests misuse a client
 * that has already signed in, once by flooding and once by repeating its user record. The test
 * method steps the server itself, so the raw sockets work in tasks while it runs frames.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Numerics;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Net;
using Exhibition.Networking.Messages;
using Exhibition.Networking.Serialization;

namespace Exhibition.Integration.Tests;

/// <summary>
/// Random and mutated frames from raw sockets at a running floor server while two signed-in visitors walk:
/// every bad peer is cut off, and the visitors, their avatars and the count stay as they were.
/// </summary>
public sealed class FloorServerFuzzTests
{
    /// <summary>
    /// 24 peers with 40 frames each make at most 960 frames a run; a peer that is cut off early
    /// sends fewer.
    /// </summary>
    private const int Peers = 24;
    private const int FramesPerPeer = 40;

    /// <summary>
    /// The seed fixes the generated frames, so a failing case can be repeated with the same bytes,
    /// though not with the same timing.
    /// </summary>
    [Theory]
    [InlineData(TranporterType.Tcp, 11)]
    [InlineData(TranporterType.WebSocket, 12)]
    public async Task Bad_peers_are_cut_off_and_real_visitors_are_not_disturbed(TranporterType kind, int seed)
    {
        await using var floor = await FloorHarness.StartAsync(kind);
        var a = await floor.JoinAsync(FloorHarness.VisitorEmail(0));
        var b = await floor.JoinAsync(FloorHarness.VisitorEmail(1));
        var random = new Random(seed);
        var samples = ValidFrames();
        var port = floor.Server.Manager.ServerPort;

        // Frames runs on the test's own thread for one peer after another, so the shared Random is
        // not used concurrently and its sequence stays repeatable. ToList is needed because the
        // loop below enumerates attacks repeatedly, and a lazy query would open new sockets each
        // time.
        var attacks = Enumerable.Range(0, Peers).Select(i => Attack(kind, port, Frames(random, samples, FramesPerPeer))).ToList();
        var walk = 0f;
        // The server moves on only as this loop runs frames, so the loop must go on until the last
        // attack has ended. The first visitor walks 0.1 a frame meanwhile, to keep position
        // traffic flowing.
        while (attacks.Any(t => !t.IsCompleted))
        {
            walk += 0.1f;
            a.Avatar!.Transform.Position = new Vector3(walk, 0, 0);
            await floor.RunFramesAsync(1);
        }

        // Attack swallows the errors of a broken connection; this rethrows other failures, which
        // would otherwise pass unseen.
        await Task.WhenAll(attacks);
        // Two connections are the two visitors. A peer may have been cut off or have closed after
        // its last frame; in both cases the server must drop it within 15 s, which is 450 frames.
        Assert.True(await floor.RunUntilAsync(() => floor.Server.Manager.Server!.Connections.Count == 2, floor.FramesFor(15)), "a bad peer is still connected");

        // The walk ran along positive x with z at 0, so a copy found at (-7, 0, 3) must have
        // received this new position and cannot be showing an old one.
        var target = new Vector3(-7, 0, 3);
        a.Avatar!.Transform.Position = target;
        Assert.True(await floor.RunUntilAsync(() => Vector3.Distance(b.CopyOf(FloorHarness.VisitorId(0))!.Transform.Position, target) < 0.01f), "positions stopped flowing");
        Assert.True(a.Manager.IsClientConnected && b.Manager.IsClientConnected);
        Assert.Equal(2, floor.Server.Manager.UserCount);
        Assert.Equal(2, floor.Server.Avatars.Count());
    }

    [Fact]
    public async Task A_signed_in_client_that_floods_is_cut_off_and_the_others_stay()
    {
        await using var floor = await FloorHarness.StartAsync(TranporterType.WebSocket);
        var calm = await floor.JoinAsync(FloorHarness.VisitorEmail(0));
        var flooder = await floor.JoinAsync(FloorHarness.VisitorEmail(1));

        // At most 60 frames of 200 calls, so 12,000 in all; the loop stops early once the client
        // sees itself disconnected.
        for (var frame = 0; frame < 60 && flooder.Manager.IsClientConnected; frame++)
        {
            for (var i = 0; i < 200; i++)
            {
                // The avatar can disappear together with the connection, hence the
                // null-conditional call.
                flooder.Avatar?.ShowAdminMessageClient("nottoken", "spam");
            }

            await floor.RunFramesAsync(1);
        }

        Assert.True(await floor.RunUntilAsync(() => floor.Server.Manager.UserCount == 1), "the flooding client was not cut off");
        Assert.True(calm.Manager.IsClientConnected);
        // Single also fails if the flooder's avatar was left behind, and the id shows that the
        // remaining one is the calm visitor's.
        Assert.Equal(FloorHarness.VisitorId(0), floor.Server.Avatars.Single().data!.userInfo.userID);
    }

    [Fact]
    public async Task A_second_user_record_on_one_connection_gives_no_second_avatar()
    {
        await using var floor = await FloorHarness.StartAsync();
        var client = await floor.JoinAsync(FloorHarness.VisitorEmail(0));

        // JoinAsync has already led to an avatar, so this is a repeat. The 2 s of frames that
        // follow give a second avatar time to appear, without which its absence would prove
        // nothing.
        client.Manager.Client!.Send(client.UserData.ToNetworkUserData());
        await floor.RunFramesAsync(floor.FramesFor(2));

        Assert.Single(floor.Server.Avatars);
        // The repeated record must be ignored and not punished: the client stays connected.
        Assert.True(client.Manager.IsClientConnected);
    }

    /// <summary>Well-formed messages to mutate: a sign-in, a user record, a ready, a command.</summary>
    private static List<byte[]> ValidFrames()
    {
        var record = new NetworkUserData(new AvatarCustomization(1, 2, 3, 4, 5, 6, 7), new UserInfo(21, "x", "e", "i", "c", "p", "q", "token", 2, false, false));
        return
        [
            Frame(new AuthRequestMessage { username = "x", userID = 21, token = "token" }),
            Frame(record),
            Frame(default(ReadyMessage)),
            Frame(new CommandMessage { netId = 1, componentIndex = 0, functionId = StableHash.FunctionId(AvatarNetwork.CmdDisconnectUserName), args = new byte[] { 1, 0 } }),
        ];
    }

    /// <summary>
    /// Lays out a frame as the id in two bytes, the payload length as a variable-length integer,
    /// then the payload. The payload is written to its own buffer first because its length has to
    /// precede it. T must be the concrete message type, since the id is looked up by T.
    /// </summary>
    private static byte[] Frame<T>(T message)
        where T : INetworkMessage
    {
        var payload = new NetworkWriter(256);
        message.Serialize(payload);
        var frame = new NetworkWriter(256);
        frame.WriteUShort(MessageId<T>.Value);
        frame.WriteVarUInt((ulong)payload.Position);
        frame.WriteBytes(payload.WrittenSpan);
        return frame.WrittenSpan.ToArray();
    }

    private static List<byte[]> Frames(Random random, List<byte[]> samples, int count)
    {
        var frames = new List<byte[]>();
        for (var i = 0; i < count; i++)
        {
            // Drawn even when the frame is purely random and the sample goes unused; moving this
            // line would change the bytes that a given seed produces.
            var sample = samples[random.Next(samples.Count)];
            // The index cycles through four kinds, so 40 frames hold ten of each: 1 to 299 random
            // bytes, a sample with changed bytes, a sample cut short, and a sample followed by 1
            // to 39 stray bytes. The cut keeps at least one byte and always loses at least one,
            // because Next excludes its upper bound.
            byte[] frame = (i % 4) switch
            {
                0 => RandomBytes(random, random.Next(1, 300)),
                1 => Mutate(random, sample),
                2 => sample[..Math.Max(1, random.Next(sample.Length))],
                _ => [.. sample, .. RandomBytes(random, random.Next(1, 40))],
            };
            frames.Add(frame);
        }

        return frames;
    }

    private static byte[] RandomBytes(Random random, int length)
    {
        var bytes = new byte[length];
        random.NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Overwrites one to three positions in a copy, so the shared sample stays well formed for
    /// later frames. A position may be hit twice or receive the value it already had.
    /// </summary>
    private static byte[] Mutate(Random random, byte[] sample)
    {
        var copy = (byte[])sample.Clone();
        for (var flips = random.Next(1, 4); flips > 0; flips--)
        {
            copy[random.Next(copy.Length)] = (byte)random.Next(256);
        }

        return copy;
    }

    /// <summary>Sends the frames until the server cuts the peer off, then closes; bounded by the frame count and a time limit.</summary>
    private static async Task Attack(TranporterType kind, int port, List<byte[]> frames)
    {
        // This limit is wall-clock time, not harness frames. It keeps a stuck socket from holding
        // the frame loop of the test open forever.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            if (kind == TranporterType.Tcp)
            {
                using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                await socket.ConnectAsync("127.0.0.1", port, limit.Token);
                foreach (var frame in frames)
                {
                    // TCP is a plain byte stream, so each frame is preceded by its length in four
                    // little-endian bytes: 299 is sent as 2B 01 00 00. WebSocket marks the end of
                    // a message itself and needs no such header.
                    var header = new byte[4];
                    BinaryPrimitives.WriteInt32LittleEndian(header, frame.Length);
                    await socket.SendAsync(header, limit.Token);
                    await socket.SendAsync(frame, limit.Token);
                }
            }
            else
            {
                using var socket = new ClientWebSocket();
                await socket.ConnectAsync(new Uri("ws://127.0.0.1:" + port + "/"), limit.Token);
                foreach (var frame in frames)
                {
                    await socket.SendAsync(frame, WebSocketMessageType.Binary, endOfMessage: true, limit.Token);
                }
            }
        }
        catch (Exception e) when (e is SocketException or WebSocketException or OperationCanceledException or IOException)
        {
            // Cut off by the server: what the test expects of a bad peer.
        }
    }
}
