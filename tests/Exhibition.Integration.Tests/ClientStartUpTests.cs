/*
 * Drives a client through its own login screen: each test waits for the login scene, fills in the
 * form, calls Login and then runs the harness until the outcome shows. The tests type the same
 * email and differ in the password, so one ends with an avatar in the hall and filled user data,
 * the other on the login scene with no user.
 */
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Net;
using Exhibition.Ui;

namespace Exhibition.Integration.Tests;

/// <summary>A desktop client from its splash scene through the login screen to its avatar in the hall, against the real back end and floor server.</summary>
public sealed class ClientStartUpTests
{
    [Fact]
    public async Task A_visitor_signs_in_on_the_login_screen_and_arrives_in_the_hall()
    {
        await using var floor = await FloorHarness.StartAsync(TranporterType.WebSocket);
        var client = floor.AddStartUpClient();
        client.Start();
        Assert.True(await floor.RunUntilAsync(() => client.World.Scenes.ActiveScene?.Name == Scenes.Login, 300), "no login screen");
        await floor.RunFramesAsync(5);

        // Looked up only once the login scene is active; before that there may be no active scene,
        // or one without this controller.
        var login = client.World.Scenes.ActiveScene!.FindComponent<LoginViewController>()!;
        login.LoginView.email.Text = FloorHarness.VisitorEmail(0);
        login.LoginView.password.Text = FloorHarness.DemoPassword;
        login.Login();

        var manager = client.Resolve<AvatarNetworkManager>();
        // The local player comes last, after sign-in, the change of scene and the connection, so
        // the checks below need no waits of their own.
        Assert.True(await floor.RunUntilAsync(() => manager.Client?.LocalPlayer is not null, floor.FramesFor(30)), "the visitor got no avatar");
        Assert.Equal(Scenes.Stage01, client.World.Scenes.ActiveScene?.Name);
        var user = client.Resolve<UserData>();
        Assert.Equal(FloorHarness.VisitorId(0), user.userID);
        Assert.True(user.hasAvatarData);
        Assert.False(string.IsNullOrEmpty(user.token));
    }

    [Fact]
    public async Task A_refused_sign_in_is_answered_at_once_and_keeps_the_visitor_on_the_login_screen()
    {
        await using var floor = await FloorHarness.StartAsync(TranporterType.WebSocket);
        var client = floor.AddStartUpClient();
        client.Start();
        Assert.True(await floor.RunUntilAsync(() => client.World.Scenes.ActiveScene?.Name == Scenes.Login, 300), "no login screen");
        await floor.RunFramesAsync(5);

        var login = client.World.Scenes.ActiveScene!.FindComponent<LoginViewController>()!;
        login.LoginView.email.Text = FloorHarness.VisitorEmail(0);
        login.LoginView.password.Text = "not-the-password";
        login.Login();

        // The refusal comes back as an answer without a user record: the attempt ends well before its minute.
        Assert.True(await floor.RunUntilAsync(() => !login.logging, floor.FramesFor(10)), "the refusal did not end the attempt");
        // The end of logging tells only that the attempt is over; logged tells whether it
        // succeeded.
        Assert.False(login.logged);
        Assert.Equal(Scenes.Login, client.World.Scenes.ActiveScene?.Name);
        Assert.Equal(0, client.Resolve<UserData>().userID);
    }
}
