using System.Numerics;
using Exhibition.Networking.Core;
using Exhibition.Networking.Messages;
using Exhibition.Networking.Serialization;

namespace Exhibition.Networking.Tests;

/// <summary>What the server relays each tick: every other object's latest sample once, the near ones every tick and the far ones at the low rate.</summary>
public sealed class RelayTests
{
    private const float Radius = 20f;

    [Fact]
    public void A_tick_larger_than_a_frame_brings_every_other_object_once_with_its_latest_sample_and_never_the_receivers_own()
    {
        using var rig = new NetworkRig(server =>
        {
            server.MaxMessagesPerSecond = 1_000_000;
            server.MaxBytesPerSecond = 1 << 30;
        });
        var owner = rig.AddReadyClient();
        var watchers = new[] { rig.AddReadyClient(), rig.AddReadyClient() };
        var ownerConnection = rig.ServerConnectionOf(0);
        var watcherPlayers = watchers.Select((_, i) => rig.SpawnPlayer(rig.ServerConnectionOf(i + 1), "W" + i)).ToList();

        // More objects than one frame of samples holds, all of one owner, all near everybody.
        const int Objects = 1800;
        var owned = new List<NetworkIdentity>();
        for (var i = 0; i < Objects; i++)
        {
            var item = NetworkRig.BuildAvatar("item" + i);
            rig.ServerWorld.Scenes.Persistent.Add(item);
            owned.Add(rig.Server.Spawn(item, ownerConnection));
        }

        rig.Worlds.RunFrames(3);
        var seen = watchers.Select(w => SampleLog.On(w)).ToList();
        var ownerSeen = SampleLog.On(owner);
        var framesBefore = watchers[0].Statistics.FramesReceived;

        // Two samples per object in one tick; the second is the one to relay. The watchers' players move too.
        foreach (var round in new[] { 0, 1 })
        {
            foreach (var item in owned)
            {
                var x = (item.NetId % 100) * 0.1f;
                owner.Send(new TransformMessage { netId = item.NetId, time = 10 + round, position = new Vector3(x, round, 0), rotation = Quaternion.Identity });
            }
        }

        for (var i = 0; i < watchers.Length; i++)
        {
            watchers[i].Send(new TransformMessage { netId = watcherPlayers[i].NetId, time = 10, position = new Vector3(i, 0, 1), rotation = Quaternion.Identity });
        }

        // The clients flush what is left, then the server takes it all in one frame and relays it in one tick.
        foreach (var world in rig.Worlds.Worlds.Skip(1))
        {
            world.Step(rig.Worlds.FrameSeconds);
        }

        rig.Worlds.RunFrames(2);

        for (var i = 0; i < watchers.Length; i++)
        {
            var other = watcherPlayers[1 - i].NetId;
            var expected = owned.Select(o => o.NetId).Append(other).Order().ToList();
            Assert.Equal(expected, seen[i].Samples.Select(s => s.NetId).Order().ToList());
            Assert.All(seen[i].Samples.Where(s => s.NetId != other), s => Assert.Equal(1f, s.Position.Y));
            Assert.DoesNotContain(seen[i].Samples, s => s.NetId == watcherPlayers[i].NetId);
        }

        // The owner hears only the watchers' players, not one of its own objects.
        Assert.Equal(watcherPlayers.Select(p => p.NetId).Order(), ownerSeen.Samples.Select(s => s.NetId).Order());
        Assert.True(watchers[0].Statistics.FramesReceived - framesBefore >= 2, "the tick should have needed more than one frame");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3.99f, 0.01f)]
    [InlineData(4f, 4f)]
    [InlineData(-0.01f, 7.99f)]
    [InlineData(-37.5f, 22.25f)]
    public void Every_cell_within_the_radius_is_near_and_none_beyond_the_reach_of_its_cells(float x, float z)
    {
        var view = new InterestView();
        var observer = new Vector3(x, 0, z);
        view.Follow(observer, Radius, RelayBatcher.Slack, RelayBatcher.CellSize, 0, RelayBatcher.FarInterval);
        var reach = Radius + RelayBatcher.Slack + (RelayBatcher.CellSize * MathF.Sqrt(2));

        for (var degrees = 0f; degrees < 360; degrees += 7.5f)
        {
            var direction = new Vector3(MathF.Sin(degrees * MathF.PI / 180), 0, MathF.Cos(degrees * MathF.PI / 180));
            foreach (var distance in new[] { 0f, 4f, 11.3f, Radius - 0.01f })
            {
                Assert.True(Contains(view, observer + (direction * distance)), "a point " + distance + " m away at " + degrees + "° is not near");
            }

            Assert.False(Contains(view, observer + (direction * (reach + 0.01f))), "a point beyond the reach at " + degrees + "° is near");
        }

        // Shuffling within the slack keeps the cells; walking further moves them along.
        var rows = view.Rows.ToArray();
        view.Follow(observer + new Vector3(RelayBatcher.Slack * 0.9f, 0, 0), Radius, RelayBatcher.Slack, RelayBatcher.CellSize, 1, RelayBatcher.FarInterval);
        Assert.Equal(rows, view.Rows.ToArray());
        var moved = observer + new Vector3(0, 0, RelayBatcher.CellSize * 2);
        var ahead = moved + new Vector3(0, 0, Radius - 0.01f);
        view.Follow(moved, Radius, RelayBatcher.Slack, RelayBatcher.CellSize, 2, RelayBatcher.FarInterval);
        Assert.True(Contains(view, ahead));

        // A cell that just came near still gets the far updates for one far interval; one near all along does not.
        Assert.False(Contains(view, ahead, settled: true));
        Assert.True(Contains(view, moved, settled: true));
        view.Follow(moved, Radius, RelayBatcher.Slack, RelayBatcher.CellSize, 2 + RelayBatcher.FarInterval, RelayBatcher.FarInterval);
        Assert.True(Contains(view, ahead, settled: true));
    }

    [Fact]
    public void An_avatar_that_moved_while_far_and_stood_still_is_seen_where_it_stands_once_the_receiver_walks_up()
    {
        using var pair = TwoVisitors(Radius);
        var (rig, observer, walker, walkerAvatar) = (pair.Rig, pair.Observer, pair.Walker, pair.WalkerAvatar);
        var seen = observer.Find(walkerAvatar.NetId)!.Transform;

        // One step while far, then still; a tick later the observer stands next to it.
        walker.LocalPlayer!.Transform.Position = new Vector3(42, 0, 0);
        rig.Worlds.RunFrames(2);
        observer.LocalPlayer!.Transform.Position = new Vector3(35, 0, 0);
        rig.Worlds.RunFrames(60);

        Assert.True(Vector3.Distance(seen.Position, new Vector3(42, 0, 0)) < 0.01f, "the observer sees the walker at " + seen.Position);
    }

    private static bool Contains(InterestView view, Vector3 point, bool settled = false)
    {
        var x = (int)MathF.Floor(point.X / RelayBatcher.CellSize);
        var z = (int)MathF.Floor(point.Z / RelayBatcher.CellSize);
        var rows = settled ? view.SettledRows : view.Rows;
        for (var r = 0; r < rows.Length; r += 3)
        {
            if (rows[r] == z && x >= rows[r + 1] && x <= rows[r + 2])
            {
                return true;
            }
        }

        return false;
    }

    public static TheoryData<string, Vector3, Vector3, bool> Neighbours => new()
    {
        // observer, other avatar, near (every tick) or far (twice a second)
        { "beside", Vector3.Zero, new Vector3(5, 0, 0), true },
        { "just inside the radius", Vector3.Zero, new Vector3(0, 0, 19.9f), true },
        { "inside, on the diagonal", Vector3.Zero, new Vector3(-14, 0, -14), true },
        { "inside, across two cell edges", new Vector3(3.99f, 0, 3.99f), new Vector3(3.99f + 14, 0, 3.99f + 14), true },
        { "inside, observer on a cell edge", new Vector3(4f, 0, -8f), new Vector3(4f - 19.95f, 0, -8f), true },
        { "well outside", Vector3.Zero, new Vector3(30, 0, 0), false },
        { "far across the hall", new Vector3(-30, 0, -20), new Vector3(35, 0, 25), false },
        { "height does not bring it near", Vector3.Zero, new Vector3(40, 0, 0) + new Vector3(0, -40, 0), false },
    };

    [Theory]
    [MemberData(nameof(Neighbours))]
    public void An_avatar_is_relayed_every_tick_when_near_and_twice_a_second_when_far(string _, Vector3 observerAt, Vector3 otherAt, bool near)
    {
        using var pair = TwoVisitors(Radius);
        var (rig, observer, walker, walkerAvatar) = (pair.Rig, pair.Observer, pair.Walker, pair.WalkerAvatar);
        observer.LocalPlayer!.Transform.Position = observerAt;

        // Long enough for the observer's new cells to settle (see the far updates of cells that just came near).
        rig.Worlds.RunFrames(40);
        var log = SampleLog.On(observer);

        // Two seconds of walking on the spot: a fresh sample every frame.
        for (var frame = 0; frame < 100; frame++)
        {
            var jitter = new Vector3(0.01f * (frame % 2), 0, 0);
            walker.Send(new TransformMessage { netId = walkerAvatar.NetId, time = frame * 0.02, position = otherAt + jitter, rotation = Quaternion.Identity });
            rig.Worlds.Step();
        }

        var samples = log.Samples.Where(s => s.NetId == walkerAvatar.NetId).ToList();
        if (near)
        {
            Assert.InRange(samples.Count, 38, 41);
            Assert.All(samples, s => Assert.Equal(50u, s.Interval));
        }
        else
        {
            Assert.InRange(samples.Count, 3, 5);
            Assert.All(samples, s => Assert.Equal(500u, s.Interval));
        }
    }

    [Fact]
    public void An_avatar_walking_up_changes_to_the_full_rate_by_the_radius_and_plays_back_smoothly_throughout()
    {
        using var pair = TwoVisitors(Radius);
        var (rig, observer, walker, walkerAvatar) = (pair.Rig, pair.Observer, pair.Walker, pair.WalkerAvatar);
        var mine = walker.LocalPlayer!.Transform;
        var seen = observer.Find(walkerAvatar.NetId)!.Transform;
        var log = SampleLog.On(observer, keepPlayback: true);

        // From 60 m away past the observer (3 m to its side) and out to 52 m on the other side, at 4 m/s.
        const float Speed = 4f;
        const float Side = 3f;
        var dt = rig.Worlds.FrameSeconds;
        var path = new List<float>();
        mine.Position = new Vector3(60, 0, Side);
        Assert.True(rig.Worlds.RunUntil(() => MathF.Abs(seen.Position.X - 60) < 0.01f, 200), "the observer's copy did not reach the start");
        for (var frame = 0; frame < 1400; frame++)
        {
            mine.Position = new Vector3(60 - (Speed * dt * frame), 0, Side);
            rig.Worlds.Step();
            path.Add(seen.Position.X);
        }

        var samples = log.Samples.Where(s => s.NetId == walkerAvatar.NetId).ToList();
        var reach = Radius + RelayBatcher.Slack + (RelayBatcher.CellSize * MathF.Sqrt(2));
        var firstNear = samples.First(s => s.Interval == 50u);
        Assert.InRange(new Vector2(firstNear.Position.X, Side).Length(), Radius, reach);
        Assert.All(samples.TakeWhile(s => s != firstNear), s => Assert.Equal(500u, s.Interval));
        var lastNear = samples.Last(s => s.Interval == 50u);
        Assert.InRange(new Vector2(lastNear.Position.X, Side).Length(), Radius, reach);
        Assert.All(samples.SkipWhile(s => s != lastNear).Skip(1), s => Assert.Equal(500u, s.Interval));

        // Whatever the rate, the copy never jumps: at most a little faster than the walk between two frames.
        var steps = path.Zip(path.Skip(1), (a, b) => MathF.Abs(b - a)).ToList();
        Assert.All(steps, step => Assert.InRange(step, 0f, Speed * dt * 1.15f));
    }

    [Fact]
    public void With_interest_off_every_avatar_is_relayed_every_tick_however_far()
    {
        using var pair = TwoVisitors(0);
        var (rig, observer, walker, walkerAvatar) = (pair.Rig, pair.Observer, pair.Walker, pair.WalkerAvatar);
        var log = SampleLog.On(observer);

        for (var frame = 0; frame < 100; frame++)
        {
            walker.Send(new TransformMessage { netId = walkerAvatar.NetId, time = frame * 0.02, position = new Vector3(200 + (frame % 2), 0, 0), rotation = Quaternion.Identity });
            rig.Worlds.Step();
        }

        Assert.InRange(log.Samples.Count(s => s.NetId == walkerAvatar.NetId), 38, 41);
    }

    [Fact]
    public void Nothing_a_sender_cut_off_in_the_same_tick_sent_is_relayed()
    {
        using var pair = TwoVisitors(Radius);
        var (rig, observer, flooder, flooderAvatar) = (pair.Rig, pair.Observer, pair.Walker, pair.WalkerAvatar);
        var log = SampleLog.On(observer);

        // A good sample, then far more messages than the budget allows, in one frame.
        flooder.Send(new TransformMessage { netId = flooderAvatar.NetId, time = 1, position = Vector3.One, rotation = Quaternion.Identity });
        for (var i = 0; i < 2000; i++)
        {
            flooder.Send(new PingMessage());
        }

        rig.Worlds.RunFrames(5);

        Assert.DoesNotContain(log.Samples, s => s.NetId == flooderAvatar.NetId);
    }

    /// <summary>A server ticking at 20 Hz with the given interest radius, and two visitors with players: an observer and a walker.</summary>
    private static Visitors TwoVisitors(float radius)
    {
        var rig = new NetworkRig(server =>
        {
            server.TickRate = 20;
            server.InterestRadius = radius;
        });
        var observer = rig.AddReadyClient();
        var walker = rig.AddReadyClient();
        rig.SpawnPlayer(rig.ServerConnectionOf(0), "observer");
        var walkerAvatar = rig.SpawnPlayer(rig.ServerConnectionOf(1), "walker");
        rig.Worlds.RunFrames(5);
        return new Visitors(rig, observer, walker, walkerAvatar);
    }

    private sealed record Visitors(NetworkRig Rig, NetworkClient Observer, NetworkClient Walker, TestAvatar WalkerAvatar) : IDisposable
    {
        public void Dispose() => Rig.Dispose();
    }

    /// <summary>What one client received in the tick messages, sample by sample.</summary>
    private sealed class SampleLog
    {
        public List<(uint NetId, double Time, Vector3 Position, uint Interval)> Samples { get; } = [];

        /// <summary>Records on <paramref name="client"/>; with <paramref name="keepPlayback"/> the samples are still played back.</summary>
        public static SampleLog On(NetworkClient client, bool keepPlayback = false)
        {
            var log = new SampleLog();
            var reader = new NetworkReader();
            client.RegisterHandler<TransformTickMessage>((_, message) =>
            {
                reader.SetBuffer(message.entries);
                while (reader.Remaining > 0)
                {
                    var sample = CompactTransform.Read(reader, message.time);
                    log.Samples.Add((sample.NetId, sample.Time, sample.Position, message.interval));
                    if (keepPlayback)
                    {
                        client.Find(sample.NetId)?.TransformSync?.AcceptFromServer(sample, message.interval / 1000.0);
                    }
                }
            });
            return log;
        }
    }
}
