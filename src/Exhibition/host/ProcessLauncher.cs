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

        // Nobody waits for a browser; its handle goes once it has ended.
        process.Exited += (_, _) => process.Dispose();
        if (!process.Start())
        {
            process.Dispose();
            throw new InvalidOperationException(fileName + " did not start.");
        }

        return new StartedProcess(process);
    }

    public string? FindOnPath(string fileName) => ExecutableSearch.FindOnPath(fileName);

    private sealed class StartedProcess(Process process) : IStartedProcess
    {
        public bool HasExited
        {
            get
            {
                try
                {
                    return process.HasExited;
                }
                catch (InvalidOperationException)
                {
                    return true;
                }
            }
        }

        public void Stop()
        {
            try
            {
                if (!process.HasExited)
                {
                    process.Kill(entireProcessTree: true);
                }
            }
            catch (InvalidOperationException)
            {
                // It ended on its own meanwhile.
            }
        }
    }
}
