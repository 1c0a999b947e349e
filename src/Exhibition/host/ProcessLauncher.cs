using System.Diagnostics;
using Exhibition.Engine.Platform;

namespace Exhibition.Host;

/// <summary>Starts programs with <see cref="Process"/>, shell execution off and arguments as a list.</summary>
public sealed class ProcessLauncher : IProcessLauncher
{
    public IStartedProcess Start(string fileName, IReadOnlyList<string> arguments)
    {
        var info = new ProcessStartInfo(fileName)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        var process = new Process { StartInfo = info, EnableRaisingEvents = true };
        var started = new StartedProcess(process);
        if (!process.Start())
        {
            process.Dispose();
            throw new InvalidOperationException(fileName + " did not start.");
        }

        return started;
    }

    public string? FindOnPath(string fileName) => ExecutableSearch.FindOnPath(fileName);

    /// <summary>
    /// A started program. Nobody waits for a browser: once it has ended its exit code is kept and its handle goes
    /// (the exit event comes on a thread of the pool, so the two are read through volatile fields).
    /// </summary>
    private sealed class StartedProcess : IStartedProcess
    {
        private readonly Process process;
        private volatile bool exited;
        private volatile object? exitCode;

        public StartedProcess(Process process)
        {
            this.process = process;
            process.Exited += (_, _) =>
            {
                try
                {
                    exitCode = process.ExitCode;
                }
                catch (InvalidOperationException)
                {
                    exitCode = null;
                }

                exited = true;
                process.Dispose();
            };
        }

        public bool HasExited => exited;

        public int? ExitCode => exited ? exitCode as int? : null;

        public void Stop()
        {
            if (exited)
            {
                return;
            }

            try
            {
                process.Kill(entireProcessTree: true);
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                // It ended on its own meanwhile.
            }
        }
    }
}
