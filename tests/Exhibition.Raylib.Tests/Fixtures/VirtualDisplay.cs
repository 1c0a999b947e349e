using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Exhibition.Raylib.Tests.Fixtures;

/// <summary>
/// A display for window tests: the one in DISPLAY, or an Xvfb server started here on a free display number
/// and stopped again on dispose. Native code reads DISPLAY from the C environment, so it is set there too.
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
    private const int FirstNumber = 90;
    private const int LastNumber = 250;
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
        for (var number = FirstNumber + (Environment.ProcessId % 50); number <= LastNumber; number++)
        {
            if (File.Exists("/tmp/.X" + number + "-lock") || File.Exists("/tmp/.X11-unix/X" + number))
            {
                continue;
            }

            var start = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var argument in new[] { ":" + number, "-screen", "0", "1920x1080x24", "-nolisten", "tcp", "-noreset" })
            {
                start.ArgumentList.Add(argument);
            }

            var process = Process.Start(start)!;
            process.ErrorDataReceived += (_, _) => { };
            process.OutputDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var deadline = Stopwatch.StartNew();
            while (deadline.Elapsed < TimeSpan.FromSeconds(15) && !process.HasExited && !File.Exists("/tmp/.X11-unix/X" + number))
            {
                Thread.Sleep(50);
            }

            if (process.HasExited || !File.Exists("/tmp/.X11-unix/X" + number))
            {
                // Another server took the number first, or it failed: try the next one.
                Stop(process);
                continue;
            }

            var name = ":" + number;
            if (exportToProcess)
            {
                Environment.SetEnvironmentVariable("DISPLAY", name);
                _ = SetNativeEnvironment("DISPLAY", name, 1);
            }

            return new VirtualDisplay(name, process);
        }

        throw new InvalidOperationException("Xvfb did not start on any display number from :" + FirstNumber + " to :" + LastNumber + ".");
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
