/*
 * Runs a back end, two floor servers and one client together for the length of a client session.
 * Create defines the options and checks; RunAsync loads the assets, checks the ports, starts the
 * back end, starts the floor servers with its address, waits until they listen, and then runs the
 * client, whose result becomes the exit code. The floor ports and the secrets go both to the
 * servers and, through PointAtDemo, to the client's assets, so that the two sides agree. The
 * finally block takes down whatever was started, whichever way the run ends.
 */
using System.CommandLine;
using Exhibition.Backend;
using Exhibition.Config;
using Exhibition.Launcher.Client;
using Exhibition.Launcher.Demo;
using Exhibition.Launcher.Hosting;

namespace Exhibition.Launcher.Verbs;

/// <summary>
/// `exhibition demo`: the development back end (in this process), the floor servers of floors 1 and 2
/// (child processes), and a visitor window on the sign-in screen. Closing the window stops everything.
/// </summary>
public static class DemoVerb
{
    /// <summary>
    /// Sets the length of the port list, the number of servers started and how many presets get a
    /// port. The option texts, ParsePorts and Busy also assume exactly two, so they must change
    /// together with this number.
    /// </summary>
    public const int DemoFloors = 2;
    public const string PortsOption = "--floor-ports";

    /// <summary>
    /// Applies to each server's wait, not to the whole start. The waits run one after the other, so
    /// two slow servers can take up to about 120 seconds together.
    /// </summary>
    private static readonly TimeSpan ServerStartLimit = TimeSpan.FromSeconds(60);

    public static Command Create()
    {
        var common = new CommonOptions("The demo's data folder, with backend/, floor-1/, floor-2/ and client/ inside. Default: data/ beside the assets.");
        var port = NumberOptions.Whole("--port", "The back end's HTTP port (0 picks a free one).", 8080, 0, 65535);
        var host = BackendVerb.HostOption();
        var floorPorts = new Option<string?>(PortsOption) { Description = "The two floor servers' ports, as P1,P2 (default: the floor presets' ports)." };
        var reset = new Option<bool>("--reset") { Description = "Delete the back end's stored content and seed it again." };
        var headless = new Option<bool>("--headless") { Description = "Run the visitor client without a window." };
        var screenshot = new Option<FileInfo?>("--screenshot") { Description = "Write a PNG of the client's last frame (with --frames)." };
        var command = new Command("demo", "Run the back end, the floor servers of floors 1 and 2 and a visitor window.") { port, host, floorPorts, reset, headless, screenshot };
        common.AddTo(command);
        command.Validators.Add(result =>
        {
            // "7781,7781" is refused as well as malformed text, because the two servers cannot
            // share a port.
            if (result.GetValue(floorPorts) is { } text && ParsePorts(text) is null)
            {
                result.AddError(PortsOption + " takes two different ports 1 .. 65535, as P1,P2 (for example " + PortsOption + " 7781,7782).");
            }

            if (result.GetValue(screenshot) is not null && (!common.FramesGiven(result) || result.GetValue(headless)))
            {
                result.AddError("--screenshot needs the window and --frames K.");
            }
        });
        command.SetAction((result, token) => RunAsync(
            new DemoRequest(
                result.GetValue(port),
                result.GetValue(host)!,
                result.GetValue(floorPorts) is { } ports ? ParsePorts(ports) : null,
                result.GetValue(reset),
                result.GetValue(headless),
                result.GetValue(common.Frames),
                result.GetValue(screenshot)?.FullName,
                result.GetValue(common.Data)?.FullName,
                result.GetValue(common.Verbose)),
            token));
        return command;
    }

    /// <summary>Two different ports 1 .. 65535 written as P1,P2, or null.</summary>
    public static int[]? ParsePorts(string text) =>
        RemoteHall.ParsePorts(text, DemoFloors) is { Length: DemoFloors } ports && ports[0] != ports[1] ? ports : null;

    /// <summary>
    /// Returns Failure when presets are missing, a port is taken, or the back end or a floor server
    /// does not start; Success when the start is cancelled; otherwise what the client returns.
    /// </summary>
    private static async Task<int> RunAsync(DemoRequest request, CancellationToken token)
    {
        var context = ProgramContext.Discover();
        var assets = context.LoadAssets();
        // With a single preset DefaultPorts would give one port, and floorPorts[1] below would be
        // out of range.
        if (assets.ProjectRuntimeSetting.settings.Length < DemoFloors)
        {
            Console.Error.WriteLine("exhibition demo: ProjectRuntimeSetting.json needs the presets of floors 1 and 2.");
            return ExitCodes.Failure;
        }

        var floorPorts = request.FloorPorts ?? DefaultPorts(assets.ProjectRuntimeSetting);
        // Checked before anything is started, so the message can name the option to change and
        // there is nothing to stop yet.
        if (Busy(request.Port, floorPorts) is { } busy)
        {
            Console.Error.WriteLine("exhibition demo: " + busy);
            return ExitCodes.Failure;
        }

        var data = request.Data ?? context.DefaultDataFolder;
        var secrets = DemoSecrets.FromEnvironment(Environment.GetEnvironmentVariable);
        // Declared outside the try so that the finally block can reach whatever had been started
        // when the run ended.
        var servers = new List<FloorServerProcess>();
        BackendServer? backend = null;
        try
        {
            // Joins the caller's token with the console's, for the start-up only: both sources are
            // disposed before the client runs, so nothing after this block may use the linked
            // token.
            using (var cancellation = new ConsoleCancellation())
            using (var linked = CancellationTokenSource.CreateLinkedTokenSource(token, cancellation.Token))
            {
                var options = BackendVerb.Options(context, request.Port, request.Host, request.Reset, Path.Combine(data, "backend")) with { ApiKey = secrets.ApiKey };
                // A failed start is reported by its message alone. The return still passes through
                // the finally block, where backend is null and is skipped.
                try
                {
                    backend = await BackendServer.StartAsync(options, linked.Token);
                }
                catch (BackendStartException e)
                {
                    Console.Error.WriteLine("exhibition demo: " + e.Message);
                    return ExitCodes.Failure;
                }

                // Copied, so that adding the assets folder does not alter the secrets' own
                // dictionary. The child processes are given the same assets folder as this one.
                var environment = new Dictionary<string, string>(secrets.ServerEnvironment) { ["EXHIBITION_ASSETS"] = context.AssetsFolder };
                // Floors count from 1 and the array from 0: floor 2 gets floorPorts[1] and the
                // folder floor-2. All servers are started before any is waited for, so they come
                // up side by side. The address is taken from the running back end, not the
                // request, because --port 0 leaves the choice of port to the start.
                for (var floor = 1; floor <= DemoFloors; floor++)
                {
                    servers.Add(FloorServerProcess.Start(floor, floorPorts[floor - 1], backend.HostAndPort, Path.Combine(data, "floor-" + floor), environment, Console.WriteLine, request.Verbose));
                }

                foreach (var server in servers)
                {
                    if (!await server.WaitUntilListeningAsync(ServerStartLimit, TimeProvider.System, linked.Token))
                    {
                        // A false result can also mean that the wait was cancelled. Stopping the
                        // demo during start-up is a normal end, so the token is checked before the
                        // server is blamed.
                        if (linked.IsCancellationRequested)
                        {
                            return ExitCodes.Success;
                        }

                        ReportFailedServer(server);
                        return ExitCodes.Failure;
                    }
                }

                PrintSummary(backend, floorPorts);
            }

            // The callback adjusts the assets the client runs with, so no options for the back end
            // or the ports are needed here. Run returns when the client has ended, and that is
            // what leads to the shutdown below.
            var client = new ClientWindowRunner(
                context,
                new ClientRunOptions
                {
                    Headless = request.Headless,
                    Frames = request.Frames,
                    Screenshot = request.Screenshot,
                    Data = Path.Combine(data, "client"),
                },
                clientAssets => PointAtDemo(clientAssets, backend.HostAndPort, backend.Options.UseToken, floorPorts, secrets));
            return client.Run();
        }
        catch (OperationCanceledException)
        {
            // Reached when the start of the back end or a wait is cancelled by an exception; it
            // counts as a normal stop, like the check in the loop above.
            return ExitCodes.Success;
        }
        finally
        {
            // The floor servers go first, so the back end they were pointed at is still there
            // while they are being stopped.
            foreach (var server in servers)
            {
                server.Dispose();
            }

            if (backend is not null)
            {
                await backend.StopAsync();
                await backend.DisposeAsync();
            }

            Console.WriteLine("exhibition demo: stopped the floor servers and the back end.");
        }
    }

    /// <summary>
    /// The client's presets point at this run's back end and floor servers; the links at the packaged pages unless
    /// configured. A back end that checks tokens (always so with --host on another address) gets them from the client.
    /// </summary>
    internal static void PointAtDemo(ConfigAssets assets, string backend, bool backendChecksTokens, int[] floorPorts, DemoSecrets secrets)
    {
        var runtime = assets.ProjectRuntimeSetting;
        // Every preset gets the back end's address, but only the first two get a new port. The
        // port belongs to the network preset found through networkSettingIndex, not to the one at
        // position i, so floors 1 and 2 need different network presets: with a shared one, the
        // second port would replace the first.
        for (var i = 0; i < runtime.settings.Length; i++)
        {
            runtime.settings[i].domain = backend;
            if (i < DemoFloors)
            {
                runtime.NetworkPresets[runtime.settings[i].networkSettingIndex].port = floorPorts[i];
            }
        }

        // The index counts from 0, so the client starts on floor 1. The mocks are switched off
        // whatever the assets say, since this run has a real back end to talk to.
        assets.Constants.defaultRuntimeSettings = 0;
        assets.Constants.mockNative = false;
        assets.Constants.mockWebRequest = false;
        assets.Deployment.moderationToken = secrets.ModerationToken;
        // Only ever switches tokens on: a true from the configuration stays true even if the back
        // end does not check them.
        assets.URLs.useToken |= backendChecksTokens;
        DemoPages.ApplyTo(assets.Deployment, assets.URLs);
    }

    /// <summary>
    /// Takes the ports in floor order, item 0 being floor 1's, through the same index that
    /// PointAtDemo uses to write them.
    /// </summary>
    private static int[] DefaultPorts(ProjectRuntimeSetting runtime) =>
        [.. runtime.settings.Take(DemoFloors).Select(s => runtime.NetworkPresets[s.networkSettingIndex].port)];

    /// <summary>Which port is taken, with the option that changes it; null when all are free.</summary>
    private static string? Busy(int backendPort, int[] floorPorts)
    {
        // Probing cannot find this clash, because neither server is listening yet: with --port
        // 7781 and --floor-ports 7781,7782 each port could look free.
        if (floorPorts.Contains(backendPort))
        {
            return "the back end's port " + backendPort + " is also a floor server's port; change one with --port or " + PortsOption + ".";
        }

        // Port 0 means that a free one is picked at the start, so there is nothing to probe.
        if (backendPort != 0 && !PortProbe.IsFree(backendPort))
        {
            return "port " + backendPort + " for the back end is already in use; choose another with --port (for example --port " + Suggest(backendPort) + ").";
        }

        for (var i = 0; i < floorPorts.Length; i++)
        {
            if (!PortProbe.IsFree(floorPorts[i]))
            {
                return "port " + floorPorts[i] + " for the floor " + (i + 1) + " server is already in use; choose others with " + PortsOption
                    + " (for example " + PortsOption + " " + Suggest(floorPorts[0]) + "," + Suggest(floorPorts[1]) + ").";
            }
        }

        return null;
    }

    /// <summary>
    /// Moves up by 10, or down near the top so the result stays within 65535: 8080 gives 8090,
    /// 65530 gives 65520. The suggestion is not probed, so it may be in use too.
    /// </summary>
    private static int Suggest(int port) => port <= 65525 ? port + 10 : port - 10;

    /// <summary>
    /// HasExited separates a server that ended by itself from one that is still running but not
    /// listening in time. Called before the finally block disposes the servers, while their last
    /// lines can still be read.
    /// </summary>
    private static void ReportFailedServer(FloorServerProcess server)
    {
        Console.Error.WriteLine("exhibition demo: the floor " + server.Floor + " server " + (server.HasExited ? "stopped" : "did not listen on port " + server.Port) + " while starting. Its last lines:");
        foreach (var line in server.LastLines)
        {
            Console.Error.WriteLine("  " + line);
        }
    }

    private static void PrintSummary(BackendServer backend, int[] floorPorts)
    {
        // The password is printed only if it is the built-in default; a configured one is replaced
        // by the name of its setting, so it does not end up on the console.
        var password = backend.Options.DemoPassword == BackendOptions.DefaultDemoPassword ? backend.Options.DemoPassword : "the " + BackendSettings.DemoPasswordVariable + " setting";
        Console.WriteLine();
        Console.WriteLine("Exhibition demo is running:");
        Console.WriteLine("  back end        " + backend.BaseAddress);
        for (var i = 0; i < floorPorts.Length; i++)
        {
            Console.WriteLine("  floor " + (i + 1) + " server  port " + floorPorts[i]);
        }

        Console.WriteLine("Sign in on the window with one of these (password: " + password + "; all accounts are listed above):");
        // Assistants are left out because they are pointed to the insights page further down. The
        // list stops at eight accounts to keep the summary short.
        var shown = backend.DemoAccounts.Where(a => !a.Role.StartsWith("Assistant", StringComparison.Ordinal)).Take(8).ToList();
        // Max throws on an empty list, hence the 0. The longest address sets the column: with
        // addresses of 20 and 25 characters, both are padded to 25.
        var width = shown.Count == 0 ? 0 : shown.Max(a => a.Email.Length);
        foreach (var account in shown)
        {
            Console.WriteLine("  " + account.Email.PadRight(width) + "  " + account.Role + " - " + account.Name);
        }

        // The first account of each role serves as the example; if there is none, the text below
        // falls back to a sample address.
        var assistant = backend.DemoAccounts.FirstOrDefault(a => a.Role.StartsWith("Assistant", StringComparison.Ordinal));
        var admin = backend.DemoAccounts.FirstOrDefault(a => a.Role.StartsWith("Administrator", StringComparison.Ordinal));
        Console.WriteLine("Exhibitor insights in a browser: " + backend.InsightsAddress);
        Console.WriteLine("  sign in as a booth's assistant (" + (assistant?.Email ?? "assistant-LOCATION@exhibition.test") + ", his booth) or an administrator (" + (admin?.Email ?? "admin@exhibition.test") + ", every booth), same password.");
        Console.WriteLine("Close the window (or press Ctrl+C) to stop the demo.");
        Console.WriteLine();
    }

    /// <summary>
    /// Carries the parsed values from the action to RunAsync. A null FloorPorts means the presets'
    /// ports, and a null Data the default data folder.
    /// </summary>
    private sealed record DemoRequest(int Port, string Host, int[]? FloorPorts, bool Reset, bool Headless, int? Frames, string? Screenshot, string? Data, bool Verbose);
}
