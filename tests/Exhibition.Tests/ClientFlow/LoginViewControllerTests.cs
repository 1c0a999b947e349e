/*
 * Exercises the login screen through its fields, buttons and keys, while a scripted web client
 * holds each sign-in until the test answers it. The constructor starts the client and waits for
 * the login scene, so each test begins with a live controller and no attempt pending. From there
 * an attempt ends in a refusal, a success or a time-out after sixty seconds of game time. The
 * controller's own flags, the popups and the recorded requests show which way it went.
 */
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Input;
using Exhibition.Ui;

namespace Exhibition.Tests.ClientFlow;

/// <summary>The sign-in screen in a client started on a desktop without host, stepped 20 times a second.</summary>
public sealed class LoginViewControllerTests : IDisposable
{
    /// <summary>
    /// The token differs from the one in the scripted host's record, so a test that finds it knows
    /// the user came from the sign-in.
    /// </summary>
    private static readonly UserInfo Amira = new(21, "Amira", "amira@exhibition.test", null, null, null, null, "token-21", 2, false, false);

    private readonly ScriptedHostSender host = new();
    private readonly ClientFlowHarness flow;
    private readonly LoginViewController controller;

    /// <summary>
    /// The addresses are set through the configure callback because the harness runs it before it
    /// builds the host. xUnit creates a new instance of this class for each test, so no state
    /// carries over.
    /// </summary>
    public LoginViewControllerTests()
    {
        flow = new ClientFlowHarness(host: host, configure: a =>
        {
            a.URLs.about = "https://example.org/about";
            a.URLs.register = "https://example.org/register";
            a.URLs.contactUs = "https://example.org/contact";
        });
        flow.Start();
        flow.RunUntil(() => flow.ActiveScene == Scenes.Login);
        flow.Run(0.5);
        controller = flow.World.Scenes.ActiveScene!.FindComponent<LoginViewController>()!;
    }

    public void Dispose() => flow.Dispose();

    [Theory]
    [InlineData("", "secret")]
    [InlineData("amira@exhibition.test", "")]
    [InlineData("", "")]
    public void Empty_fields_never_reach_the_back_end(string email, string password)
    {
        Fill(email, password);

        controller.Login();

        Assert.Empty(flow.Web.Logins);
        // The flag must be down after a rejected attempt, since a raised one would block the next
        // try.
        Assert.False(controller.logging);
        Assert.Equal([LoginViewController.IncorrectCredentials], flow.Popups);
    }

    [Fact]
    public void Wrong_credentials_close_the_notice_show_the_popup_and_no_connection_error_follows()
    {
        Fill("amira@exhibition.test", "wrong");
        controller.Login();
        Assert.True(flow.LoadingShown);
        var (email, password, _) = Assert.Single(flow.Web.Logins);
        Assert.Equal(("amira@exhibition.test", "wrong"), (email, password));

        flow.Run(1);
        flow.Web.AnswerLogin(null);

        Assert.False(flow.LoadingShown);
        Assert.Equal([LoginViewController.IncorrectCredentials], flow.Popups);
        Assert.False(controller.logging);

        // Passes the sixty second limit. A time-out still running after the refusal would show the
        // connection error by now, and the first popup has closed as well.
        flow.Run(62);
        Assert.Empty(flow.Popups);
    }

    [Fact]
    public void After_a_refused_sign_in_the_password_field_takes_typing_and_backspace_again()
    {
        var password = controller.LoginView.password;
        Fill("amira@exhibition.test", "wrong");
        password.Select();
        Tap(Key.Enter);
        // Submitting takes the focus away from the field while the attempt waits, so the refusal
        // has to give it back.
        Assert.False(password.IsFocused);

        flow.Web.AnswerLogin(null);
        Assert.True(password.IsFocused);
        Assert.Same(password.SceneObject, controller.eventSystem!.CurrentSelected);

        var input = (ScriptedInputDevice)flow.World.Input;
        // Seven letters and one backspace must leave exactly "secret", so nothing of the refused
        // "wrong" may remain in front of the typed text.
        input.Type("secrets");
        flow.World.Step(ClientFlowHarness.Frame);
        Tap(Key.Backspace);
        Assert.Equal("secret", password.Text);
    }

    /// <summary>
    /// The last value tells which field is empty and should therefore receive the focus after the
    /// rejected attempt.
    /// </summary>
    [Theory]
    [InlineData("", "secret", true)]
    [InlineData("amira@exhibition.test", "", false)]
    public void An_empty_field_is_the_one_that_takes_the_typing(string email, string password, bool emailEmpty)
    {
        Fill(email, password);

        controller.Login();

        var view = controller.LoginView;
        Assert.True((emailEmpty ? view.email : view.password).IsFocused);
    }

    [Fact]
    public void Without_an_answer_the_connection_error_shows_after_sixty_seconds_and_a_new_attempt_can_start()
    {
        Fill("amira@exhibition.test", "secret");
        controller.Login();

        flow.Run(59.9);
        Assert.True(flow.LoadingShown);
        Assert.True(controller.logging);
        Assert.Empty(flow.Popups);

        // Moves from 59.9 s to 60.1 s, so the limit falls between the two groups of checks.
        flow.Run(0.2);
        Assert.False(flow.LoadingShown);
        Assert.False(controller.logging);
        Assert.Equal([LoginViewController.ConnectionError], flow.Popups);

        // The fields are still filled, so the second attempt reaches the back end as soon as the
        // time-out has lowered the flag.
        controller.Login();
        Assert.Equal(2, flow.Web.Logins.Count);
        Assert.True(flow.LoadingShown);
    }

    [Fact]
    public void Return_and_the_button_do_nothing_while_an_attempt_waits()
    {
        Fill("amira@exhibition.test", "secret");
        controller.Login();

        // Both ways to submit are tried while the first request is unanswered, and the count of
        // one shows that neither sent another.
        Tap(Key.Enter);
        controller.LoginView.Login.OnClick.Invoke();

        Assert.Single(flow.Web.Logins);
    }

    [Fact]
    public void Return_signs_in_and_a_success_continues_the_start_up_once()
    {
        Fill("amira@exhibition.test", "secret");
        Tap(Key.Enter);

        flow.Web.AnswerLogin(Amira);
        // The scripted client keeps answered requests, so this calls the same callback a second
        // time. The single avatar request below shows that the repeat is ignored.
        flow.Web.AnswerLogin(Amira);

        Assert.True(controller.logged);
        Assert.Equal((21, "Amira", "token-21"), (flow.UserData.userID, flow.UserData.userName, flow.UserData.token));
        Assert.Same(Amira, flow.UserData.userInfo);
        Assert.Single(flow.Web.AvatarRequests);
    }

    [Fact]
    public void A_late_answer_after_the_time_out_still_signs_in()
    {
        Fill("amira@exhibition.test", "secret");
        controller.Login();
        // One second past the limit the attempt has been given up on screen, yet its callback
        // still has to accept a user.
        flow.Run(61);

        flow.Web.AnswerLogin(Amira);

        Assert.True(controller.logged);
        Assert.Single(flow.Web.AvatarRequests);
    }

    /// <summary>
    /// With two fields, Tab from the password wraps round to the e-mail, so each direction is one
    /// case.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Tab_moves_between_the_two_fields_and_from_the_password_back_to_the_e_mail(bool fromEmail)
    {
        var view = controller.LoginView;
        var eventSystem = controller.eventSystem!;
        eventSystem.SetSelectedGameObject((fromEmail ? view.email : view.password).SceneObject);
        // Two frames pass with the new selection in place before the key goes down.
        flow.Run(0.1);

        Tap(Key.Tab);

        Assert.Same((fromEmail ? view.password : view.email).SceneObject, eventSystem.CurrentSelected);
    }

    [Fact]
    public void The_links_open_the_product_pages_in_the_web_view_and_register_says_to_come_back()
    {
        var info = controller.InfoView;

        info.About.OnClick.Invoke();
        info.ContactUs.OnClick.Invoke();
        info.Register.OnClick.Invoke();

        // The links must arrive in click order, each asking for the web view. The popup belongs to
        // the register link alone.
        Assert.Equal(
            [("https://example.org/about", true), ("https://example.org/contact", true), ("https://example.org/register", true)],
            host.Links);
        Assert.Equal([LoginViewController.AfterRegistration], flow.Popups);
    }

    /// <summary>
    /// Sets the texts directly and bypasses the keyboard, so neither focus nor selection changes as
    /// it would with typing.
    /// </summary>
    private void Fill(string email, string password)
    {
        controller.LoginView.email.Text = email;
        controller.LoginView.password.Text = password;
    }

    /// <summary>
    /// Holds the key for one frame and releases it for the next, so the screen sees a full press
    /// and a later tap of the same key counts as a new one.
    /// </summary>
    private void Tap(Key key)
    {
        var input = (ScriptedInputDevice)flow.World.Input;
        input.Hold(key);
        flow.World.Step(ClientFlowHarness.Frame);
        input.Release(key);
        flow.World.Step(ClientFlowHarness.Frame);
    }
}
