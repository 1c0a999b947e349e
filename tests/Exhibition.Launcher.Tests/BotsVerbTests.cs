/*
 * Tests load bots against a real floor server, with the back end hosted in the test process and
 * the other two programs run as children. The back end starts before each test because the server
 * needs its address and API key. A test then starts the server, learns its port from the printed
 * serving line and passes that port to the bots. The verdict comes from the bots' exit code and
 * their single summary line.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Exhibition.Backend;

namespace Exhibition.Launcher.Tests;

/// <summary>`exhibition server` and `exhibition bots` as child processes against the development back end.</summary>
public sealed partial class BotsVerbTests : IAsyncLifetime
{
    /// <summary>
    /// Parent of both the back end's and the floor server's data directories, so one recursive
    /// delete clears them.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "exhibition-bots-" + Guid.NewGuid().ToString("N"));
    private BackendServer backend = null!;
    /// <summary>
    /// Holds the latest server started, or null before the first start. A restart overwrites it, so
    /// the previous process must be stopped and disposed beforehand.
    /// </summary>
    private Process? server;

    public async Task InitializeAsync() => backend = await BackendServer.StartAsync(new BackendOptions { Port = 0, DataDirectory = Path.Combine(folder, "backend") });

    /// <summary>
    /// The order matters: the floor server is stopped before the back end it talks to, and both are
    /// down before the folder holding their data is deleted.
    /// </summary>
    public async Task DisposeAsync()
    {
        // The pattern is false for null as well, which covers a test that failed before starting a
        // server.
        if (server is { HasExited: false })
        {
            server.Kill(entireProcessTree: true);
            await server.WaitForExitAsync();
        }

        server?.Dispose();
        await backend.DisposeAsync();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task Bots_sign_in_join_a_real_floor_server_walk_and_print_one_summary_line()
    {
        var port = await StartServerAsync();

        var result = await ExhibitionProcess.RunAsync(null, "bots", "--count", "3", "--seconds", "5", "--port", port.ToString(), "--backend", backend.HostAndPort);

        Assert.True(result.ExitCode == 0, result.All);
        // Fails on two matching lines as well as on none, so the summary must be printed exactly
        // once.
        var summary = Assert.Single(result.Output.Split('\n'), line => line.StartsWith("bots: ", StringComparison.Ordinal));
        Assert.StartsWith("bots: 3 started, 3 connected, 3 spawned, 0 refused, 0 failed; ping median ", summary);
        Assert.Contains("server user count 3;", summary);
        // The leading [1-9] rejects a count of 0: "received 12 in" matches, "received 0 in" does
        // not.
        Assert.Matches(@"position updates received [1-9]\d* in", summary);

        // Each bot's own avatar wanders the hall's walkable grid with the load-test walker.
        Assert.Matches(@"; own avatars walked [1-9]\d* m$", summary.TrimEnd());
    }

    [Fact]
    public async Task Bots_with_a_wrong_password_fail_to_sign_in_and_the_run_fails()
    {
        var port = await StartServerAsync();
        // The wrong password goes into the bots' environment alone; the back end in this process
        // is unaffected.
        var environment = new Dictionary<string, string> { [BackendSettings.LoadTestPasswordVariable] = "not-the-password" };

        var result = await ExhibitionProcess.RunAsync(environment, "bots", "--count", "2", "--seconds", "1", "--port", port.ToString(), "--backend", backend.HostAndPort);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("bots: 2 started, 0 connected, 0 spawned, 0 refused, 2 failed", result.Output);
    }

    [Fact]
    public async Task With_rejoin_bots_that_lost_their_floor_come_back_once_the_server_restarts()
    {
        var port = await StartServerAsync();
        // Started by hand because ExhibitionProcess.RunAsync returns only after the child has
        // exited, and this test must restart the server while the bots are running.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { ExhibitionProcess.ProgramPath, "bots", "--count", "2", "--seconds", "60", "--rejoin", "--port", port.ToString(), "--backend", backend.HostAndPort })
        {
            start.ArgumentList.Add(argument);
        }

        using var bots = Process.Start(start)!;
        // The two stream handlers run on background threads and may overlap, so the collection
        // must accept concurrent writes.
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var walking = new TaskCompletionSource();
        bots.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                output.Enqueue(line);
                if (line.Contains("walking for", StringComparison.Ordinal))
                {
                    walking.TrySetResult();
                }
            }
        };
        // The end of the stream arrives as null and is stored as an empty line.
        bots.ErrorDataReceived += (_, e) => output.Enqueue(e.Data ?? string.Empty);
        bots.BeginOutputReadLine();
        bots.BeginErrorReadLine();
        try
        {
            // Killing the server earlier would test a failed first join instead of a rejoin, so
            // wait until the bots report that they walk.
            await walking.Task.WaitAsync(TimeSpan.FromMinutes(2));

            // The floor server dies and a new one comes up on the same port.
            server!.Kill(entireProcessTree: true);
            // The old process must be gone before the new one can bind the same port.
            await server.WaitForExitAsync();
            server.Dispose();
            // The bots got the port on their command line, so the replacement has to reuse it
            // rather than ask for a free one.
            await StartServerAsync(port);
            await bots.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(3));
        }
        finally
        {
            // Reached with the bots still running when a wait above timed out or the restart
            // failed; without the kill they would outlive the test.
            if (!bots.HasExited)
            {
                bots.Kill(entireProcessTree: true);
            }
        }

        // WaitForExitAsync also waits for the redirected streams to end, so the queue is complete
        // here.
        var all = string.Join('\n', output);
        var summary = Assert.Single(output, line => line.StartsWith("bots: ", StringComparison.Ordinal));
        Assert.True(bots.ExitCode == 0, all);
        // Two bots and one restart: one rejoin each gives 2.
        Assert.Contains("; rejoined 2 times", summary);
        Assert.Contains("0 refused, 0 failed", summary);
    }

    /// <summary>
    /// Group 1 captures the port, which is the only way to learn it when the server was started
    /// with port 0.
    /// </summary>
    [GeneratedRegex(@"serving WebSocket on port (\d+)")]
    private static partial Regex ServingLine();

    /// <summary>Starts a floor server on a free port and returns that port once it serves.</summary>
    private async Task<int> StartServerAsync(int port = 0)
    {
        // The frame limit only ends a server the test failed to stop; on a loaded machine the bots can take
        // most of a minute to start, sign in and build the hall.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { ExhibitionProcess.ProgramPath, "server", "--port", port.ToString(), "--backend", backend.HostAndPort, "--data", Path.Combine(folder, "server"), "--frames", "36000" })
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment[BackendSettings.ApiKeyVariable] = backend.ApiKey;
        server = Process.Start(start)!;
        var serving = new TaskCompletionSource<int>();
        // Stays attached for the server's whole life; TrySetResult ignores any later match.
        server.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && ServingLine().Match(line) is { Success: true } match)
            {
                serving.TrySetResult(int.Parse(match.Groups[1].Value));
            }
        };
        server.BeginOutputReadLine();
        // Standard error has no handler, but it must still be drained, or a full pipe would block
        // the server.
        server.BeginErrorReadLine();
        // Turns a server that exits or hangs before serving into a TimeoutException after a
        // minute.
        return await serving.Task.WaitAsync(TimeSpan.FromSeconds(60));
    }
}
