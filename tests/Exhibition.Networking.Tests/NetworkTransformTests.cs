/*
 * Checks how an owner's movement travels from its own copy to the server and on to other clients.
 * The tests move the owner's transform, or send a TransformMessage directly, then step the rig and
 * compare the copies held by owner, server and watcher. Distances and rates are derived from Speed
 * and Dt, so the figures hold only while one step of the rig lasts Dt.
 */
using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Networking.Components;
using Exhibition.Networking.Messages;

namespace Exhibition.Networking.Tests;

public sealed class NetworkTransformTests
{
    private const float Speed = 2f;
    /// <summary>
    /// At this step the walker covers 2 / 50 = 0.04 units in a frame.
    /// </summary>
    private const float Dt = 1f / 50f;

    [Fact]
    public void Other_clients_follow_the_owner_smoothly_a_little_behind()
    {
        using var rig = new NetworkRig();
        var owner = rig.AddReadyClient();
        var watcher = rig.AddReadyClient();
        var server = rig.SpawnPlayer(rig.ServerConnectionOf(0), "Alice");
        var mine = owner.LocalPlayer!.Transform;
        var seen = watcher.Find(server.NetId)!.Transform;

        var steps = new List<float>();
        var previous = seen.Position.X;
        for (var i = 0; i < 150; i++)
        {
            mine.Position += new Vector3(Speed * Dt, 0, 0);
            mine.Rotation = Rotations.Euler(0, i, 0);
            rig.Worlds.Step();
            // The first 31 frames are left out because the watcher's copy has yet to get moving
            // behind the delay. The previous position is still updated in them, so the first
            // recorded step spans one frame only.
            if (i > 30)
            {
                steps.Add(seen.Position.X - previous);
            }

            previous = seen.Position.X;
        }

        // Never backwards, never a jump: each frame moves about one frame's worth of walking.
        Assert.All(steps, step => Assert.InRange(step, 0f, Speed * Dt * 1.5f));

        // About the interpolation delay (0.1 s) plus the trip behind the owner, and the server's copy right behind it.
        var lag = (mine.Position.X - seen.Position.X) / Speed;
        // Dividing the gap by the speed turns it into seconds: 0.1 to 0.25 s of lag is a gap of
        // 0.2 to 0.5 units.
        Assert.InRange(lag, 0.1f, 0.25f);
        Assert.InRange(mine.Position.X - server.Transform.Position.X, 0f, Speed * 0.12f);

        // Once the owner stops, everybody settles on its final pose.
        rig.Worlds.RunFrames(30);
        Assert.True(Vector3.Distance(mine.Position, seen.Position) < 1e-3f);
        Assert.True(Rotations.Angle(mine.Rotation, seen.Rotation) < 0.5f);
    }

    [Fact]
    public void The_owner_sends_at_its_rate_and_only_while_it_moves()
    {
        using var rig = new NetworkRig();
        // Pings are off so that the server's message counter moves for poses alone.
        var owner = rig.AddClient(c => c.PingInterval = 0);
        owner.Ready();
        rig.Worlds.RunFrames(2);
        rig.SpawnPlayer(rig.ServerConnectionOf(0), "Alice");
        var mine = owner.LocalPlayer!.Transform;
        rig.Worlds.RunFrames(10);

        var before = rig.Server.Statistics.MessagesReceived;
        rig.Worlds.RunFrames(50);
        // Fifty frames of standing still must add nothing, which also keeps the earlier count
        // valid as the base for the moving part.
        Assert.Equal(before, rig.Server.Statistics.MessagesReceived);

        for (var i = 0; i < 50; i++)
        {
            mine.Position += new Vector3(0, 0, Speed * Dt);
            rig.Worlds.Step();
        }

        // Fifty frames are one second, so about 20 poses are expected, with one either way for
        // where the sending interval starts.
        Assert.InRange(rig.Server.Statistics.MessagesReceived - before, 19, 21);
    }

    [Fact]
    public void Positions_from_a_client_that_does_not_own_the_object_are_ignored()
    {
        using var rig = new NetworkRig();
        var owner = rig.AddReadyClient();
        var other = rig.AddReadyClient();
        var server = rig.SpawnPlayer(rig.ServerConnectionOf(0), "Alice");

        // Each message has a single reason to be refused: this one holds a valid position but
        // comes from a non-owner, the next comes from the owner but holds NaN.
        other.Send(new TransformMessage { netId = server.NetId, time = 100, position = new Vector3(50, 0, 0), rotation = Quaternion.Identity });
        owner.Send(new TransformMessage { netId = server.NetId, time = 100, position = new Vector3(float.NaN, 0, 0), rotation = Quaternion.Identity });
        rig.Worlds.RunFrames(5);

        Assert.Equal(Vector3.Zero, server.Transform.Position);
        Assert.Equal(Vector3.Zero, other.Find(server.NetId)!.Transform.Position);
        Assert.Equal(Vector3.Zero, owner.LocalPlayer!.Transform.Position);
    }

    [Fact]
    public void A_client_that_joins_later_starts_at_the_current_position()
    {
        using var rig = new NetworkRig();
        var owner = rig.AddReadyClient();
        var server = rig.SpawnPlayer(rig.ServerConnectionOf(0), "Alice");
        owner.LocalPlayer!.Transform.Position = new Vector3(3, 0, 4);
        rig.Worlds.RunFrames(5);

        var late = rig.AddReadyClient();

        // Compared exactly and with no extra frames run, so a copy that started at the origin and
        // glided into place would fail.
        Assert.Equal(new Vector3(3, 0, 4), late.Find(server.NetId)!.Transform.Position);
    }
}
