using System.Numerics;
using Exhibition.Engine.Input;

namespace Exhibition.Integration.Tests;

/// <summary>Three visitors on one floor server walk with their own input and see each other where the others went.</summary>
public sealed class WalkingTogetherTests
{
    [Fact]
    public async Task Three_visitors_walk_the_hall_and_each_sees_the_other_two_where_they_are()
    {
        await using var floor = await FloorHarness.StartAsync(Config.TranporterType.WebSocket);
        var visitors = new List<ClientNode>();
        for (var i = 0; i < 3; i++)
        {
            visitors.Add(await floor.JoinAsync(FloorHarness.VisitorEmail(i)));
        }

        var ids = Enumerable.Range(0, 3).Select(FloorHarness.VisitorId).ToArray();
        Assert.True(await floor.RunUntilAsync(() => visitors.All(v => ids.All(id => v.CopyOf(id) is { isAvatarReady: true }))), "not every visitor sees the others");

        // Spawns are spread at random; the walks start from fixed places in the open entrance area instead, so no
        // booth is in anyone's way: the straight walker in the middle, the right-turner west of it, the left-turner east.
        Vector3[] starts = [new(0, 0, -24), new(-5, 0, -24), new(5, 0, -24)];
        for (var i = 0; i < visitors.Count; i++)
        {
            visitors[i].Avatar!.Transform.SetPositionAndRotation(starts[i], Quaternion.Identity);
        }

        Assert.True(await floor.RunUntilAsync(() => visitors.All(v => ids.Select((id, i) => (id, i)).All(p => v.CopyOf(p.id) is not { } copy || Vector3.Distance(copy.Transform.Position, starts[p.i]) < 0.05f))), "the visitors were not seen at their starts");

        // Each walks forward; the second also turns right, the third left, so the three paths part.
        Key?[] turns = [null, Key.D, Key.A];
        for (var i = 0; i < visitors.Count; i++)
        {
            var keys = (ScriptedInputDevice)visitors[i].World.Input;
            keys.Hold(Key.W);
            if (turns[i] is { } turn)
            {
                keys.Hold(turn);
            }
        }

        await floor.RunFramesAsync(floor.FramesFor(2.5));
        visitors.ForEach(v => ((ScriptedInputDevice)v.World.Input).ReleaseAll());
        await floor.RunFramesAsync(floor.FramesFor(1));

        for (var i = 0; i < visitors.Count; i++)
        {
            var walked = visitors[i].Avatar!.Transform.Position;
            Assert.True(Vector3.Distance(Flat(starts[i]), Flat(walked)) > 3f, "visitor " + i + " did not walk: " + starts[i] + " -> " + walked);
            foreach (var other in visitors.Where(v => v != visitors[i]))
            {
                var seen = other.CopyOf(ids[i])!.Transform.Position;
                Assert.True(Vector3.Distance(seen, walked) < 0.05f, "visitor " + i + " is at " + walked + " but seen at " + seen);
            }
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
