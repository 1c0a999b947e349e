using System.Diagnostics;
using System.Text.RegularExpressions;
using Exhibition.Backend;

namespace Exhibition.Launcher.Tests;

/// <summary>`exhibition server` and `exhibition bots` as child processes against the development back end.</summary>
public sealed partial class BotsVerbTests : IAsyncLifetime
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "exhibition-bots-" + Guid.NewGuid().ToString("N"));
    private BackendServer backend = null!;
    private Process? server;

    public async Task InitializeAsync() => backend = await BackendServer.StartAsync(new BackendOptions { Port = 0, DataDirectory = Path.Combine(folder, "backend") });

    public async Task DisposeAsync()
    {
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
        var summary = Assert.Single(result.Output.Split('\n'), line => line.StartsWith("bots: ", StringComparison.Ordinal));
        Assert.StartsWith("bots: 3 started, 3 connected, 3 spawned, 0 refused, 0 failed; ping median ", summary);
        Assert.Contains("server user count 3;", summary);
        Assert.Matches(@"position updates received [1-9]\d* in", summary);

        // Each bot's own avatar wanders the hall's walkable grid with the load-test walker.
        Assert.Matches(@"; own avatars walked [1-9]\d* m$", summary.TrimEnd());
    }

    [Fact]
    public async Task Bots_with_a_wrong_password_fail_to_sign_in_and_the_run_fails()
    {
        var port = await StartServerAsync();
        var environment = new Dictionary<string, string> { [BackendSettings.LoadTestPasswordVariable] = "not-the-password" };

        var result = await ExhibitionProcess.RunAsync(environment, "bots", "--count", "2", "--seconds", "1", "--port", port.ToString(), "--backend", backend.HostAndPort);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("bots: 2 started, 0 connected, 0 spawned, 0 refused, 2 failed", result.Output);
    }

    [GeneratedRegex(@"serving WebSocket on port (\d+)")]
    private static partial Regex ServingLine();

    /// <summary>Starts a floor server on a free port and returns that port once it serves.</summary>
    private async Task<int> StartServerAsync()
    {
        // The frame limit only ends a server the test failed to stop; on a loaded machine the bots can take
        // most of a minute to start, sign in and build the hall.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { ExhibitionProcess.ProgramPath, "server", "--port", "0", "--backend", backend.HostAndPort, "--data", Path.Combine(folder, "server"), "--frames", "36000" })
        {
            start.ArgumentList.Add(argument);
        }

        server = Process.Start(start)!;
        var port = new TaskCompletionSource<int>();
        server.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && ServingLine().Match(line) is { Success: true } match)
            {
                port.TrySetResult(int.Parse(match.Groups[1].Value));
            }
        };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        return await port.Task.WaitAsync(TimeSpan.FromSeconds(60));
    }
}
