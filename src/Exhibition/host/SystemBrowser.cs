using Exhibition.Engine.Logging;

namespace Exhibition.Host;

/// <summary>Opens addresses in the desktop's own browser: xdg-open (open on macOS) with the address as its one argument.</summary>
public sealed class SystemBrowser(IProcessLauncher launcher)
{
    public const string RefusedAddress = "refused to open the address ";

    public string OpenerName => OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>Opens an http or https address; anything else is refused with an error log.</summary>
    public bool OpenAddress(string url)
    {
        var address = PageAddress.ForBrowser(url);
        if (address.IsRefused)
        {
            Log.Error(RefusedAddress + Quote(url) + " : " + address.Reason);
            return false;
        }

        return Launch(address.Escaped, out _, out _);
    }

    /// <summary>
    /// Hands an already checked target (an http address or a file:// address of a copied page) to the opener; the
    /// started opener ends by itself, with an exit code other than 0 when it found no browser.
    /// </summary>
    internal bool Launch(string target, out string problem, out IStartedProcess? started)
    {
        started = null;
        var opener = launcher.FindOnPath(OpenerName);
        if (opener is null)
        {
            problem = OpenerName + " was not found on PATH";
            Log.Error("cannot open " + target + " : " + problem);
            return false;
        }

        try
        {
            started = launcher.Start(opener, [target]);
            problem = string.Empty;
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            problem = e.Message;
            Log.Error("cannot open " + target + " with " + OpenerName + " : " + e.Message);
            return false;
        }
    }

    internal static string Quote(string? text) => "\"" + (text ?? string.Empty) + "\"";
}
