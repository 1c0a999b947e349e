using System.Globalization;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Platform;

namespace Exhibition.Host;

/// <summary>How a page of the web view is shown on this desktop.</summary>
public enum PageDisplayKind
{
    None,

    /// <summary>A Chromium window in app mode placed over the web view's panel.</summary>
    Chromium,

    /// <summary>The desktop's own browser.</summary>
    SystemBrowser,
}

/// <summary>
/// Shows web view pages on a desktop: in a Chromium window in app mode over the panel when chromium is on
/// PATH, otherwise in the system browser. The window gets its own profile folder so it is its own process,
/// which closing the page ends.
/// </summary>
public sealed class DesktopPageDisplay(IProcessLauncher launcher, SystemBrowser browser, IApplication application)
{
    public static readonly string[] ChromiumNames = ["chromium", "chromium-browser"];

    public PageDisplayKind Available => FindChromium() is null ? PageDisplayKind.SystemBrowser : PageDisplayKind.Chromium;

    public const string NoBrowser = "no web browser was found on this computer (install the chromium package)";
    public const string BrowserFoundNone = "the desktop found no web browser to open it with";
    public const string ChromiumStoppedFormat = "Chromium stopped at once (exit code {0})";
    public const string NotAsRoot = "; it does not run for the root user";

    /// <summary>
    /// Shows the page (an escaped http(s) or file:// address). The result's window closes the page (null when nothing
    /// can be closed); its process is what to watch: one that ends with an exit code other than 0 did not show it.
    /// </summary>
    public PageDisplayResult Show(string address, PageWindowRect rect)
    {
        var chromium = FindChromium();
        if (chromium is null)
        {
            return browser.Launch(address, out var problem, out var opener)
                ? new PageDisplayResult(PageDisplayKind.SystemBrowser, null, string.Empty, opener)
                : new PageDisplayResult(PageDisplayKind.None, null, launcher.FindOnPath(browser.OpenerName) is null ? NoBrowser : problem);
        }

        try
        {
            var window = launcher.Start(chromium, ChromiumArguments(address, rect, ProfileFolder));
            return new PageDisplayResult(PageDisplayKind.Chromium, window, string.Empty, window);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            Log.Error("cannot start " + chromium + " : " + e.Message);
            return new PageDisplayResult(PageDisplayKind.None, null, e.Message);
        }
    }

    /// <summary>Why a page's process that ended with <paramref name="exitCode"/> showed nothing.</summary>
    public static string Failure(PageDisplayKind kind, int exitCode) => kind == PageDisplayKind.Chromium
        ? string.Format(CultureInfo.InvariantCulture, ChromiumStoppedFormat, exitCode) + (Environment.IsPrivilegedProcess ? NotAsRoot : string.Empty)
        : BrowserFoundNone + " (" + SystemBrowserExit + exitCode.ToString(CultureInfo.InvariantCulture) + ")";

    private const string SystemBrowserExit = "exit code ";

    /// <summary>The profile of the page windows, kept apart from the user's own browser.</summary>
    public string ProfileFolder => Path.Combine(application.PersistentDataPath, "webview-profile");

    public static IReadOnlyList<string> ChromiumArguments(string address, PageWindowRect rect, string profileFolder) =>
    [
        "--app=" + address,
        "--window-position=" + rect.X.ToString(CultureInfo.InvariantCulture) + "," + rect.Y.ToString(CultureInfo.InvariantCulture),
        "--window-size=" + rect.Width.ToString(CultureInfo.InvariantCulture) + "," + rect.Height.ToString(CultureInfo.InvariantCulture),
        "--user-data-dir=" + profileFolder,
        "--no-first-run",
        "--no-default-browser-check",
    ];

    private string? FindChromium()
    {
        foreach (var name in ChromiumNames)
        {
            if (launcher.FindOnPath(name) is { } path)
            {
                return path;
            }
        }

        return null;
    }
}

/// <summary>Where a page went, the window to close with it, what went wrong when it went nowhere, and the process that shows it.</summary>
public sealed record PageDisplayResult(PageDisplayKind Kind, IStartedProcess? Window, string Problem, IStartedProcess? Process = null);
