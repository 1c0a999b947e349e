using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Exhibition.Raylib.Tests.Fixtures;

/// <summary>
/// A display for window tests: the one in DISPLAY, or an Xvfb server started here on a free display number
/// and stopped again on dispose. Native code reads DISPLAY from the C environment, so it is set there too.
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
    private readonly Process? server;

    private VirtualDisplay(string name, Process? server)
    {
        Name = name;
        this.server = server;
    }

    /// <summary>The display name, such as ":93".</summary>
    public string Name { get; }

    /// <summary>Why no display can be had here, or null when one can (DISPLAY is set or Xvfb is installed).</summary>
    public static string? UnavailableReason =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || FindXvfb() is not null
            ? null
            : "Window tests need a display: DISPLAY is unset and Xvfb is not installed (apt-get install xvfb xauth).";

    /// <summary>Uses DISPLAY when set, otherwise starts Xvfb; throws when Xvfb does not come up.</summary>
    public static VirtualDisplay Start(bool exportToProcess = true)
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            return new VirtualDisplay(existing, null);
        }

        var xvfb = FindXvfb() ?? throw new InvalidOperationException(UnavailableReason);

        // Xvfb picks a free display number itself and writes it to standard output: choosing one here races
        // with other programs starting servers on this machine at the same time.
        var start = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp", "-noreset" })
        {
            start.ArgumentList.Add(argument);
        }

        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(90)) || !int.TryParse(line.Result, out var number))
        {
            Stop(process);
            throw new InvalidOperationException("Xvfb did not report a display within 90 seconds.");
        }

        var name = ":" + number;
        if (exportToProcess)
        {
            Environment.SetEnvironmentVariable("DISPLAY", name);
            _ = SetNativeEnvironment("DISPLAY", name, 1);
        }

        return new VirtualDisplay(name, process);
    }

    public void Dispose()
    {
        if (server is not null)
        {
            Stop(server);
        }
    }

    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }

        process.Dispose();
    }

    private static string? FindXvfb()
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
        {
            var candidate = Path.Combine(folder, "Xvfb");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeEnvironment(string name, string value, int overwrite);
}
