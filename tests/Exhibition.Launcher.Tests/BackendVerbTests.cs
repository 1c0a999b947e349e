/*
 * Runs the back end as a child process and judges it by exit code and printed text: 0 after a
 * normal run, 2 for a malformed option, 1 for a port that is taken. The small frame limit makes a
 * successful start end by itself. xUnit builds a new instance for each test, so every run gets its
 * own data folder, which Dispose removes.
 */
namespace Exhibition.Launcher.Tests;

public sealed class BackendVerbTests : IDisposable
{
    /// <summary>
    /// Only the name is made here. A run that stops early may never create the folder, which is why
    /// Dispose checks for it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "exhibition-backend-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task The_back_end_seeds_its_folder_prints_the_sign_ins_and_stops_after_its_frames()
    {
        // Port 0 lets the system pick a free port, so the serving address is compared only up to
        // the colon.
        var result = await ExhibitionProcess.RunAsync(null, "backend", "--port", "0", "--data", folder, "--frames", "3");

        Assert.True(result.ExitCode == 0, result.All);
        Assert.Contains("Demo sign-ins", result.Output);
        Assert.Contains("serving on http://127.0.0.1:", result.Output);
        Assert.True(File.Exists(Path.Combine(folder, "exhibition-backend.db")));
    }

    [Fact]
    public async Task On_every_address_the_back_end_says_that_other_machines_can_sign_in()
    {
        var result = await ExhibitionProcess.RunAsync(null, "backend", "--host", "0.0.0.0", "--port", "0", "--data", folder, "--frames", "3");

        Assert.True(result.ExitCode == 0, result.All);
        Assert.Contains("Listening on 0.0.0.0: other machines can reach this back end", result.Output);
        Assert.Contains("serving on http://127.0.0.1:", result.Output);
    }

    [Fact]
    public async Task A_host_that_is_no_address_is_a_usage_error()
    {
        var result = await ExhibitionProcess.RunAsync(null, "backend", "--host", "expo.local", "--port", "0", "--data", folder, "--frames", "3");

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--host takes an IP address", result.Error);
    }

    [Fact]
    public async Task A_port_in_use_is_reported_with_the_option_that_changes_it()
    {
        // The started listener holds a system-chosen port until the test ends, so the child is
        // certain to find it occupied.
        using var blocker = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        blocker.Start();
        var port = ((System.Net.IPEndPoint)blocker.LocalEndpoint).Port;

        var result = await ExhibitionProcess.RunAsync(null, "backend", "--port", port.ToString(), "--data", folder, "--frames", "3");

        Assert.Equal(1, result.ExitCode);
        Assert.Contains(port.ToString(), result.Error);
        Assert.Contains("--port", result.Error);
    }
}
