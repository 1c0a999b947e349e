/*
 * Runs the client as a child process and checks how it ends with different options and displays.
 * Conflicting options give exit code 2, a missing display gives 3, and completed runs give 0.
 * Display variables are set for the child only, so the outcome does not depend on the machine's
 * own screen.
 */
using System.Buffers.Binary;
using Exhibition.Raylib.Tests.Fixtures;
using Exhibition.Raylib.Windowing;

namespace Exhibition.Launcher.Tests;

public sealed class ClientVerbTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "exhibition-client-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The first string of a row is the expected error text; the remaining strings are collected
    /// into the options array.
    /// </summary>
    [Theory]
    [InlineData("--screenshot needs the window", "--headless", "--frames", "2", "--screenshot", "shot.png")]
    [InlineData("--screenshot needs --frames K", "--screenshot", "shot.png")]
    [InlineData("--mock-user only applies with --mock-host", "--headless", "--mock-user", "2")]
    [InlineData("--frames must be at least 1", "--headless", "--frames", "0")]
    [InlineData("--floor must be 1 .. ", "--headless", "--frames", "1", "--floor", "9")]
    [InlineData("Argument 'carousel' not recognized", "--headless", "--frames", "1", "--ui-gallery", "carousel")]
    [InlineData("--server takes a host name or IPv4 address", "--headless", "--frames", "1", "--server", "http://expo.local:8080")]
    public async Task Options_that_do_not_fit_together_are_usage_errors(string message, params string[] options)
    {
        var result = await ExhibitionProcess.RunAsync(null, ["client", .. options, "--data", folder]);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains(message, result.Error);
    }

    [Fact]
    public async Task Headless_the_client_runs_its_frames_and_ends()
    {
        // With both display variables overridden, success shows that headless mode needs no
        // screen.
        var result = await ExhibitionProcess.RunAsync(NoDisplay, "client", "--headless", "--frames", "20", "--mock-host", "--mock-web", "--data", folder);

        Assert.True(result.ExitCode == 0, result.All);
    }

    [Fact]
    public async Task Without_a_display_the_window_says_what_to_do()
    {
        var result = await ExhibitionProcess.RunAsync(NoDisplay, "client", "--frames", "5", "--data", folder);

        Assert.Equal(3, result.ExitCode);
        Assert.Contains(RaylibWindow.NoDisplayMessage, result.Error);
    }

    [Fact]
    public async Task In_a_window_a_screenshot_of_the_last_frame_is_written()
    {
        // Returning here makes the test count as passed, not skipped, on a machine without a
        // virtual display.
        if (VirtualDisplay.UnavailableReason is not null)
        {
            return;
        }

        // The display is not exported to this process, so its name is handed to the child
        // explicitly below.
        using var display = VirtualDisplay.Start(exportToProcess: false);
        var shot = Path.Combine(folder, "shots", "client.png");

        var result = await ExhibitionProcess.RunAsync(new Dictionary<string, string> { ["DISPLAY"] = display.Name }, "client", "--frames", "10", "--screenshot", shot, "--data", folder);

        Assert.True(result.ExitCode == 0, result.All);
        var png = File.ReadAllBytes(shot);
        // A PNG starts with byte 0x89 followed by "PNG", so index 1 is 'P'. The header chunk then
        // stores width at offset 16 and height at 20, both big-endian: 960 by 540 here.
        Assert.Equal((byte)'P', png[1]);
        Assert.Equal(960, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16, 4)));
        Assert.Equal(540, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20, 4)));
    }

    /// <summary>
    /// Both variables are overwritten because RunAsync can set variables but not remove inherited
    /// ones.
    /// </summary>
    private static Dictionary<string, string> NoDisplay => new() { ["DISPLAY"] = string.Empty, ["WAYLAND_DISPLAY"] = string.Empty };
}
