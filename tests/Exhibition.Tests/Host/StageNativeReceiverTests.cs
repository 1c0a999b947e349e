/*
 * Covers the stage's own host receiver in a StageHarness, from a message given to
 * MainNativeReceiver to its effect on the stage. Loading the stage puts a StageNativeReceiver on
 * the bridge and unloading takes it away, so the result of Deliver depends on when it is called.
 * Effects are read from the log, the recorded web requests and the notification views.
 */
using Exhibition.Engine.Logging;
using Exhibition.Host;
using Exhibition.Stage;
using Exhibition.Tests.Stage;

namespace Exhibition.Tests.Host;

public sealed class StageNativeReceiverTests
{
    [Fact]
    public void The_stage_answers_the_host_while_it_lives_and_a_message_after_it_is_dropped()
    {
        using var harness = new StageHarness(floor: 2);
        var bridge = harness.Host.Resolve<MainNativeReceiver>();
        Assert.Equal(MainNativeReceiver.FloorWithoutReceiver, bridge.GetFloor());

        var scene = harness.LoadStage();
        Assert.IsType<StageNativeReceiver>(bridge.nativeReceiver);
        Assert.Equal(2, bridge.Deliver(HostMessageNames.GetFloor, null));

        harness.World.Scenes.UnloadSceneAsync(scene);
        // Unloading is asynchronous, so the bridge is checked only after some frames.
        harness.Step(3);
        Assert.Null(bridge.nativeReceiver);
        Assert.Equal(MainNativeReceiver.FloorWithoutReceiver, bridge.Deliver(HostMessageNames.GetFloor, null));
    }

    [Fact]
    public void A_floor_change_to_the_current_floor_is_refused_and_bad_arguments_fail_only_their_message()
    {
        using var harness = new StageHarness(floor: 1);
        harness.LoadStage();
        var bridge = harness.Host.Resolve<MainNativeReceiver>();
        // Capturing starts after the stage has loaded, so lines logged during loading are not
        // counted below.
        using var log = Log.Capture();

        bridge.Deliver(HostMessageNames.ChangeFloor, "1");
        bridge.Deliver(HostMessageNames.ChangeFloor, "first");
        bridge.Deliver(HostMessageNames.TeleportToMeeting, "17");
        bridge.Deliver(HostMessageNames.ChangeFloor, "2");

        Assert.True(log.Contains(LogLevel.Error, StageSceneManager.AlreadyAtThisFloor));
        // The two failures are the floor "first" and meeting 17; the refusal of floor 1 is logged
        // under its own text.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("host message ", StringComparison.Ordinal)));
        // One request in all, for floor 2, shows that the last message worked and that the earlier
        // ones asked for nothing.
        Assert.Equal(2, Assert.Single(harness.Web.UserCountRequests).Floor);
    }

    [Fact]
    public void A_meeting_alert_is_a_slide_notification_with_the_host_s_text()
    {
        using var harness = new StageHarness();
        var center = harness.AddNotificationCenter();
        harness.LoadStage();

        harness.Host.Resolve<MainNativeReceiver>().Deliver(HostMessageNames.ReceivedNotification, "your meeting starts in 5 minutes");
        harness.Step();

        // The search includes inactive views, so it is narrowed to the open one; Single fails if
        // none or several are open.
        var shown = center.slidePool.SceneObject.GetComponentsInChildren<Exhibition.Ui.SlideNotificationView>(includeInactive: true).Single(v => v.notification.IsOpen);
        Assert.Equal((StageNativeReceiver.MeetingAlertTitle, "your meeting starts in 5 minutes"), (shown.notification.title, shown.notification.description));
    }
}
