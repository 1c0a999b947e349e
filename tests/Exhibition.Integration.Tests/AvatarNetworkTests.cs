/*
 * Joins two clients to a floor server over each transport and checks that what one owner sets
 * reaches the other's copy. Avatar is a client's own, which it may move; CopyOf is its view of
 * somebody else's, which follows with a delay, so the checks run frames until the copy arrives.
 */
using System.Numerics;
using Exhibition.Config;

namespace Exhibition.Integration.Tests;

/// <summary>Avatars over real sockets: each client moves its own and sees the others where their owners put them.</summary>
public sealed class AvatarNetworkTests
{
    [Theory]
    [InlineData(TranporterType.WebSocket)]
    [InlineData(TranporterType.Tcp)]
    public async Task Positions_and_records_set_by_owners_are_seen_by_the_other_clients(TranporterType kind)
    {
        await using var floor = await FloorHarness.StartAsync(kind);
        var a = await floor.JoinAsync(FloorHarness.VisitorEmail(0));
        var b = await floor.JoinAsync(FloorHarness.VisitorEmail(1));
        Assert.True(await floor.RunUntilAsync(() => a.CopyOf(FloorHarness.VisitorId(1)) is not null && b.CopyOf(FloorHarness.VisitorId(0)) is not null));

        var target = new Vector3(10, 0, 5);
        a.Avatar!.Transform.Position = target;
        // The opposite point, (-10, 0, -5), so that copies swapped between the clients would be
        // noticed.
        b.Avatar!.Transform.Position = -target;

        Assert.True(await floor.RunUntilAsync(() => Vector3.Distance(b.CopyOf(FloorHarness.VisitorId(0))!.Transform.Position, target) < 0.01f), "b does not see a move");
        Assert.True(await floor.RunUntilAsync(() => Vector3.Distance(a.CopyOf(FloorHarness.VisitorId(1))!.Transform.Position, -target) < 0.01f), "a does not see b move");
        Assert.Equal(DemoName(1), a.CopyOf(FloorHarness.VisitorId(1))!.data!.userInfo.name);
        // The copy's scene object is named after its user as well.
        Assert.Equal(DemoName(1), a.CopyOf(FloorHarness.VisitorId(1))!.SceneObject.Name);
    }

    private static string DemoName(int index) => Backend.Seeding.DemoCatalog.Visitors[index].Name;
}
