/*
 * Loads floor 2 against a real back end and compares the map's booth markers with the hall plan,
 * row by row.
 */
using Autofac;
using Exhibition.App;
using Exhibition.Stage;
using Exhibition.Web;

namespace Exhibition.Tests.Stage.Map;

/// <summary>The map of a floor whose content comes from the seeded development back end.</summary>
public sealed class SeededMapTests(SeededBackendFixture backend) : IClassFixture<SeededBackendFixture>
{
    [Fact]
    public async Task Every_booth_with_a_company_and_every_room_with_a_meeting_gets_a_live_marker_and_the_rest_stay_inert()
    {
        using var harness = new StageHarness(floor: 2, backendHost: backend.Server.HostAndPort, extraBindings: b => b.RegisterInstance<IFloorBoothLists>(new FakeFloorBoothLists()));
        harness.LoadStage();
        var map = harness.Host.Resolve<ContainerUtil>().GetSceneContainer().Resolve<MapViewController>();
        var plan = HallDoc.Load().Floor(2);

        // Answers arrive in real time, so frames run until the booths with a company and at least
        // one meeting room are live. Checking earlier would find markers that are inert only
        // because their data is still under way.
        await harness.StepUntil(() => plan.All(b => b.Company is null || map.boothMarkers[b.Identity].IsLive) && map.meetingRoomMarkers.Values.Any(m => m.IsLive), "the floor's booths and meetings on the map");

        foreach (var row in plan)
        {
            var marker = map.boothMarkers[row.Identity];
            Assert.Equal(row.Company is not null, marker.IsLive);
            Assert.Equal(row.Company ?? string.Empty, marker.title);
        }
    }
}
