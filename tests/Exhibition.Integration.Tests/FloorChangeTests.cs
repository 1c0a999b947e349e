using Autofac;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Stage;

namespace Exhibition.Integration.Tests;

/// <summary>A visitor changes floor: the floor's capacity is asked, the preset switches and the client reconnects to the other floor's server.</summary>
public sealed class FloorChangeTests
{
    [Fact]
    public async Task A_visitor_who_changes_floor_leaves_the_first_server_and_gets_an_avatar_on_the_second()
    {
        await using var floor = await FloorHarness.StartAsync(TranporterType.WebSocket);
        var second = await floor.StartOtherFloorAsync(2);
        var amira = await floor.JoinAsync(FloorHarness.VisitorEmail(0));
        var manager = amira.Host.Resolve<ContainerUtil>().GetSceneContainer().Resolve<StageSceneManager>();

        manager.ChangeFloor();

        Assert.True(await floor.RunUntilAsync(() => second.AvatarOf(FloorHarness.VisitorId(0)) is not null, 900), "no avatar on the second floor");
        Assert.True(await floor.RunUntilAsync(() => amira.HasAvatar && floor.Server.AvatarOf(FloorHarness.VisitorId(0)) is null));
        Assert.Equal(2, amira.Host.Resolve<ProjectRuntimeSetting>().floorNumber);
        Assert.Equal(1, second.Manager.UserCount);
        Assert.Equal(0, floor.Server.Manager.UserCount);

        // The hall was built again for the new floor, with a new coordinator that has the avatar.
        var again = amira.Host.Resolve<ContainerUtil>().GetSceneContainer().Resolve<StageSceneManager>();
        Assert.NotSame(manager, again);
        Assert.Same(amira.Avatar, again.LocalPlayer);
        Assert.Empty(amira.Splash.Requests);
    }
}
