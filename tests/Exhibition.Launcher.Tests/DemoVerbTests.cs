/*
 * Tests the demo, which runs the back end, two floor servers and a client under one command. Most
 * tests start the whole program as a child process and read its combined log, where floor server
 * lines carry a "[floor N]" prefix. One test instead calls PointAtDemo directly on loaded
 * configuration. The port helpers find free ports beforehand and probe them afterwards.
 */
using System.Net;
using System.Net.Sockets;
using Exhibition.Config;
using Exhibition.Launcher.Demo;
using Exhibition.Launcher.Verbs;

namespace Exhibition.Launcher.Tests;

public sealed class DemoVerbTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "exhibition-demo-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task The_demo_starts_the_back_end_and_both_floor_servers_opens_the_sign_in_screen_and_stops_them_all()
    {
        // Chosen here rather than by the program because the ports are searched for in the output
        // and probed after the run.
        var (first, second) = (FreePort(), FreePort());

        var result = await ExhibitionProcess.RunAsync(null, "demo", "--port", "0", "--floor-ports", first + "," + second, "--headless", "--frames", "120", "--data", folder);

        Assert.True(result.ExitCode == 0, result.All);
        Assert.Contains("Demo sign-ins", result.Output);
        Assert.Contains("amira@exhibition.test", result.Output);
        Assert.Contains("[floor 1] [info] serving WebSocket on port " + first, result.Output);
        Assert.Contains("[floor 2] [info] serving WebSocket on port " + second, result.Output);
        Assert.Contains("scene Login loaded", result.Output);
        Assert.Contains("[floor 1] [info] floor server 1 stopped", result.Output);
        Assert.Contains("[floor 2] [info] floor server 2 stopped", result.Output);
        Assert.Contains("stopped the floor servers and the back end", result.Output);
        // The log lines only claim a shutdown; a refused connection on both ports confirms it.
        Assert.False(PortIsListening(first) || PortIsListening(second), "a floor server is still listening");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_demo_client_sends_its_token_when_the_back_end_checks_tokens(bool backendChecksTokens)
    {
        var assets = ConfigAssets.Load(new AssetLoader(ExhibitionProcess.RepositoryAssets), new DeploymentSettings());
        // Pins the starting value, so in the true case the later check can pass only if
        // PointAtDemo changed it.
        Assert.False(assets.URLs.useToken);

        DemoVerb.PointAtDemo(assets, "127.0.0.1:8140", backendChecksTokens, [7841, 7842], new DemoSecrets("key", "moderation"));

        Assert.Equal(backendChecksTokens, assets.URLs.useToken);
        Assert.All(assets.ProjectRuntimeSetting.settings, s => Assert.Equal("127.0.0.1:8140", s.domain));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_busy_port_is_reported_with_the_option_that_changes_it(bool floorPort)
    {
        // Bound on all addresses and kept open for the whole test, so the port is occupied when
        // the child looks.
        using var blocker = new TcpListener(IPAddress.Any, 0);
        blocker.Start();
        var busy = ((IPEndPoint)blocker.LocalEndpoint).Port;
        var free = FreePort();
        // The busy port is either the second floor's, with the first one free, or the back end's,
        // with both floor ports free.
        string[] ports = floorPort
            ? ["--port", "0", "--floor-ports", free + "," + busy]
            : ["--port", busy.ToString(), "--floor-ports", free + "," + FreePort()];

        var result = await ExhibitionProcess.RunAsync(null, ["demo", .. ports, "--headless", "--frames", "1", "--data", folder]);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("port " + busy, result.Error);
        Assert.Contains("already in use", result.Error);
        // "--port" is not a substring of "--floor-ports", so naming the wrong option does not
        // satisfy the back end case.
        Assert.Contains(floorPort ? "--floor-ports" : "--port", result.Error);
        // No floor server may have printed anything, so the conflict has to be reported before
        // their output begins.
        Assert.DoesNotContain("[floor", result.Output);
    }

    /// <summary>
    /// The rows are one port only, the same port twice, a value that is no number, and a number
    /// above the highest port, 65535.
    /// </summary>
    [Theory]
    [InlineData("7781")]
    [InlineData("7781,7781")]
    [InlineData("7781,x")]
    [InlineData("7781,70000")]
    public async Task Floor_ports_must_be_two_different_ports(string ports)
    {
        var result = await ExhibitionProcess.RunAsync(null, "demo", "--floor-ports", ports, "--headless", "--frames", "1", "--data", folder);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--floor-ports takes two different ports", result.Error);
    }

    /// <summary>
    /// Port 0 makes the system assign a free port. The listener closes on return, so the child can
    /// bind the number.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// A successful connection means something listens; a refused one surfaces as SocketException
    /// and means nothing does.
    /// </summary>
    private static bool PortIsListening(int port)
    {
        using var client = new TcpClient();
        try
        {
            client.Connect(IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
