/*
 * Checks how messages from the host application act while the customization scene is open or still
 * loading. Messages go in through MainNativeReceiver.Deliver, which passes them to the receiver
 * registered by the current scene. A floor change selects a network preset, saves the look and
 * connects, so the tests look at the setting index, the count of saves and the network manager.
 * The receiver exists before the scene is ready and is removed with it, and both ends of that
 * lifetime are covered.
 */
using Exhibition.App;
using Exhibition.Avatar;
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Host;
using Exhibition.Net;
using Exhibition.Tests.ClientFlow;
using Exhibition.Ui;
using Exhibition.Web;

namespace Exhibition.Tests.Avatar.Customize;

public sealed class CustomizationSceneNativeSenderTests
{
    private const string SecondFloorAddress = "127.0.0.9";

    [Fact]
    public void A_floor_change_from_the_host_selects_that_floor_then_saves_and_connects_there()
    {
        // The second preset gets an address of its own before the client starts, so the later
        // check can tell which preset was used for connecting.
        using var scene = new CustomizeSceneHarness(configure: assets => assets.ProjectRuntimeSetting.NetworkPresets[1].ip = SecondFloorAddress);
        var bridge = scene.Flow.Host.Resolve<MainNativeReceiver>();
        Assert.Equal(1, bridge.Deliver(HostMessageNames.GetFloor, null));

        // Floors are counted from one for the host and from zero in the settings: floor 2 selects
        // settingIndex 1, and GetFloor answers 2 again.
        bridge.Deliver(HostMessageNames.ChangeFloor, "2");

        var runtime = scene.Flow.Host.Resolve<ProjectRuntimeSetting>();
        Assert.Equal(1, runtime.settingIndex);
        Assert.Equal(2, bridge.Deliver(HostMessageNames.GetFloor, null));
        Assert.Equal(SecondFloorAddress, scene.Network.networkAddress);
        Assert.Equal(1, scene.Flow.Web.AvatarSaves);
        Assert.True(scene.Flow.UserData.hasAvatarData);
        Assert.True(scene.Network.IsClientActive);
    }

    [Fact]
    public void A_floor_change_that_arrives_while_the_scene_loads_saves_once_the_screen_has_started()
    {
        // The flow is driven by hand here, because CustomizeSceneHarness returns only once the
        // scene is active, which is too late for this case.
        using var flow = new ClientFlowHarness(mockNative: true);
        flow.Host.Resolve<MockServerDataBase>().index = 0;
        flow.Start();
        flow.RunUntil(() => flow.Web.AvatarRequests.Count > 0);
        flow.Web.AnswerAvatar(null);
        var bridge = flow.Host.Resolve<MainNativeReceiver>();
        // The receiver is registered before the scene can be found by name; the null check
        // confirms that the message really lands in that gap.
        flow.RunUntil(() => bridge.nativeReceiver is CustomizationSceneNativeSender);
        Assert.Null(flow.World.Scenes.GetSceneByName(Scenes.CustomizeScene));

        bridge.Deliver(HostMessageNames.ChangeFloor, "2");
        // Nothing may be saved yet, since no screen exists to take a look from. The request has to
        // be kept until the screen has started.
        Assert.Equal(0, flow.Web.AvatarSaves);
        flow.RunUntil(() => flow.Web.AvatarSaves > 0);

        Assert.Equal(1, flow.Host.Resolve<ProjectRuntimeSetting>().settingIndex);
        Assert.Equal(AvatarCustomization.Default, flow.UserData.avatarCustomization);
        Assert.True(flow.Host.Resolve<AvatarNetworkManager>().IsClientActive);
        // Another second of running shows that the kept request is carried out once and not
        // repeated.
        flow.Run(1);
        Assert.Equal(1, flow.Web.AvatarSaves);
    }

    [Fact]
    public void Other_messages_change_nothing_and_a_floor_that_is_not_a_number_fails_on_its_own()
    {
        using var log = Log.Capture();
        using var scene = new CustomizeSceneHarness();
        var bridge = scene.Flow.Host.Resolve<MainNativeReceiver>();
        // Slides already open from the start-up flow are counted first, so only a change caused by
        // the messages would fail the test.
        var slidesBefore = scene.Flow.Notifications.SceneObject.GetComponentsInChildren<SlideNotificationView>().Count(v => v.notification.IsOpen);

        bridge.Deliver(HostMessageNames.ReceivedNotification, "you have some meeting in some room");
        bridge.Deliver(HostMessageNames.TeleportToMeeting, "31");
        bridge.Deliver(HostMessageNames.ChangeAvatar, null);
        // The text cannot be read as a number. The failure is logged by the bridge and does not
        // reach the caller, so the test goes on to check that floor, saves and connection are
        // untouched.
        bridge.Deliver(HostMessageNames.ChangeFloor, "two");
        scene.Flow.Run(0.2);

        Assert.Equal(slidesBefore, scene.Flow.Notifications.SceneObject.GetComponentsInChildren<SlideNotificationView>().Count(v => v.notification.IsOpen));
        Assert.True(log.ContainsPart(LogLevel.Error, "host message ChangeFloor failed"));
        Assert.Equal(0, scene.Flow.Host.Resolve<ProjectRuntimeSetting>().settingIndex);
        Assert.Equal(0, scene.Flow.Web.AvatarSaves);
        Assert.False(scene.Network.IsClientActive);
        Assert.Equal(Scenes.CustomizeScene, scene.Flow.ActiveScene);
    }

    [Fact]
    public void The_receiver_is_withdrawn_when_its_scene_unloads()
    {
        using var scene = new CustomizeSceneHarness();
        var bridge = scene.Flow.Host.Resolve<MainNativeReceiver>();
        Assert.IsType<CustomizationSceneNativeSender>(bridge.nativeReceiver);

        scene.Flow.Host.Resolve<SceneHandler>().Load(Scenes.Login);
        scene.Flow.RunUntil(() => scene.Flow.ActiveScene == Scenes.Login);

        // A receiver left behind would go on taking host messages for a scene that no longer
        // exists.
        Assert.Null(bridge.nativeReceiver);
    }
}
