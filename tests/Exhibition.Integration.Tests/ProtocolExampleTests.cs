/*
 * Plays real client and server traffic and compares the raw frames, byte for byte, with the hex
 * examples in protocol.md. The first test reads a sign-in off a loopback TCP socket, where a
 * four-byte length precedes the body. The second runs both ends in memory and picks frames out of
 * a RecordingClientTransport. Both finish in AssertExample, which parses the rows under a heading
 * and reports the first difference. After each send the tests run the worlds for some frames
 * before they look at the bytes.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Autofac;
using Exhibition.App;
using Exhibition.Engine.Objects;
using Exhibition.Net;
using Exhibition.Networking.Core;
using Exhibition.Networking.Messages;
using Exhibition.Networking.Transports;

namespace Exhibition.Integration.Tests;

/// <summary>
/// The worked examples of docs/protocol.md are the bytes our own client and server put on the wire: a sign-in
/// read off a real TCP socket, a spawn and a position update taken from the in-memory transport.
/// </summary>
public sealed class ProtocolExampleTests
{
    /// <summary>
    /// A quarter turn about Y takes +Z to +X; as a quaternion it is about (0, 0.7071, 0, 0.7071).
    /// </summary>
    private static readonly Quaternion FacingPlusX = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

    [Fact]
    public async Task The_sign_in_example_is_what_the_client_sends_over_tcp()
    {
        // Port 0 lets the system pick a free port, which can be read back from LocalEndpoint only
        // once the listener has started.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var worlds = new WorldGroup(1f / 30f);
        var world = worlds.Add();
        var agent = new ActionAgent(world.Clock);
        world.CreatePersistentObject("ActionAgent").AddComponent(agent);
        var transport = new TcpTransport { port = (ushort)((IPEndPoint)listener.LocalEndpoint).Port }.CreateClient();
        // The test reads one frame and takes it for the sign-in, so nothing may be sent ahead of
        // it. Name, id and token are part of the documented bytes.
        using var client = new NetworkClient(world, transport)
        {
            PingInterval = 0,
            Authenticator = new Authenticator(agent) { username = "Mona Mock", userID = 12, token = "dev-mock-client-12-token" },
        };

        client.Connect("127.0.0.1");
        // The accept is polled rather than awaited at once, because the worlds have to keep
        // running for the client to get on with connecting.
        var accepting = listener.AcceptSocketAsync();
        Assert.True(await worlds.RunUntilAsync(() => accepting.IsCompleted, 300), "the client did not connect");
        using var socket = await accepting;
        var header = new byte[4];
        var reading = ReadExactlyAsync(socket, header);
        Assert.True(await worlds.RunUntilAsync(() => reading.IsCompleted, 300), "the client sent nothing");
        // Already complete here; the await is what rethrows a failed read, which IsCompleted alone
        // would hide.
        await reading;
        // The length counts the body without its own four bytes: on a little-endian machine 2A 00
        // 00 00 means 42 more bytes.
        var body = new byte[BitConverter.ToInt32(header)];
        var rest = ReadExactlyAsync(socket, body);
        Assert.True(await worlds.RunUntilAsync(() => rest.IsCompleted, 300), "the frame was cut short");
        await rest;

        AssertExample("### A sign-in", [.. header, .. body]);
    }

    [Fact]
    public void The_answer_spawn_and_position_examples_are_what_server_and_client_send()
    {
        using var container = new ContainerBuilder().Build();
        using var rig = new MemoryNetworkRig();
        var world = rig.Worlds.Add();
        var wire = new RecordingClientTransport(new MemoryClientTransport(rig.Network, rig.Server.Port));
        using var client = new NetworkClient(world, wire) { PingInterval = 0 };
        // Only the bytes are under test, so the client builds a bare object with an identity
        // instead of a full avatar.
        client.RegisterSpawnHandler(AvatarTemplate.AssetId, _ =>
        {
            var bare = new SceneObject("avatar copy");
            bare.AddComponent(new NetworkIdentity());
            return bare;
        });
        client.Connect("memory");
        Assert.True(rig.Worlds.RunUntil(() => client.IsConnected, 10), "the client did not connect");
        client.Ready();
        rig.Worlds.RunFrames(2);

        var template = new AvatarTemplate(new ContainerUtil(rig.ServerWorld, new SceneContexts(), container));
        var avatar = template.Instantiate();
        // User data and position are set before the avatar is added for the connection, so that
        // the spawn is written with them. A changed value here needs the same change in the page.
        avatar.GetComponent<AvatarNetwork>()!.data = new NetworkUserData
        {
            customization = new AvatarCustomization(1, 2, 0, 0, 3, 1, 2),
            userInfo = new UserInfo { userID = 12, name = "Mona Mock", imageUrl = "users/12.png", roleID = 2, isPrivateUser = true },
        };
        avatar.Transform.SetPositionAndRotation(new Vector3(1.5f, 0, -3), FacingPlusX);
        rig.ServerWorld.Scenes.Persistent.Add(avatar);
        rig.Server.AddPlayerForConnection(rig.ServerConnectionOf(0), avatar);
        rig.Worlds.RunFrames(2);
        // A frame starts with its two-byte message id. Single also fails the test if a second
        // spawn arrives.
        var spawn = Assert.Single(wire.Received, frame => BitConverter.ToUInt16(frame) == MessageId<SpawnMessage>.Value);
        AssertExample("### A spawn", spawn);

        rig.ServerConnectionOf(0).Send(new AuthResponseMessage { code = AuthResponseMessage.SuccessCode, message = AuthResponseMessage.Success });
        rig.Worlds.RunFrames(2);
        AssertExample("### The answer to a sign-in", Assert.Single(wire.Received, frame => BitConverter.ToUInt16(frame) == MessageId<AuthResponseMessage>.Value));

        // The last sent frame is taken below, so the client must send nothing after this one while
        // the frame runs.
        client.Send(new TransformMessage { netId = 1, time = 42.25, position = new Vector3(1.75f, 0, -3), rotation = FacingPlusX });
        rig.Worlds.RunFrames(1);
        AssertExample("### A position update", wire.Sent[^1]);
    }

    /// <summary>
    /// TCP may deliver a frame in pieces, say one byte and then three for the header, so it reads
    /// on until the array is full. A read of zero bytes means the other side has closed.
    /// </summary>
    private static async Task ReadExactlyAsync(Socket socket, byte[] into)
    {
        for (var read = 0; read < into.Length;)
        {
            var n = await socket.ReceiveAsync(into.AsMemory(read), SocketFlags.None);
            Assert.True(n > 0, "the client closed the connection");
            read += n;
        }
    }

    /// <summary>
    /// Takes the first cell of each row under the heading, strips the backticks and reads the
    /// space-separated hex pairs: `01 0A` becomes 1, 10.
    /// </summary>
    private static void AssertExample(string heading, byte[] written)
    {
        var page = MarkdownDoc.Load("protocol.md");
        var documented = page.Rows(heading)
            .SelectMany(row => row[0].Trim('`').Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Select(hex => byte.Parse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture))
            .ToArray();
        // Compares only the length both share and gives -1 if that part agrees. Documented 01 02
        // 03 against written 01 02 gives -1, and the differing lengths then fail the test.
        var at = Enumerable.Range(0, Math.Min(documented.Length, written.Length)).FirstOrDefault(i => documented[i] != written[i], -1);
        if (at < 0 && documented.Length == written.Length)
        {
            return;
        }

        var where = at >= 0
            ? "byte " + at + " is " + documented[at].ToString("X2", CultureInfo.InvariantCulture) + " there but the code writes " + written[at].ToString("X2", CultureInfo.InvariantCulture)
            : "it has " + documented.Length + " bytes but the code writes " + written.Length;
        Assert.Fail(page.Name + ", example \"" + heading.TrimStart('#', ' ') + "\": " + where + ". The code writes:\n" + Convert.ToHexString(written));
    }
}
