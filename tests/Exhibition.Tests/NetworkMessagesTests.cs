/*
 * Sends the network messages through their own writers and readers and pins their ids. The
 * Messages table drives the round trip, the truncated read and the check for distinct ids, while a
 * reflection test fails if a concrete message type in either of the two assemblies has no row.
 * Messages are compared as bytes, by writing, reading and writing again, so the types need no
 * equality of their own.
 */
using System.Numerics;
using Exhibition.App;
using Exhibition.Net;
using Exhibition.Networking.Messages;
using Exhibition.Networking.Serialization;

namespace Exhibition.Tests;

/// <summary>Every network message of the layer and of the system, through its writer and reader.</summary>
public sealed class NetworkMessagesTests
{
    /// <summary>
    /// A new message type needs a row here. Several types have more than one row, to cover null
    /// texts, empty payloads and both kinds of spawn. Each access builds new messages, so no test
    /// sees changes made by another.
    /// </summary>
    public static TheoryData<string, INetworkMessage> Messages => new()
    {
        { "ping", new PingMessage { clientTime = 12.5 } },
        { "pong", new PongMessage { clientTime = -3 } },
        { "ready", default(ReadyMessage) },
        { "spawn of a run-time object", new SpawnMessage { netId = 70000, flags = 3, assetId = "avatar", position = new Vector3(1, 2, 3), rotation = new Quaternion(0, 0.6f, 0, 0.8f), payload = new byte[] { 1, 9, 9 } } },
        { "spawn of a scene object", new SpawnMessage { netId = 2, sceneId = ulong.MaxValue, rotation = Quaternion.Identity } },
        { "despawn", new DespawnMessage { netId = 241 } },
        { "sync state", new SyncStateMessage { netId = 5, payload = new byte[] { 0, 2, 1, 7 } } },
        { "command", new CommandMessage { netId = 9, componentIndex = 3, functionId = 0xBEEF, args = new byte[] { 3, 0, 104, 105 } } },
        { "rpc without arguments", new RpcMessage { netId = 9, componentIndex = 0, functionId = 1 } },
        { "transform", new TransformMessage { netId = 1, time = 1234.5678, position = new Vector3(-4, 0.5f, 99), rotation = Quaternion.Identity } },
        { "transform tick", new TransformTickMessage { time = 99.25, interval = 500, entries = TickEntries() } },
        { "animator", new AnimatorMessage { netId = 3, payload = new byte[] { 1, 3, 1, 2, 3, 4 } } },
        { "auth request", new AuthRequestMessage { username = "Mona", userID = 1042, token = "tok" } },
        { "auth request with nulls", new AuthRequestMessage { userID = -1 } },
        { "auth response", new AuthResponseMessage { code = AuthResponseMessage.SuccessCode, message = AuthResponseMessage.Success } },
        { "user record", new NetworkUserData(new AvatarCustomization(1, 2, 3, 4, 5, 6, 7), new UserInfo(12, "Mona", "m@x.test", "a.png", "Co", "123", "Boss", "tok", 1, false, true)) },
        { "empty user record", new NetworkUserData() },
    };

    /// <summary>Two samples of a tick: one in the compact form, one too far out for it.</summary>
    private static byte[] TickEntries()
    {
        var writer = new NetworkWriter();
        CompactTransform.Write(writer, 7, 0.02, new Vector3(1, 0, -2), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1));
        CompactTransform.Write(writer, 300, 0.5, new Vector3(1000, 0, 0), Quaternion.Identity);
        return writer.ToArray();
    }

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_message_reads_back_to_the_same_bytes(string _, INetworkMessage message)
    {
        var first = new NetworkWriter();
        message.Serialize(first);

        // Creates the row's concrete type, which therefore needs a parameterless constructor.
        // Holding it through the interface keeps a struct in one box, so Deserialize fills the
        // same copy that is serialized next.
        var copy = (INetworkMessage)Activator.CreateInstance(message.GetType())!;
        var reader = new NetworkReader(first.ToArray());
        copy.Deserialize(reader);
        var second = new NetworkWriter();
        copy.Serialize(second);

        // Unread bytes would mean the reader skips something the writer sends; the byte comparison
        // then catches values that were read wrongly or lost. A field that neither side handles
        // passes unnoticed.
        Assert.Equal(0, reader.Remaining);
        Assert.Equal(first.ToArray(), second.ToArray());
    }

    /// <summary>The rows whose messages have bytes at all (a ready message has none).</summary>
    public static TheoryData<string, INetworkMessage> MessagesWithFields
    {
        get
        {
            var rows = new TheoryData<string, INetworkMessage>();
            foreach (var row in Messages)
            {
                var writer = new NetworkWriter();
                ((INetworkMessage)row[1]).Serialize(writer);
                // A message without bytes cannot be cut short: slicing the last byte off an empty
                // array fails before any reader is involved.
                if (writer.Position > 0)
                {
                    rows.Add((string)row[0], (INetworkMessage)row[1]);
                }
            }

            return rows;
        }
    }

    [Theory]
    [MemberData(nameof(MessagesWithFields))]
    public void A_message_cut_short_fails_to_read(string _, INetworkMessage message)
    {
        var writer = new NetworkWriter();
        message.Serialize(writer);

        var copy = (INetworkMessage)Activator.CreateInstance(message.GetType())!;
        // Only the last byte is missing, so the fields before it read normally and the failure has
        // to come from the end of the message. Throws accepts exactly this exception type, so an
        // index error from the array would fail the test.
        Assert.Throws<NetworkReadException>(() => copy.Deserialize(new NetworkReader(writer.ToArray()[..^1])));
    }

    [Fact]
    public void The_table_covers_every_message_type()
    {
        var covered = Messages.Select(row => ((INetworkMessage)row[1]).GetType()).ToHashSet();
        // Looks in the assembly that defines the message interface and in the one holding
        // NetworkUserData; a message type in a third assembly would not be noticed.
        var all = new[] { typeof(INetworkMessage).Assembly, typeof(NetworkUserData).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => typeof(INetworkMessage).IsAssignableFrom(t) && !t.IsInterface && !t.IsAbstract);

        // Compares names so that a failure says which types still need a row.
        Assert.Empty(all.Where(t => !covered.Contains(t)).Select(t => t.Name));
    }

    [Fact]
    public void Message_ids_are_the_folded_hash_of_the_type_name_and_distinct()
    {
        // The id comes from the type name without its namespace, so renaming a message class
        // changes its id on the wire, while moving it to another namespace does not.
        Assert.Equal(StableHash.MessageId("AuthRequestMessage"), MessageId<AuthRequestMessage>.Value);
        Assert.Equal(StableHash.MessageId("NetworkUserData"), MessageId<NetworkUserData>.Value);

        // FNV-1a of "a" is 0xE40C292C; its fold is 0xE40C ^ 0x292C.
        Assert.Equal(0xE40C292Cu, StableHash.Fnv1a32("a"));
        // The fold combines the upper and lower 16 bits, here into 0xCD20.
        Assert.Equal((ushort)(0xE40C ^ 0x292C), StableHash.MessageId("a"));

        // The ids docs/protocol.md lists.
        Assert.Equal(0xB359, MessageId<PingMessage>.Value);
        Assert.Equal(0x69DE, MessageId<AuthRequestMessage>.Value);
        Assert.Equal(0x1E2E, MessageId<NetworkUserData>.Value);
        Assert.Equal(0x464D, MessageId<TransformTickMessage>.Value);

        // Two types whose names fold to the same id would leave fewer ids than types. Types are
        // counted once, because some have several rows.
        var ids = Messages.Select(row => StableHash.MessageId(((INetworkMessage)row[1]).GetType().Name)).Distinct().Count();
        Assert.Equal(Messages.Select(row => ((INetworkMessage)row[1]).GetType()).Distinct().Count(), ids);
    }
}
