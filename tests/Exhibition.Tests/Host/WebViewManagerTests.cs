/*
 * Covers WebViewManager from opening a page to closing it. A remote address, or a packaged page
 * after it has been copied, goes to DesktopPageDisplay, which starts Chromium in a window placed
 * over the panel or falls back to the system browser. The world is real, while the application
 * folders and the launcher are fakes; recorded starts show the command lines, and their processes
 * can be ended by a test. Tests step the world after Open and Close before they check the panel,
 * the status and the processes.
 */
using Exhibition.Engine;
using Exhibition.Engine.Logging;
using Exhibition.Host;
using Exhibition.Ui;

namespace Exhibition.Tests.Host;

public sealed class WebViewManagerTests : IDisposable
{
    private readonly World world = new();
    private readonly FakeApplication application = new();
    private readonly FakeProcessLauncher launcher = new();
    private readonly WebViewManager manager;

    public WebViewManagerTests()
    {
        // At this size one canvas unit is one pixel, so the panel's margins appear unscaled in the
        // window arguments.
        world.Display.SetResolution(960, 540, false);
        // The fake already offers xdg-open, so adding chromium makes both ways of showing a page
        // available.
        launcher.OnPath.Add("chromium");
        var pages = new DesktopPageDisplay(launcher, new SystemBrowser(launcher), application);
        manager = WebViewManagerTemplate.Build(world.Scenes.Persistent, new WebViewManager(application, pages, new Corner(100, 50)), new UiFactory());
        Step();
    }

    public void Dispose() => application.Dispose();

    [Fact]
    public void The_panel_is_hidden_until_a_page_opens()
    {
        Assert.False(manager.IsOpen);

        manager.Open("https://example.org/");
        Step();

        Assert.True(manager.IsOpen);
    }

    [Fact]
    public void A_remote_page_opens_in_a_chromium_window_over_the_panel_with_spaces_as_percent_twenty()
    {
        manager.Open("https://example.org/our booth.html");
        Step();

        var started = Assert.Single(launcher.Started);
        Assert.Equal("/usr/bin/chromium", started.FileName);
        Assert.Equal("--app=https://example.org/our%20booth.html", started.Arguments[0]);

        // Window at (100, 50); page inset 48 at the sides and 88 above and below.
        Assert.Equal("--window-position=148,138", started.Arguments[1]);
        // 960 - 2 × 48 = 864 wide and 540 - 2 × 88 = 364 high.
        Assert.Equal("--window-size=864,364", started.Arguments[2]);
        Assert.Equal(WebViewManager.ShownInChromium, manager.status!.Content);
        // The order is the two sides first, then above and below.
        Assert.Equal([48, 48, 88, 88], manager.margin);
    }

    [Fact]
    public void On_a_large_screen_the_window_follows_the_panel_at_the_canvas_scale()
    {
        world.Display.SetResolution(1920, 1080, false);
        // Frames must pass here so that the layout takes up the new resolution before the page is
        // placed.
        Step();

        manager.Open("https://example.org/");
        Step();

        var arguments = Assert.Single(launcher.Started).Arguments;
        // The canvas scale is now 1.5, so the margins become 72 and 132: 100 + 72 = 172 and 50 +
        // 132 = 182. The size follows as 1920 - 144 = 1776 by 1080 - 264 = 816.
        Assert.Equal("--window-position=172,182", arguments[1]);
        Assert.Equal("--window-size=1776,816", arguments[2]);
    }

    [Fact]
    public void Without_chromium_the_page_goes_to_the_system_browser_and_the_panel_says_so()
    {
        launcher.OnPath.Remove("chromium");

        manager.Open("https://example.org/a b");
        Step();

        var started = Assert.Single(launcher.Started);
        Assert.Equal(("/usr/bin/xdg-open", "https://example.org/a%20b"), (started.FileName, Assert.Single(started.Arguments)));
        Assert.Equal(WebViewManager.ShownInBrowser, manager.status!.Content);
    }

    [Fact]
    public void The_first_page_of_the_run_stays_open_although_the_panel_is_made_for_it()
    {
        var fresh = WebViewManagerTemplate.Build(
            world.Scenes.Persistent, new WebViewManager(application, new DesktopPageDisplay(launcher, new SystemBrowser(launcher), application), new Corner(0, 0)), new UiFactory());

        // Open follows Build with no frame between them, unlike the shared manager, which got its
        // first frames in the constructor. The panel's first frames must not hide the page already
        // asked for.
        fresh.Open("https://example.org/");
        Step();

        Assert.True(fresh.IsOpen);
    }

    /// <summary>What is on PATH, how the program that was to show the page ends (null: it runs on), and what the panel says.</summary>
    public static TheoryData<string, string[], int?, string?> NoticeCases => new()
    {
        { "neither chromium nor xdg-open", [], null, DesktopPageDisplay.NoBrowser },
        { "chromium that stops at once", ["chromium", "xdg-open"], 1, "Chromium stopped at once (exit code 1)" },
        { "xdg-open that finds no browser", ["xdg-open"], 3, DesktopPageDisplay.BrowserFoundNone + " (exit code 3)" },
        { "chromium closed by the visitor", ["chromium"], 0, null },
        { "chromium showing the page", ["chromium"], null, null },
    };

    [Theory]
    [MemberData(nameof(NoticeCases))]
    public void A_page_that_cannot_open_leaves_a_notice_with_the_reason_and_the_address(string label, string[] onPath, int? exitCode, string? reason)
    {
        launcher.OnPath.Clear();
        launcher.OnPath.UnionWith(onPath);
        const string Address = "https://example.org/our%20booth";

        manager.Open("https://example.org/our booth");
        Step();
        // A fake process runs until Exit is called, and null leaves it running. The case with an
        // empty PATH must use null, because Started would have no first entry.
        if (exitCode is { } code)
        {
            launcher.Started[0].Process.Exit(code);
            Step();
        }

        var status = manager.status!.Content;
        if (reason is null)
        {
            // Exit code 0 counts as the visitor closing the window, so the status stays the same
            // as while the page is showing.
            Assert.True(status == WebViewManager.ShownInChromium, label + ": " + status);
        }
        else
        {
            // The notice must end with the escaped address on a line of its own, although Open was
            // given the address with a plain space.
            Assert.True(status.Contains(reason, StringComparison.Ordinal) && status.EndsWith("\n" + Address, StringComparison.Ordinal), label + ": " + status);
        }

        // The panel stays open even when no page could be shown, since it carries the notice.
        Assert.True(manager.IsOpen, label);
    }

    [Fact]
    public void A_local_page_is_copied_with_its_picture_and_script_and_the_copy_is_loaded()
    {
        // The picture and script are found by the page's base name: "about.html" brings
        // "about.jpg" and "about.js" with it.
        WritePackaged("about.jpg", "jpg");
        WritePackaged("about.js", "js");
        WritePackaged("about.html", "html");

        manager.Open("about.html");
        Step();

        foreach (var name in new[] { "about.jpg", "about.js", "about.html" })
        {
            Assert.Equal(File.ReadAllText(Path.Combine(application.StreamingAssetsPath, name)), File.ReadAllText(Path.Combine(application.PersistentDataPath, name)));
        }

        var copied = Path.Combine(application.PersistentDataPath, "about.html");
        // The path is absolute, so on Linux the address has three slashes after "file:".
        Assert.Equal("--app=file://" + copied, Assert.Single(launcher.Started).Arguments[0]);
    }

    /// <summary>
    /// Each row removes one file and lists what was copied before it: without the script, only the
    /// picture arrives.
    /// </summary>
    [Theory]
    [InlineData("about.jpg", new string[0])]
    [InlineData("about.js", new[] { "about.jpg" })]
    [InlineData("about.html", new[] { "about.jpg", "about.js" })]
    public void The_copy_runs_picture_then_script_then_page_and_stops_at_a_missing_file(string missing, string[] copied)
    {
        using var log = Log.Capture();
        foreach (var name in new[] { "about.jpg", "about.js", "about.html" }.Where(n => n != missing))
        {
            WritePackaged(name, name);
        }

        manager.Open("about.html");
        Step();

        // GetFiles promises no order, hence the sort. It also throws for a missing folder, so the
        // folder must exist even when nothing was copied.
        Assert.Equal(copied, Directory.GetFiles(application.PersistentDataPath).Select(Path.GetFileName).Order());
        Assert.Empty(launcher.Started);
        Assert.True(manager.IsOpen);
        Assert.True(log.ContainsPart(LogLevel.Error, missing));
    }

    [Fact]
    public void A_page_overwrites_an_earlier_copy()
    {
        // The old copy is written before the manager has run, so the test makes sure that the
        // folder exists.
        Directory.CreateDirectory(application.PersistentDataPath);
        File.WriteAllText(Path.Combine(application.PersistentDataPath, "help.html"), "old");
        // The picture and script are needed here too, because a missing one would stop the copy
        // before the page is reached.
        WritePackaged("help.jpg", "j");
        WritePackaged("help.js", "s");
        WritePackaged("help.html", "new");

        manager.Open("help.html");
        Step();

        Assert.Equal("new", File.ReadAllText(Path.Combine(application.PersistentDataPath, "help.html")));
    }

    [Theory]
    [InlineData("../outside.html")]
    [InlineData("/etc/passwd")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    public void Unsafe_names_are_refused_with_an_error_and_nothing_opens(string url)
    {
        using var log = Log.Capture();

        manager.Open(url);
        Step();

        // A refused name must leave the panel hidden, unlike a missing file, where it stays open.
        Assert.False(manager.IsOpen);
        Assert.Empty(launcher.Started);
        Assert.True(log.ContainsPart(LogLevel.Error, WebViewManager.RefusedPage));
    }

    [Fact]
    public void Closing_twice_logs_the_error_on_the_second_close_and_leaves_the_panel_hidden()
    {
        using var log = Log.Capture();
        manager.Open("https://example.org/");
        Step();

        manager.Close();
        Step();
        // The first close is normal and must log nothing, so the single error counted below
        // belongs to the second.
        Assert.Equal(0, log.Count(LogLevel.Error, WebViewManager.AlreadyClosed));
        manager.Close();
        Step();

        Assert.Equal(1, log.Count(LogLevel.Error, WebViewManager.AlreadyClosed));
        Assert.False(manager.IsOpen);
        Assert.True(launcher.Started[0].Process.HasExited);
    }

    [Fact]
    public void The_close_button_closes_the_page_and_a_second_page_replaces_the_first_window()
    {
        manager.Open("https://example.org/one");
        Step();
        // The first page is still open here; opening another must end its process, not leave two
        // windows.
        manager.Open("https://example.org/two");
        Step();

        Assert.True(launcher.Started[0].Process.HasExited);
        Assert.False(launcher.Started[1].Process.HasExited);

        manager.CloseButton!.OnClick.Invoke();
        Step();

        Assert.True(launcher.Started[1].Process.HasExited);
        // Closing by the button must also drop the manager's reference to the page, not only end
        // the process.
        Assert.Null(manager.webView);
    }

    [Fact]
    public void Ending_the_program_ends_the_page_window()
    {
        manager.Open("https://example.org/");
        Step();

        // No frame follows, so Dispose itself must end the process without waiting for an update.
        manager.Dispose();

        Assert.True(launcher.Started[0].Process.HasExited);
    }

    private void WritePackaged(string name, string content) => File.WriteAllText(Path.Combine(application.StreamingAssetsPath, name), content);

    /// <summary>
    /// Lets two frames of 0.02 seconds pass, so changes that take effect in a later frame are
    /// visible to the checks.
    /// </summary>
    private void Step() => world.StepFrames(2, 0.02f);

    /// <summary>
    /// A fixed window corner in screen pixels, to which the page's margins are added for the window
    /// position.
    /// </summary>
    private sealed class Corner(int x, int y) : IWindowPosition
    {
        public (int X, int Y) TopLeft => (x, y);
    }
}
