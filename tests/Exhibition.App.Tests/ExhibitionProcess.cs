/*
 * Starts the built program through the dotnet host, waits for it to end and returns its exit code
 * with both output streams. RunAsync locates the program beside the test binaries, while
 * RepositoryAssets lets a test find the assets folder to pass along.
 */
using System.Diagnostics;

namespace Exhibition.App.Tests;

/// <summary>Runs the built `exhibition` program as a child process and collects what it printed.</summary>
internal static class ExhibitionProcess
{
    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "exhibition.dll");

    public static string RepositoryAssets
    {
        get
        {
            // Climbs from the test output folder towards the root and takes the first assets
            // folder that holds Constants.json, so an assets folder without that file is passed
            // over.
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

    public static async Task<Result> RunAsync(IReadOnlyDictionary<string, string>? environment, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ProgramPath);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        // These values are added to the inherited environment and replace variables of the same
        // name; null adds nothing.
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        using var process = Process.Start(start)!;
        // Both reads start before the wait: a child that fills an unread pipe would block and
        // never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // Disposing a Process doesn't stop it, so a run past two minutes is killed with its
            // children before the exception goes on.
            process.Kill(entireProcessTree: true);
            throw;
        }

        return new Result(process.ExitCode, await output, await error);
    }

    public sealed record Result(int ExitCode, string Output, string Error)
    {
        /// <summary>
        /// Standard output comes first, then standard error, so the order in which lines were
        /// printed across the two is lost.
        /// </summary>
        public string All => Output + Error;
    }
}
