/*
 * Checks the client's side of a connection: reconnecting, a malformed message from the server, a
 * spawn it has no factory for, and round-trip timing. Each test runs a client against the rig's
 * in-memory server and moves both forward frame by frame. Settings and handlers a test needs from
 * the start go into the callback given to AddClient.
 */
using Exhibition.Engine.Logging;
using Exhibition.Networking.Messages;

namespace Exhibition.Networking.Tests;

public sealed class NetworkClientTests
{
    [Fact]
    public void A_client_can_connect_again_after_disconnecting_and_starts_clean()
    {
        using var rig = new NetworkRig();
        var client = rig.AddReadyClient();
        var first = rig.SpawnPlayer(rig.ServerConnectionOf(0), "Alice");
        var ends = 0;
        client.Disconnected += () => ends++;

        client.Disconnect();
        rig.Worlds.RunFrames(3);
        Assert.Equal(1, ends);
        Assert.Empty(client.Spawned);
        Assert.Null(client.LocalPlayer);
        Assert.True(first.SceneObject.IsDestroyed);

        // The same client object connects again, so objects, the local player or event
        // subscriptions left over from the first session would show up in the asserts below.
        client.Connect("memory");
        Assert.True(rig.Worlds.RunUntil(() => client.IsConnected, 10));
        client.Ready();
        rig.Worlds.RunFrames(2);
        // Index 0 now yields the new connection, as the first one ended with the disconnect.
        var second = rig.SpawnPlayer(rig.ServerConnectionOf(0), "Alice again");

        Assert.Equal("Alice again", NetworkRig.CopyOn(client, second.NetId)!.Label);
        Assert.Same(client.Find(second.NetId), client.LocalPlayer);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void A_malformed_frame_from_the_server_disconnects_the_client()
    {
        using var log = Log.Capture();
        using var rig = new NetworkRig();
        var client = rig.AddClient();
        var ended = false;
        client.Disconnected += () => ended = true;

        // The header is correct and gives the true length of two bytes, so the frame itself can be
        // split; it is the spawn message inside that cannot be read from so few bytes.
        rig.Server.Connections.Values.Single().SendFramed(Frames.Raw(MessageId<SpawnMessage>.Value, [1, 2]));
        rig.Worlds.RunFrames(3);

        Assert.True(ended);
        Assert.False(client.Active);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("The message SpawnMessage from the server is malformed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_spawn_without_a_factory_for_its_asset_is_skipped_and_logged()
    {
        using var log = Log.Capture();
        using var rig = new NetworkRig();
        // Takes away the factory that the rig's Prepare registers for avatars, so the spawn
        // message arrives intact but nothing can build the object.
        var client = rig.AddClient(c => c.UnregisterSpawnHandler(NetworkRig.AvatarAsset));
        client.Ready();
        rig.Worlds.RunFrames(2);

        var avatar = rig.SpawnPlayer(rig.ServerConnectionOf(0), "Alice");

        Assert.Empty(client.Spawned);
        Assert.True(client.IsConnected);
        Assert.True(log.Contains(LogLevel.Error, "No spawn factory for the asset id \"avatar\"; netId " + avatar.NetId + " is not created."));
    }

    [Fact]
    public void The_client_measures_its_round_trip_with_pings()
    {
        using var rig = new NetworkRig();
        var measured = new List<double>();
        var client = rig.AddClient(c =>
        {
            c.PingInterval = 0.1f;
            c.RoundTripMeasured += measured.Add;
        });

        rig.Worlds.RunFrames(30);

        // Thirty frames of 20 ms are 0.6 s, enough for at least four pings sent 0.1 s apart, even
        // with some lost to connecting.
        Assert.True(measured.Count >= 4);

        // Sent at the end of one frame, answered in the server's next, read at the start of the one after.
        Assert.All(measured, rtt => Assert.InRange(rtt, 0.019, 0.041));
        Assert.Equal(measured[^1], client.RoundTripTime);
    }

    [Fact]
    public void With_a_ping_clock_the_round_trip_is_timed_on_it_and_not_on_the_frames_between()
    {
        using var rig = new NetworkRig();
        var measured = new List<double>();

        // A clock read once as the ping leaves and once as its answer is handled, 5 ms apart whatever the frames take.
        var reads = 0;
        var client = rig.AddClient(c =>
        {
            c.PingInterval = 0.1f;
            // Read number n returns 0.005 * n: a ping leaving at 0.010 is answered at 0.015, a
            // difference of 0.005. Any further read in between would stretch the result to 0.010
            // and fail the test.
            c.PingClock = () => 0.005 * reads++;
            c.RoundTripMeasured += measured.Add;
        });

        rig.Worlds.RunFrames(30);

        Assert.True(measured.Count >= 4);
        Assert.All(measured, rtt => Assert.Equal(0.005, rtt, 9));
    }
}
