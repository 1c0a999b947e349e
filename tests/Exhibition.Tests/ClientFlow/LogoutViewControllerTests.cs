/*
 * Checks that the logout button first asks for confirmation and that cancelling leaves the visitor
 * in place. The test builds the view on a canvas of its own in the active scene, attaches the
 * controller, clicks the button and cancels the yes/no window.
 */
using Exhibition.App;
using Exhibition.Host;
using Exhibition.Net;
using Exhibition.Ui;

namespace Exhibition.Tests.ClientFlow;

public sealed class LogoutViewControllerTests
{
    [Fact]
    public void The_button_asks_for_confirmation_and_cancelling_keeps_the_visitor_where_they_are()
    {
        using var flow = new ClientFlowHarness(host: new ScriptedHostSender());
        flow.Start();
        flow.Run(1);
        var scene = flow.World.Scenes.ActiveScene!;
        var canvas = flow.Host.Resolve<UiFactory>().CreateCanvas(scene, "Stage", 0);
        var view = LogoutViewTemplate.Build(canvas.Transform, flow.Host.Resolve<UiFactory>());
        canvas.SceneObject.AddComponent(new LogoutViewController(
            view, flow.Host.Resolve<AvatarNetworkManager>(), flow.Host.Resolve<Wrapper<NotifcationController>>(), flow.Host.Resolve<INativeSender>()));
        // Gives the added controller two frames before its button is clicked.
        flow.Run(0.1);

        view.LogoutButton.OnClick.Invoke();
        var window = flow.Notifications.yesNoInstance.window;

        Assert.True(window.IsOpen);
        Assert.Equal("Logout !", window.titleText!.Content);
        Assert.Equal("Are you sure you want to logout ? click on Got it to logout.", window.descriptionText!.Content);

        window.Cancel();
        flow.Run(1);
        // Compares the scene instance and not its name, so a reload of the same scene would fail
        // too.
        Assert.Same(scene, flow.World.Scenes.ActiveScene);
    }
}
