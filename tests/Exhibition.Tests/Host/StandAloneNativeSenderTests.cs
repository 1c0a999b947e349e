/*
 * Covers StandAloneNativeSender, which sends links to the system browser, refuses to supply user
 * info and logs the remaining calls. SystemBrowser starts xdg-open through a FakeProcessLauncher,
 * which records each start so that the tests can check the program and its arguments. The web view
 * is passed in as a Lazy whose factory throws, so these tests only work along paths that never ask
 * for it.
 */
using Exhibition.Engine.Logging;
using Exhibition.Host;

namespace Exhibition.Tests.Host;

public sealed class StandAloneNativeSenderTests
{
    private readonly FakeProcessLauncher launcher = new();
    /// <summary>
    /// Set only by the factory in Create, so false after a call means the Lazy value was never
    /// requested.
    /// </summary>
    private bool webViewCreated;

    [Fact]
    public void A_link_without_the_web_view_goes_to_the_system_browser_as_one_argument()
    {
        var sender = Create();

        sender.goTo("https://example.org/a b", tryOpenWebView: false);

        var started = Assert.Single(launcher.Started);
        Assert.Equal("/usr/bin/xdg-open", started.FileName);
        // The space is escaped and the address stays a single argument, so it cannot be split in
        // two.
        Assert.Equal(["https://example.org/a%20b"], started.Arguments);
        Assert.False(webViewCreated);
    }

    /// <summary>
    /// "--new-window" could be read as an option by the started program, and "about.html" has no
    /// scheme, so neither may be launched.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--new-window")]
    [InlineData("about.html")]
    public void An_address_that_is_not_http_is_refused_with_an_error(string url)
    {
        using var log = Log.Capture();
        var sender = Create();

        sender.goTo(url, tryOpenWebView: false);

        Assert.Empty(launcher.Started);
        Assert.True(log.ContainsPart(LogLevel.Error, SystemBrowser.RefusedAddress));
    }

    [Fact]
    public void Without_xdg_open_the_failure_is_logged()
    {
        using var log = Log.Capture();
        // The fake has xdg-open on its PATH from the start; clearing it leaves a valid address
        // with no program to open it.
        launcher.OnPath.Clear();

        Create().goTo("https://example.org/", tryOpenWebView: false);

        Assert.Empty(launcher.Started);
        Assert.True(log.ContainsPart(LogLevel.Error, "xdg-open was not found on PATH"));
    }

    [Fact]
    public void The_user_comes_from_the_login_screen_not_from_this_sender()
    {
        var error = Assert.Throws<NotImplementedException>(() => Create().GetUserInfo());
        // The message is compared too, because it tells the caller where the user info comes from
        // instead.
        Assert.Equal(StandAloneNativeSender.GetInfoFromLogin, error.Message);
    }

    [Theory]
    [MemberData(nameof(LoggedCalls))]
    public void Calls_nobody_answers_are_logged_with_their_argument(string expected, Action<INativeSender> call)
    {
        using var log = Log.Capture();

        call(Create());

        Assert.True(log.Contains(LogLevel.Info, expected), "expected \"" + expected + "\"");
    }

    /// <summary>
    /// Each row pairs the exact log text with the call that must produce it. Arguments such as
    /// "{e}" are not valid JSON, so the booth calls must log their payload as given and not parse
    /// it.
    /// </summary>
    public static TheoryData<string, Action<INativeSender>> LoggedCalls() => new()
    {
        { "on open stand : {s}", s => s.OnOpenStand("{s}") },
        { "opening banner : {b}", s => s.OpenBanner("{b}") },
        { "opening booth image id : {i}", s => s.OpenBoothImage("{i}") },
        { "opening booth video id : {v}", s => s.OpenBoothVideo("{v}") },
        { "open chat with user : 42", s => s.OpenChat(42) },
        { "open image : {t}", s => s.OpenImage("{t}") },
        { "playing video : {p}", s => s.OpenVideo("{p}") },
        { "enter chat room : -7", s => s.EnterRoom("-7") },
        { "exit chat room : -7", s => s.ExitRoom("-7") },
        { "enter booth chat room : {e}", s => s.EnterBoothRoom("{e}") },
        { "exit booth chat room : {x}", s => s.ExitBoothRoom("{x}") },
        { "open booth product : {o}", s => s.OpenBoothProduct("{o}") },
        { "Setting floor : 2", s => s.SetFloor(2) },
        { "application logout", s => s.logout() },
    };

    private StandAloneNativeSender Create() =>
        new(new Lazy<WebViewManager>(() =>
        {
            // The flag is set before the throw, so it records the request even if a caller
            // swallows the exception.
            webViewCreated = true;
            throw new InvalidOperationException("the web view is not part of this test");
        }), new SystemBrowser(launcher));
}
