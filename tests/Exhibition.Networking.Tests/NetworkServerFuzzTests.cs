/*
 * Runs a server and two real clients on loopback sockets while six raw senders push 400 valid,
 * damaged or random frames at the same port. Setup connects the clients, spawns one avatar for
 * each and waits until both see both; only then does ValidFrames build samples around a live
 * object. Each turn of the loop passes a sample through Mutate, hands it to the next IAttacker and
 * steps the worlds, with a real client speaking every tenth turn. One seeded Random feeds both
 * Mutate and the senders, and every send is awaited, so it is never used by two at once.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Numerics;
using Exhibition.Engine.Logging;
using Exhibition.Networking.Core;
using Exhibition.Networking.Messages;
using Exhibition.Networking.Serialization;
using Exhibition.Networking.Transports;

namespace Exhibition.Networking.Tests;

/// <summary>
/// Random and mutated frames from raw sockets, a bounded number of them, while real clients stay connected:
/// the server must close the faulty connections only, and the real clients must keep talking.
/// </summary>
public sealed class NetworkServerFuzzTests
{
    /// <summary>
    /// Keep this a multiple of 10: the loop speaks at frames 0, 10, ... 390, which is 40 lines, and
    /// the assertions expect exactly FuzzFrames / 10. With 405 it would speak 41 times against an
    /// expected 40.
    /// </summary>
    private const int FuzzFrames = 400;
    /// <summary>
    /// Frames are dealt in turn, so each sender gets 66 or 67 of the 400 and has many occasions to
    /// reconnect after being cut off.
    /// </summary>
    private const int Attackers = 6;

    /// <summary>
    /// The seed fixes the sequence of random numbers, but not the whole run: a failed connect skips
    /// the draws that would have followed it, so socket timing can shift later choices.
    /// </summary>
    [Theory]
    [InlineData("tcp", 11)]
    [InlineData("ws", 23)]
    public async Task Garbage_from_raw_sockets_never_disturbs_the_real_clients(string kind, int seed)
    {
        using var log = Log.Capture();
        var random = new Random(seed);
        var worlds = new WorldGroup(1f / 60f);
        Transport transport = kind == "tcp" ? new TcpTransport { listenAddress = "127.0.0.1" } : new WebSocketTransport { listenAddress = "127.0.0.1" };
        using var server = new NetworkServer(worlds.Add(), transport.CreateServer());
        server.Start();
        // The port is read after Start and copied to the transport before any CreateClient, so the
        // clients come from a transport that holds the port the server really uses.
        transport.port = (ushort)server.Port;

        var clients = new List<NetworkClient>();
        var avatars = new List<TestAvatar>();
        for (var i = 0; i < 2; i++)
        {
            var client = new NetworkClient(worlds.Add(), transport.CreateClient());
            client.RegisterSpawnHandler(NetworkRig.AvatarAsset, _ => NetworkRig.BuildAvatar());
            client.Connect("127.0.0.1");
            clients.Add(client);
        }

        Assert.True(await worlds.RunUntilAsync(() => clients.All(c => c.IsConnected) && server.Connections.Count == 2, 3000));
        // Sorting by connection id ties the avatar names to the ids instead of to the enumeration
        // order of the collection.
        foreach (var (connection, index) in server.Connections.Values.OrderBy(c => c.ConnectionId).Select((c, i) => (c, i)))
        {
            var avatar = NetworkRig.BuildAvatar("player" + index);
            // The server's world was the first one added to the group, so index 0 is the server's.
            worlds.Worlds[0].Scenes.Persistent.Add(avatar);
            server.AddPlayerForConnection(connection, avatar);
        }

        clients.ForEach(c => c.Ready());
        Assert.True(await worlds.RunUntilAsync(() => clients.All(c => c.Spawned.Count == 2 && c.LocalPlayer is not null), 3000));
        avatars.AddRange(clients.Select(c => c.LocalPlayer!.SceneObject.GetComponent<TestAvatar>()!));
        // The samples carry the net id of the first client's avatar, so replayed commands and
        // poses name an object that exists but that the senders do not own.
        var samples = ValidFrames(clients[0]);

        var attackers = Enumerable.Range(0, Attackers).Select(_ => kind == "tcp" ? (IAttacker)new TcpAttacker(server.Port) : new WebSocketAttacker(server.Port)).ToList();
        try
        {
            // Taken before the storm and checked at the end to be below 40 in total, which shows
            // that the wait for 40 heard lines was not already satisfied at the start.
            var heardBefore = avatars.Select(a => NetworkRig.CopyOn(clients[1], a.NetId)!.Heard.Count).ToArray();
            for (var frame = 0; frame < FuzzFrames; frame++)
            {
                var attacker = attackers[frame % attackers.Count];
                await attacker.SendAsync(Mutate(random, samples), random);
                if (frame % 10 == 0)
                {
                    // The speakers alternate: frame 0 gives avatar 0, frame 10 avatar 1, frame 20
                    // avatar 0 again, so each says 20 lines.
                    avatars[frame / 10 % 2].Say("still here " + frame);
                }

                worlds.Step();
                // Real socket traffic moves outside the stepped worlds, so each turn leaves it a
                // little real time.
                await Task.Delay(1);
            }

            // Every line the real clients said during the storm reaches every real client.
            Assert.True(await worlds.RunUntilAsync(() => clients.All(c => avatars.Sum(a => NetworkRig.CopyOn(c, a.NetId)!.Heard.Count) >= FuzzFrames / 10), 3000));
            Assert.All(clients, c => Assert.True(c.IsConnected));
            Assert.True(server.Active);
            Assert.Equal(2, server.Spawned.Count);
            // The count is exact where the clients' check is only a minimum: one line accepted
            // from a raw sender would make it 41.
            Assert.Equal(FuzzFrames / 10, server.Spawned.Values.Sum(i => i.SceneObject.GetComponent<TestAvatar>()!.Said.Count));
            Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("failed", StringComparison.Ordinal));
            // Without at least one closed connection the storm would have proved nothing about
            // closing.
            Assert.Contains(log.Messages(LogLevel.Warning), m => m.StartsWith("Closing connection", StringComparison.Ordinal));
            Assert.True(heardBefore.Sum() < FuzzFrames / 10);
        }
        finally
        {
            // The senders go first, then the clients; the server and the log capture are released
            // after this block, when the method's using variables end.
            attackers.ForEach(a => a.Dispose());
            clients.ForEach(c => c.Dispose());
        }
    }

    /// <summary>Frames the real protocol uses, as starting points for mutation.</summary>
    private static List<byte[]> ValidFrames(NetworkClient client)
    {
        // Needs a spawned local player, hence the call after the spawn wait. The last sample joins
        // two messages in one frame, so damage can also fall behind a good message.
        var netId = client.LocalPlayer!.NetId;
        var args = new NetworkWriter();
        args.WriteString("hi");
        var animator = new NetworkWriter();
        animator.WriteVarUInt(1);
        animator.WriteByte(1);
        animator.WriteInt(StableHash.ParameterHash("Speed"));
        animator.WriteFloat(1.5f);
        return
        [
            Frames.Of(new PingMessage { clientTime = 1 }),
            Frames.Of(default(ReadyMessage)),
            Frames.Of(new CommandMessage { netId = netId, componentIndex = 0, functionId = StableHash.FunctionId("CmdSay"), args = args.ToArray() }),
            Frames.Of(new CommandMessage { netId = netId, componentIndex = 0, functionId = StableHash.FunctionId("CmdWhisper"), args = args.ToArray() }),
            Frames.Of(new TransformMessage { netId = netId, time = 2, position = Vector3.One, rotation = Quaternion.Identity }),
            Frames.Of(new AnimatorMessage { netId = netId, payload = animator.ToArray() }),
            [.. Frames.Of(new PingMessage()), .. Frames.Of(default(ReadyMessage))],
        ];
    }

    /// <summary>
    /// Picks one of five equally likely treatments: noise, truncation, overwritten bytes, appended
    /// bytes or no change. Upper bounds are exclusive, so noise has 1 to 63 bytes and a cut sample
    /// keeps at least one byte and loses at least one.
    /// </summary>
    private static byte[] Mutate(Random random, List<byte[]> samples)
    {
        var sample = samples[random.Next(samples.Count)];
        switch (random.Next(5))
        {
            case 0:
                var noise = new byte[random.Next(1, 64)];
                random.NextBytes(noise);
                return noise;
            case 1:
                return sample[..random.Next(1, sample.Length)];
            case 2:
                // Works on a copy because the samples serve all 400 frames, and damage written in
                // place would pile up. One to three bytes are overwritten; a draw may repeat a
                // position or a value.
                var flipped = (byte[])sample.Clone();
                for (var i = random.Next(1, 4); i > 0; i--)
                {
                    flipped[random.Next(flipped.Length)] = (byte)random.Next(256);
                }

                return flipped;
            case 3:
                var extra = new byte[random.Next(1, 32)];
                random.NextBytes(extra);
                return [.. sample, .. extra];
            default:
                return sample;
        }
    }

    private interface IAttacker : IDisposable
    {
        /// <summary>
        /// Implementations swallow the socket errors that a cut connection causes, so being thrown
        /// out by the server does not end the test.
        /// </summary>
        Task SendAsync(byte[] frame, Random random);
    }

    /// <summary>Sends length-prefixed frames, sometimes with a lying length, sometimes bare bytes; reconnects when cut off.</summary>
    private sealed class TcpAttacker(int port) : IAttacker
    {
        private Socket? socket;

        public async Task SendAsync(byte[] frame, Random random)
        {
            try
            {
                socket ??= await Connect();
                var prefix = new byte[4];
                // About one frame in ten announces a random non-negative length. TCP keeps no
                // message boundaries, so a false length also misplaces whatever this socket sends
                // next.
                var length = random.Next(10) == 0 ? random.Next() : frame.Length;
                BinaryPrimitives.WriteInt32LittleEndian(prefix, length);
                // About one in eight goes out without its prefix, so a reader expecting a length
                // takes the frame's own first four bytes for it.
                var bytes = random.Next(8) == 0 ? frame : [.. prefix, .. frame];
                await socket.SendAsync(bytes, SocketFlags.None);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // The failed frame is lost, not retried; clearing the field makes the next call
                // connect again. Other exception types pass through and fail the test.
                socket?.Dispose();
                socket = null;
            }
        }

        public void Dispose() => socket?.Dispose();

        private async Task<Socket> Connect()
        {
            var s = new Socket(SocketType.Stream, ProtocolType.Tcp);
            await s.ConnectAsync("127.0.0.1", port);
            return s;
        }
    }

    /// <summary>Sends binary and text WebSocket messages, and now and then a raw socket with a broken handshake.</summary>
    private sealed class WebSocketAttacker(int port) : IAttacker
    {
        private ClientWebSocket? socket;

        public async Task SendAsync(byte[] frame, Random random)
        {
            try
            {
                // About one call in twelve leaves the frame and the current WebSocket alone and
                // sends an upgrade request without the key header that a WebSocket handshake
                // requires.
                if (random.Next(12) == 0)
                {
                    using var bare = new Socket(SocketType.Stream, ProtocolType.Tcp);
                    await bare.ConnectAsync("127.0.0.1", port);
                    await bare.SendAsync("GET / HTTP/1.1\r\nUpgrade: nonsense\r\n\r\n"u8.ToArray(), SocketFlags.None);
                    return;
                }

                // Matches null as well as any state but Open. A ClientWebSocket cannot connect a
                // second time, so a new one replaces it.
                if (socket is not { State: WebSocketState.Open })
                {
                    socket?.Dispose();
                    socket = new ClientWebSocket();
                    await socket.ConnectAsync(new Uri("ws://127.0.0.1:" + port + "/"), CancellationToken.None);
                }

                var type = random.Next(15) == 0 ? WebSocketMessageType.Text : WebSocketMessageType.Binary;
                await socket.SendAsync(frame, type, endOfMessage: true, CancellationToken.None);
            }
            catch (Exception e) when (e is WebSocketException or SocketException or ObjectDisposedException or IOException)
            {
                socket?.Dispose();
                socket = null;
            }
        }

        public void Dispose() => socket?.Dispose();
    }
}
