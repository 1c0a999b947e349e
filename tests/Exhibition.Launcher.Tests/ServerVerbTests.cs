/*
 * Runs the launcher's server verb as a real process and judges it by exit code, console output and
 * the files left in its data folder. The cases cover writing, reading and replacing Settings.json,
 * start-up failures, usage errors and the WebSocket echo host. Most go through
 * ExhibitionProcess.RunAsync with a small frame count, which lets the server end by itself. The
 * echo test manages its own process because it has to talk to the host while it runs. Exit code 1
 * is expected for the busy port and the malformed asset, 2 for a wrong command line.
 */
using System.Text.Json;

namespace Exhibition.Launcher.Tests;

public sealed class ServerVerbTests : IDisposable
{
    /// <summary>
    /// The path is chosen here but not created, so a test can hand the server a folder that does
    /// not exist yet; tests that need files in it create it themselves.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "exhibition-server-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Each floor has its own preset port: floor 1 must leave 7771 in the file and floor 2 must
    /// leave 7772.
    /// </summary>
    [Theory]
    [InlineData(1, 7771)]
    [InlineData(2, 7772)]
    public async Task A_fresh_data_folder_gets_the_floor_preset_written_and_the_stage_loads(int floor, int port)
    {
        var result = await ExhibitionProcess.RunAsync(null, "server", "--floor", floor.ToString(), "--port", "0", "--frames", "60", "--data", folder);

        Assert.True(result.ExitCode == 0, result.All);
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "Settings.json")));
        // The command line passed port 0, so finding the preset's port here shows that the option
        // does not end up in the written file.
        Assert.Equal(port, settings.RootElement.GetProperty("port").GetInt32());
        Assert.Equal(240, settings.RootElement.GetProperty("sslProtocols").GetInt32());
        Assert.Contains("Settings.json written", result.Output);
        Assert.Contains("scene Stage loaded", result.Output);
    }

    [Fact]
    public async Task An_existing_settings_file_is_read_and_kept()
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "Settings.json");
        const string custom = "{\"name\":\"custom\",\"port\":9123,\"serverTickRate\":20}";
        File.WriteAllText(path, custom);

        var result = await ExhibitionProcess.RunAsync(null, "server", "--port", "0", "--frames", "40", "--data", folder);

        Assert.True(result.ExitCode == 0, result.All);
        // Comparing the whole text catches more than changed values: rewriting the same settings
        // with other spacing or extra properties would fail too.
        Assert.Equal(custom, File.ReadAllText(path));
        Assert.Contains("Settings.json read", result.Output);
    }

    [Fact]
    public async Task A_malformed_settings_file_is_replaced_by_the_preset()
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "Settings.json");
        // The bare word at the end makes this invalid JSON. Its port of 12 must not survive;
        // without --floor, the preset's 7771 is expected in its place.
        File.WriteAllText(path, "{ \"port\": 12, oops");

        var result = await ExhibitionProcess.RunAsync(null, "server", "--port", "0", "--frames", "40", "--data", folder);

        Assert.True(result.ExitCode == 0, result.All);
        using var settings = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(7771, settings.RootElement.GetProperty("port").GetInt32());
    }

    [Fact]
    public async Task A_port_in_use_stops_the_server_with_the_reason()
    {
        // Port 0 lets the operating system pick a free port, whose number is known after Start.
        // The listener stays open until the test ends, so the server cannot take the port.
        using var blocker = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Any, 0);
        blocker.Start();
        var port = ((System.Net.IPEndPoint)blocker.LocalEndpoint).Port;

        var result = await ExhibitionProcess.RunAsync(null, "server", "--port", port.ToString(), "--frames", "40", "--data", folder);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("could not start on port " + port, result.All);
        Assert.DoesNotContain("scene Stage loaded", result.Output);
    }

    [Fact]
    public async Task A_data_folder_that_cannot_be_created_stops_start_up()
    {
        Directory.CreateDirectory(folder);
        // A file occupies the parent's path, so creating "data" beneath it has to fail whatever
        // rights the user has.
        var blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "a file where the data folder should be");

        var result = await ExhibitionProcess.RunAsync(null, "server", "--frames", "10", "--data", Path.Combine(blocker, "data"));

        Assert.NotEqual(0, result.ExitCode);
        Assert.Contains("cannot be written", result.Error);
    }

    [Fact]
    public async Task A_malformed_asset_names_the_file_and_the_position()
    {
        var assets = Path.Combine(folder, "assets");
        Directory.CreateDirectory(assets);
        // The top-level assets are copied first and one is overwritten afterwards, which leaves
        // the malformed file as the one difference from the repository's assets.
        foreach (var file in Directory.GetFiles(ExhibitionProcess.RepositoryAssets))
        {
            File.Copy(file, Path.Combine(assets, Path.GetFileName(file)));
        }

        File.WriteAllText(Path.Combine(assets, "Constants.json"), "{\n  \"buildType\": 0,\n  \"displayFps\": tru\n}");
        var environment = new Dictionary<string, string> { ["EXHIBITION_ASSETS"] = assets };

        var result = await ExhibitionProcess.RunAsync(environment, "server", "--frames", "5", "--data", Path.Combine(folder, "data"));

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("Constants.json: line 3", result.Error);
        // Frames of a .NET stack trace begin with this text, so the error must be a plain message
        // without a trace.
        Assert.DoesNotContain("   at ", result.Error);
    }

    [Fact]
    public async Task The_echo_host_sends_every_message_back_as_it_came_and_answers_a_close()
    {
        // Started directly so that its output can be read while it is still running. Redirecting
        // streams requires UseShellExecute to be false.
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { ExhibitionProcess.ProgramPath, "server", "--echo", "--port", "0", "--frames", "3600" })
        {
            start.ArgumentList.Add(argument);
        }

        using var echo = System.Diagnostics.Process.Start(start)!;
        try
        {
            // The first line doubles as the sign that the host is listening, so connecting waits
            // for it. The time limit keeps a silent host from hanging the test.
            var address = await echo.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.StartsWith("echo: serving WebSocket on ws://127.0.0.1:", address);
            using var client = new System.Net.WebSockets.ClientWebSocket();
            // Split at spaces, the line gives "echo:", "serving", "WebSocket", "on" and then the
            // address, at index 4.
            await client.ConnectAsync(new Uri(address!.Split(' ')[4]), CancellationToken.None);
            var buffer = new byte[64];

            await client.SendAsync("grüß dich"u8.ToArray(), System.Net.WebSockets.WebSocketMessageType.Text, true, CancellationToken.None);
            var text = await client.ReceiveAsync(buffer, CancellationToken.None);
            await client.SendAsync(new byte[] { 0, 255, 7 }, System.Net.WebSockets.WebSocketMessageType.Binary, true, CancellationToken.None);
            // Received from offset 32 onwards so that the text answer, 11 bytes at the start of
            // the buffer, is still intact when it is compared below.
            var binary = await client.ReceiveAsync(buffer.AsMemory(32), CancellationToken.None);
            await client.CloseAsync(System.Net.WebSockets.WebSocketCloseStatus.EndpointUnavailable, "done", CancellationToken.None);

            Assert.Equal((System.Net.WebSockets.WebSocketMessageType.Text, "grüß dich"), (text.MessageType, System.Text.Encoding.UTF8.GetString(buffer, 0, text.Count)));
            Assert.Equal((System.Net.WebSockets.WebSocketMessageType.Binary, 3), (binary.MessageType, binary.Count));
            // CloseStatus holds the status received from the other side, so the host has to answer
            // with the same code the client sent.
            Assert.Equal(System.Net.WebSockets.WebSocketCloseStatus.EndpointUnavailable, client.CloseStatus);
        }
        finally
        {
            // With 3600 frames the host would outlive the test. Killing it in the finally block
            // also covers a failed assertion, and waiting afterwards makes sure it is gone.
            echo.Kill(entireProcessTree: true);
            await echo.WaitForExitAsync();
        }
    }

    /// <summary>
    /// "nine" fails as a number, whereas the 9 of the next test parses and fails on its range; both
    /// have to end with exit code 2.
    /// </summary>
    [Theory]
    [InlineData("no-such-verb")]
    [InlineData("server", "--no-such-option")]
    [InlineData("server", "--floor", "nine")]
    public async Task Unknown_verbs_and_options_print_the_usage_and_exit_2(params string[] arguments)
    {
        var result = await ExhibitionProcess.RunAsync(null, arguments);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("Usage", result.Error);
    }

    [Fact]
    public async Task A_floor_outside_the_presets_is_a_usage_error()
    {
        var result = await ExhibitionProcess.RunAsync(null, "server", "--floor", "9", "--frames", "5", "--data", folder);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--floor must be 1 .. 2", result.Error);
    }
}
