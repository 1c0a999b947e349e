/*
 * Checks how booths are entered in the registry that finds a booth controller by its type and
 * place. The first test adds hand-built controllers to a bare registry. The others load a stage,
 * whose booths register themselves, and then compare the registry with the scene and the hall
 * layout, also across an unload and a reload on the same host.
 */
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine;
using Exhibition.Stage;

namespace Exhibition.Tests.Stage;

public sealed class BoothRepoTests
{
    [Fact]
    public void The_first_booth_registered_under_an_identity_keeps_it()
    {
        var repo = new BoothRepo();
        var first = Booth(repo, Exhibition.Stage.BoothTypes.Silver, 5);
        var second = Booth(repo, Exhibition.Stage.BoothTypes.Silver, 5);
        var otherType = Booth(repo, Exhibition.Stage.BoothTypes.Bronze, 5);

        repo.AddBooth(first);
        repo.AddBooth(second);
        repo.AddBooth(otherType);

        // A key is the type times 100000 plus the place: silver 5 is 200005 and bronze 5 is
        // 100005. The second silver booth meets a taken key and is left out, so two entries
        // remain.
        Assert.Same(first, repo.booths[200005].boothController);
        Assert.Same(otherType, repo.booths[100005].boothController);
        Assert.Equal(2, repo.booths.Count);
    }

    [Theory]
    [InlineData(BuildType.Server, 1)]
    [InlineData(BuildType.Server, 2)]
    [InlineData(BuildType.Client, 2)]
    public void Started_booths_are_registered_without_the_floor_term_with_their_agent_positions(BuildType build, int floor)
    {
        using var harness = new StageHarness(build, floor);
        var scene = harness.LoadStage();
        var repo = harness.Host.Resolve<BoothRepo>();

        // On floor 2 the back end's bronze booth 2007 is looked up under 100007, as on floor 1.
        var record = repo.booths[100007];
        var booth = scene.FindComponents<BaseBoothController>().Single(b => b.TypeID == 1 && b.id == 7);
        Assert.Same(booth, record.boothController);
        Assert.Equal(100007, record.id);
        Assert.Same(booth.characterPosition, record.AgentPosition);
        Assert.Equal(harness.Host.Resolve<HallLayout>().booths.Length, repo.booths.Count);
    }

    [Fact]
    public void The_registry_outlives_the_stage_and_a_reloaded_stage_registers_its_own_booths()
    {
        using var harness = new StageHarness(BuildType.Server);
        var first = harness.LoadStage();
        var repo = harness.Host.Resolve<BoothRepo>();
        // The controllers are copied into a dictionary of their own, because the registry is
        // emptied when the stage unloads and the old ones are needed for the comparison below.
        var registered = repo.booths.ToDictionary(r => r.Key, r => r.Value.boothController);

        harness.World.Scenes.UnloadSceneAsync(first);
        harness.Step(3);
        Assert.Empty(repo.booths);
        var second = harness.LoadStage();

        Assert.NotSame(first, second);
        Assert.Equal(registered.Keys.Order(), repo.booths.Keys.Order());
        // The keys are the same after a reload, so only these two checks tell a fresh registration
        // from a stale entry that points at a destroyed booth.
        Assert.All(repo.booths.Values, r => Assert.False(r.boothController.IsDestroyed));
        Assert.All(repo.booths, r => Assert.NotSame(registered[r.Key], r.Value.boothController));
    }

    private static BaseBoothController Booth(BoothRepo repo, int type, int place)
    {
        BaseBoothController booth = type == Exhibition.Stage.BoothTypes.Silver
            ? new SilverBoothController(TestBoothServices.Create(repo))
            : new BronzeBoothController(TestBoothServices.Create(repo));
        // The place is set after construction and must be there before AddBooth, since the key is
        // formed from it.
        booth.id = place;
        return booth;
    }
}
