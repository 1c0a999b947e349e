/*
 * Builds the `client` command: its options, the checks on them, and an action that turns the
 * parsed values into ClientRunOptions and hands those to ClientWindowRunner, whose result is the
 * exit code. The checks are validators, so a bad value or combination is reported as a parse error
 * before the action would run. Option objects are locals captured by the lambdas, which look
 * values up by object, so the instance that is read must be the one added to the command.
 */
using System.CommandLine;
using Exhibition.Launcher.Client;
using Exhibition.Launcher.Hosting;
using Exhibition.Ui;

namespace Exhibition.Launcher.Verbs;

/// <summary>`exhibition client`: a visitor client in a window, or headless.</summary>
public static class ClientVerb
{
    public static Command Create()
    {
        var common = new CommonOptions("The client's data folder. Default: data/client beside the assets.");
        var floor = NumberOptions.OptionalWhole("--floor", "Start on this floor, counted from 1.", 1, int.MaxValue, 1);
        var admin = new Option<bool>("--admin") { Description = "Run the administrator build." };
        var headless = new Option<bool>("--headless") { Description = "Run the client logic without a window." };
        var screenshot = new Option<FileInfo?>("--screenshot") { Description = "Write a PNG of the last frame (with --frames)." };
        var mockHost = new Option<bool>("--mock-host") { Description = "Use the mock host (mockNative on for this run)." };
        var mockUser = NumberOptions.OptionalWhole("--mock-user", "With --mock-host: the user record of the mock data base to sign in as.", 0, int.MaxValue, 2);
        var mockWeb = new Option<bool>("--mock-web") { Description = "Use the mock back end (mockWebRequest on for this run)." };
        var hostMessages = new Option<bool>("--host-messages") { Description = "Take host messages as JSON lines on standard input (see docs/host.md)." };
        var server = new Option<string?>("--server") { Description = "Reach the back end and the floor servers on this machine (a host name or IPv4 address), on the presets' ports." };
        var backend = BackendOption.Create("Reach the back end at this HOST:PORT instead of the floor presets' address (for every floor).");
        var port = new Option<string?>("--port")
        {
            Description = "The floor server's port instead of the floor preset's: P for the start floor, or P1,P2 for every floor in order.",
            HelpName = "P",
        };
        // The text is split here just to count its parts, and that count is the number of ports
        // asked of ParsePorts: "7851" is checked as one port, "7851,7852" as two. The count is not
        // compared with the number of floors, since no assets are loaded at this point.
        port.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<string?>() is { } text && RemoteHall.ParsePorts(text, text.Split(',').Length) is null)
            {
                result.AddError("--port takes a port 1 .. 65535 (the start floor's), or one per floor as P1,P2, such as --port 7851; \"" + text + "\" is not that.");
            }
        });
        var gallery = new Option<string?>("--ui-gallery") { Description = "Show one kind of notification or the widgets instead of the start-up flow (see docs/ui.md)." };
        gallery.AcceptOnlyFromAmong(UiGallery.Showcases);
        var command = new Command("client", "Run a visitor client.") { floor, admin, headless, screenshot, mockHost, mockUser, mockWeb, hostMessages, server, backend, port, gallery };
        // Adds --data, --frames and --verbose. The action below does not pass --verbose on,
        // because the program reads it before the command line is parsed.
        common.AddTo(command);
        command.Validators.Add(result =>
        {
            if (result.GetValue(screenshot) is not null && result.GetValue(headless))
            {
                result.AddError("--screenshot needs the window; it cannot be used with --headless.");
            }

            // Asks whether --frames was typed, not for its value, so "--frames 0" gets its own
            // range error and not this one as well.
            if (result.GetValue(screenshot) is not null && !common.FramesGiven(result))
            {
                result.AddError("--screenshot needs --frames K: the picture is taken after frame K.");
            }

            // Implicit is false only for an option that was typed, so "--mock-user 0" counts as
            // given although its value is 0.
            if (result.GetResult(mockUser) is { Implicit: false } && !result.GetValue(mockHost))
            {
                result.AddError("--mock-user only applies with --mock-host.");
            }

            if (result.GetValue(server) is { } host && RemoteHall.Problem(host) is { } problem)
            {
                result.AddError(problem);
            }
        });
        command.SetAction(result =>
        {
            // Optional values stay null when not given, which keeps "not given" apart from a real
            // 0. Ports repeats the validator's ParsePorts call with the same count, so text that
            // passed there yields the array here.
            var options = new ClientRunOptions
            {
                Floor = result.GetValue(floor),
                Admin = result.GetValue(admin),
                Headless = result.GetValue(headless),
                Frames = result.GetValue(common.Frames),
                Screenshot = result.GetValue(screenshot)?.FullName,
                MockHost = result.GetValue(mockHost),
                MockUser = result.GetValue(mockUser),
                MockWeb = result.GetValue(mockWeb),
                Data = result.GetValue(common.Data)?.FullName,
                HostMessages = result.GetValue(hostMessages),
                Server = result.GetValue(server),
                Backend = result.GetValue(backend),
                Ports = result.GetValue(port) is { } ports ? RemoteHall.ParsePorts(ports, ports.Split(',').Length) : null,
                UiGallery = result.GetValue(gallery),
            };
            // The assets are looked for only when the verb runs, so building the command does not
            // need them.
            return new ClientWindowRunner(ProgramContext.Discover(), options).Run();
        });
        return command;
    }
}
