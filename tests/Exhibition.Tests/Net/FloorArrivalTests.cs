/*
 * Follows a visitor's move between floors: leaving notes the floor to return to, and then the new
 * server either accepts or refuses. A refusal before the connection stands restores the old floor
 * and reconnects, with the message held back until the visitor is connected again.
 */
using Autofac;
using Exhibition.Config;
using Exhibition.Net;
using Exhibition.Stage;
using Exhibition.Tests.Stage;

namespace Exhibition.Tests.Net;

public sealed class FloorArrivalTests
{
    [Fact]
    public void A_refused_arrival_selects_the_floor_left_again_and_tells_the_visitor_once_he_is_back()
    {
        using var harness = new StageHarness(floor: 1);
        var center = harness.AddNotificationCenter();
        var runtime = harness.Assets.ProjectRuntimeSetting;
        var arrival = harness.Host.Resolve<FloorArrival>();
        NetworkSettings? reconnectedWith = null;

        // The old index must be noted before SetSetting changes it, or a refusal would have no
        // floor to go back to.
        arrival.Leaving(runtime.settingIndex);
        runtime.SetSetting(1);
        Assert.True(arrival.Refused(settings => reconnectedWith = settings));

        Assert.Equal(1, runtime.floorNumber);
        Assert.Same(runtime.networkSetting, reconnectedWith);
        Assert.Contains("SetFloor 1", harness.Sender.Calls);
        // The first refusal used up the pending arrival, so a second one is not handled and cannot
        // start a loop of reconnections.
        Assert.False(arrival.Refused(_ => { }));

        arrival.Connected();
        harness.Step(5);
        Assert.True(center.okInstance.window.IsOpen);
        Assert.Equal(StageSceneManager.FloorIsFullTitle, center.okInstance.window.titleText!.Content);
    }

    [Fact]
    public void A_connection_lost_after_arriving_is_not_taken_for_a_refusal()
    {
        using var harness = new StageHarness(floor: 1);
        var arrival = harness.Host.Resolve<FloorArrival>();

        arrival.Leaving(0);
        // Connecting ends the arrival, so a later loss has to be handled as an ordinary
        // disconnection.
        arrival.Connected();

        Assert.False(arrival.Refused(_ => { }));
        Assert.False(arrival.IsArriving);
    }
}
