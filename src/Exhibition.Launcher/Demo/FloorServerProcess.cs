using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Exhibition.Launcher.Demo;

/// <summary>
/// One floor server of the demo as a child process (`exhibition server --floor N`), its output passed on
/// with a prefix. Stopping asks it to end (SIGTERM, which it handles between frames) and ends it if it
/// has not within a few seconds.
/// </summary>
public sealed class FloorServerProcess : IDisposable
{
    private const int SigTerm = 15;

    private static readonly TimeSpan StopGrace = TimeSpan.FromSeconds(5);

    private readonly Process process;
    private readonly List<string> lastLines = [];

    private FloorServerProcess(int floor, int port, Process process)
    {
        Floor = floor;
        Port = port;
        this.process = process;
    }

    public int Floor { get; }

    public int Port { get; }

    public bool HasExited => process.HasExited;

    /// <summary>The last lines it printed, for a report when it failed.</summary>
    public IReadOnlyList<string> LastLines
    {
        get
        {
            lock (lastLines)
            {
                return [.. lastLines];
            }
        }
    }

    /// <summary>Starts the floor server with its arguments as a list and the given environment added.</summary>
    public static FloorServerProcess Start(int floor, int port, string backend, string dataFolder, IReadOnlyDictionary<string, string> environment, Action<string> output, bool verbose = false)
    {
        var (program, prefix) = ProgramCommand();
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var argument in prefix)
        {
            info.ArgumentList.Add(argument);
        }

        foreach (var argument in new[] { "server", "--floor", Text(floor), "--port", Text(port), "--backend", backend, "--data", dataFolder })
        {
            info.ArgumentList.Add(argument);
        }

        if (verbose)
        {
            info.ArgumentList.Add(Verbs.CommonOptions.VerboseName);
        }

        foreach (var (name, value) in environment)
        {
            info.Environment[name] = value;
        }

        var process = new Process { StartInfo = info, EnableRaisingEvents = true };
        var server = new FloorServerProcess(floor, port, process);
        var label = "[floor " + Text(floor) + "] ";
        process.OutputDataReceived += (_, e) => server.Forward(e.Data, label, output);
        process.ErrorDataReceived += (_, e) => server.Forward(e.Data, label, output);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return server;
    }

    /// <summary>Waits until the server accepts connections on its port; false when it ended or the time ran out first.</summary>
    public async Task<bool> WaitUntilListeningAsync(TimeSpan limit, TimeProvider time, CancellationToken cancellation)
    {
        var started = time.GetTimestamp();
        while (time.GetElapsedTime(started) < limit && !cancellation.IsCancellationRequested)
        {
            if (process.HasExited)
            {
                return false;
            }

            if (await PortProbe.AcceptsAsync(Port, cancellation).ConfigureAwait(false))
            {
                return true;
            }

            await Task.Delay(TimeSpan.FromMilliseconds(200), time, cancellation).ConfigureAwait(false);
        }

        return false;
    }

    public void Stop()
    {
        if (process.HasExited)
        {
            return;
        }

        if (!OperatingSystem.IsWindows() && Kill(process.Id, SigTerm) == 0 && process.WaitForExit(StopGrace))
        {
            return;
        }

        try
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(StopGrace);
        }
        catch (InvalidOperationException)
        {
            // It ended meanwhile.
        }
    }

    public void Dispose()
    {
        Stop();
        process.Dispose();
    }

    /// <summary>This program again: its own executable, or the dotnet host with the program's assembly.</summary>
    private static (string Program, string[] Prefix) ProgramCommand()
    {
        var path = Environment.ProcessPath ?? "dotnet";
        var name = Path.GetFileNameWithoutExtension(path);
        return name.Equals("dotnet", StringComparison.OrdinalIgnoreCase)
            ? (path, [typeof(FloorServerProcess).Assembly.Location])
            : (path, []);
    }

    private void Forward(string? line, string label, Action<string> output)
    {
        if (line is null)
        {
            return;
        }

        lock (lastLines)
        {
            lastLines.Add(line);
            if (lastLines.Count > 20)
            {
                lastLines.RemoveAt(0);
            }
        }

        output(label + line);
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
