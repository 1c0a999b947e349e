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

    /// <summary>Shows the page (an escaped http(s) or file:// address); the handle closes the window, null when nothing can be closed.</summary>
    public PageDisplayResult Show(string address, PageWindowRect rect)
    {
        var chromium = FindChromium();
        if (chromium is null)
        {
            return browser.Launch(address, out var problem)
                ? new PageDisplayResult(PageDisplayKind.SystemBrowser, null, string.Empty)
                : new PageDisplayResult(PageDisplayKind.None, null, problem);
        }

        try
        {
            var window = launcher.Start(chromium, ChromiumArguments(address, rect, ProfileFolder));
            return new PageDisplayResult(PageDisplayKind.Chromium, window, string.Empty);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            Log.Error("cannot start " + chromium + " : " + e.Message);
            return new PageDisplayResult(PageDisplayKind.None, null, e.Message);
        }
    }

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

/// <summary>Where a page went, the window to close with it, and what went wrong when it went nowhere.</summary>
public sealed record PageDisplayResult(PageDisplayKind Kind, IStartedProcess? Window, string Problem);
