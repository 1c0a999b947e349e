/*
 * Checks that notices and the console stay clear of what is on screen. The first test builds one
 * screen in a bare world, shows a popup or loading notice over it, lets frames pass and compares
 * screen rectangles. The second runs the whole stage through a harness, opens a window or leaves
 * the tutorial up, writes a console line and looks at whether the console is visible. Both depend
 * on time being stepped between actions, because the views are only inspected after frames have
 * run.
 */
using Autofac;
using Exhibition.App;
using Exhibition.Avatar;
using Exhibition.Character;
using Exhibition.Engine.Ui;
using Exhibition.Social;
using Exhibition.Stage;
using Exhibition.Tests.Stage;
using Exhibition.Tests.Ui.Kit;
using Exhibition.Ui;

namespace Exhibition.Tests.Ui;

/// <summary>Notices and the screens behind them keep out of each other's way.</summary>
public sealed class NoticeLayeringTests
{
    /// <summary>A screen, a notice it shows (popup or loading, its side and text), and the screen size.</summary>
    public static TheoryData<string, string, ViewSide, string, int, int> NoticeCases
    {
        get
        {
            var data = new TheoryData<string, string, ViewSide, string, int, int>();
            // Six notices at three screen sizes make eighteen cases.
            foreach (var (width, height) in new[] { (960, 540), (1280, 720), (1920, 1080) })
            {
                data.Add("sign-in", "popup", ViewSide.Bottom, LoginViewController.IncorrectCredentials, width, height);
                data.Add("sign-in", "loading", ViewSide.Bottom, LoginViewController.Requesting, width, height);
                data.Add("avatar", "popup", ViewSide.Top, CustomizeSceneManager.WelcomeText("Julia Novak"), width, height);
                data.Add("avatar", "popup", ViewSide.Bottom, CustomizeSceneManager.ChooseGender, width, height);
                data.Add("hall", "popup", ViewSide.Bottom, "email copied to clipboard.", width, height);
                data.Add("hall", "loading", ViewSide.Bottom, StageSceneManager.CheckingFloor, width, height);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(NoticeCases))]
    public void A_notice_covers_no_control_and_no_marked_panel_of_the_screen_and_stays_on_it(string screen, string kind, ViewSide side, string text, int width, int height)
    {
        var center = new NotificationCenterFixture(width, height);
        var scene = center.World.Scenes.Persistent;
        var factory = new UiFactory();
        switch (screen)
        {
            case "sign-in":
                new LoginScreenTemplate(factory).Build(scene);
                break;
            case "avatar":
                new CustomizeScreen(factory).Build(scene);
                break;
            default:
                // The joystick is built under the stage's canvas, so the stage has to exist first.
                var stage = StageViewTemplate.Build(scene, factory);
                JoystickViewTemplate.Build(scene, factory, stage.canvas.Transform);
                break;
        }

        center.Step(2);
        RectTransform notice;
        if (kind == "popup")
        {
            center.Controller.ShowPopupNotification(text, side, 3);
            // Single also checks that exactly one popup came out of the pool; a second one would
            // throw here.
            notice = center.Controller.popupPool.SceneObject.GetComponentsInChildren<PopupNotificationView>().Single().rectTransform;
        }
        else
        {
            center.Controller.ShowLoadingNotifiction(text, side);
            notice = center.Controller.loadingPool.SceneObject.GetComponentsInChildren<LoadingNotificationView>().Single().rectTransform;
        }

        // The position is measured only after thirty more frames, not at the moment the notice is
        // requested.
        center.Step(30);
        var placed = KeepClearOfNotices.OnScreen(notice);
        var label = screen + " " + kind + " at " + side + " " + width + "x" + height + ": " + placed;
        // Touching the edge is allowed: on a 960 wide screen an XMax of exactly 960 passes.
        Assert.True(placed.XMin >= 0 && placed.YMin >= 0 && placed.XMax <= width && placed.YMax <= height, label + " leaves the screen");
        var panels = scene.FindComponents<KeepClearOfNotices>().Where(p => p.IsActiveAndEnabled).Select(p => p.ScreenRect);
        // Controls below the notification controller are left out, since a button inside the
        // notice would overlap the notice itself. Inactive or disabled controls do not count
        // either.
        var controls = scene.FindComponents<Selectable>().Where(s => s.IsActiveAndEnabled && !s.Transform.IsChildOf(center.Controller.Transform))
            .Select(s => KeepClearOfNotices.OnScreen(s.RectTransform));
        // Both queries are lazy and run again to build the message, which is put together even
        // when the check passes. They must therefore stay free of side effects.
        Assert.True(!panels.Concat(controls).Any(r => r.Overlaps(placed)), label + " covers " + string.Join(", ", panels.Concat(controls).Where(r => r.Overlaps(placed))));
    }

    /// <summary>What is up in the hall when a console line arrives, and whether the console shows.</summary>
    public static TheoryData<string, bool> ConsoleCases => new()
    {
        { "nothing", true },
        { "the tutorial", false },
        { "the OK window", false },
        { "the yes/no window", false },
        { "the tutorial, closed a second later", true },
    };

    [Theory]
    [MemberData(nameof(ConsoleCases))]
    public void The_console_keeps_out_of_sight_while_a_window_or_the_tutorial_is_up(string up, bool shown)
    {
        using var harness = new StageHarness();
        harness.LoadStage();
        var center = harness.AddNotificationCenter();
        var container = harness.Host.Resolve<ContainerUtil>().GetSceneContainer();
        var console = container.Resolve<ConsoleViewController>();
        var tutorial = container.Resolve<TutorialViewController>();
        // The case text steers the test. Both tutorial cases match this prefix and keep the
        // tutorial open; in the others it is closed first, so that it cannot be what hides the
        // console.
        if (!up.StartsWith("the tutorial", StringComparison.Ordinal))
        {
            tutorial.Close();
        }

        harness.Wait(1);
        if (up == "the OK window")
        {
            center.OpenOkNotification("Time out", "Please login again.", null);
        }
        else if (up == "the yes/no window")
        {
            center.OpenYesNoNotification("Logout !", "Are you sure?", null, null);
        }

        harness.Wait(0.2);
        // The line is written while the window or tutorial is still up. In the case ending in
        // "later" the tutorial closes a second afterwards, and the console must then appear
        // without another write.
        console.Write("[Ben Carter] has entered  the floor");
        if (up.EndsWith("later", StringComparison.Ordinal))
        {
            harness.Wait(1);
            tutorial.Close();
        }

        harness.Wait(1);
        // IsShowing is true in all five cases, even the hidden ones. The controller goes on
        // counting the console as shown, and only the activity of its scene object tells whether
        // it can be seen.
        Assert.True(console.IsShowing, up);
        Assert.Equal(shown, console.View.SceneObject.ActiveInHierarchy);
    }
}
