/*
 * Starts child processes for the launcher tests and returns their exit code and printed text. The
 * public run methods differ in program, arguments, environment and working folder, and all end in
 * one private method that starts the process, reads both streams and enforces a time limit. A
 * failing exit code is an ordinary result for the caller to assert on; only a timeout or a failed
 * start throws.
 */
using System.Diagnostics;

namespace Exhibition.Launcher.Tests;

/// <summary>Runs the built `exhibition` program as a child process and collects what it printed.</summary>
internal static class ExhibitionProcess
{
    /// <summary>
    /// A managed assembly beside the test binaries, so it is passed to dotnet as the first argument
    /// instead of being started directly.
    /// </summary>
    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "exhibition.dll");

    /// <summary>
    /// Climbs from the test binaries to the first "assets" folder that holds Constants.json; the
    /// file check passes over unrelated folders of that name.
    /// </summary>
    public static string RepositoryAssets
    {
        get
        {
            for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            {
                var candidate = Path.Combine(folder.FullName, "assets");
                if (File.Exists(Path.Combine(candidate, "Constants.json")))
                {
                    return candidate;
                }
            }

            throw new InvalidOperationException("assets folder not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>Why the window cannot be opened here, or null: a DISPLAY is set or xvfb-run is installed.</summary>
    public static string? WindowUnavailableReason =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || File.Exists(XvfbRun)
            ? null
            : "Window tests need a display: DISPLAY is unset and xvfb-run is not installed (apt-get install xvfb xauth).";

    /// <summary>
    /// Used both to decide whether a window is possible and to launch the program when DISPLAY is
    /// unset.
    /// </summary>
    private const string XvfbRun = "/usr/bin/xvfb-run";

    /// <summary>Runs the program with a display: the one in DISPLAY, or a virtual screen of its own through xvfb-run.</summary>
    public static Task<Result> RunInWindowAsync(params string[] arguments) =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? RunAsync(null, arguments)
            : RunAsync(XvfbRun, ["-a", "-s", "-screen 0 1280x800x24", "dotnet"], null, arguments);

    /// <summary>
    /// A null environment leaves the child with exactly the variables inherited from the test
    /// process.
    /// </summary>
    public static Task<Result> RunAsync(IReadOnlyDictionary<string, string>? environment, params string[] arguments) =>
        RunAsync("dotnet", [], environment, arguments);

    /// <summary>Runs another program (not the exhibition) in <paramref name="folder"/> and collects what it printed.</summary>
    public static Task<Result> RunToolAsync(string folder, string program, params string[] arguments)
    {
        // Redirecting streams requires UseShellExecute to be false. ArgumentList handles quoting,
        // so arguments may contain spaces.
        var start = new ProcessStartInfo(program) { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return RunAsync(start, TimeSpan.FromMinutes(3));
    }

    /// <summary>
    /// The wrapper's own arguments come before the program path and the program's after it, giving
    /// for example: xvfb-run -a -s "-screen 0 1280x800x24" dotnet exhibition.dll client.
    /// </summary>
    private static Task<Result> RunAsync(string program, string[] programArguments, IReadOnlyDictionary<string, string>? environment, string[] arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in programArguments)
        {
            start.ArgumentList.Add(argument);
        }

        start.ArgumentList.Add(ProgramPath);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        // Entries add to or replace inherited variables; the rest stay as they are.
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        return RunAsync(start, TimeSpan.FromMinutes(2));
    }

    private static async Task<Result> RunAsync(ProcessStartInfo start, TimeSpan limit)
    {
        using var process = Process.Start(start)!;
        // Both reads start before the wait. A child that fills an unread pipe would block and
        // never exit, and the wait would run into its limit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(limit);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // Kills the whole tree because the started process may be a wrapper with the real
            // program below it. Rethrowing makes a hang an exception, never a Result.
            process.Kill(entireProcessTree: true);
            throw;
        }

        // The process has exited, so these awaits collect whatever remains up to the end of each
        // stream.
        return new Result(process.ExitCode, await output, await error);
    }

    public sealed record Result(int ExitCode, string Output, string Error)
    {
        /// <summary>
        /// All output comes first and all errors after it, so the order does not show when lines
        /// were printed relative to each other.
        /// </summary>
        public string All => Output + Error;
    }
}
