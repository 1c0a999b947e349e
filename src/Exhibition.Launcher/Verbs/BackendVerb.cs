using System.CommandLine;
using Exhibition.Backend;
using Exhibition.Launcher.Hosting;

namespace Exhibition.Launcher.Verbs;

/// <summary>`exhibition backend`: the development web back end, on 127.0.0.1 unless --host says otherwise.</summary>
public static class BackendVerb
{
    /// <summary>The back end has no frame loop; --frames counts frames of this length, for checks and tests.</summary>
    private const double FrameSeconds = 1.0 / 30;

    public static Command Create()
    {
        var common = new CommonOptions("The back end's data folder: its data base and the pictures it draws. Default: data/backend beside the assets.");
        var port = NumberOptions.Whole("--port", "HTTP port (0 picks a free one).", 8080, 0, 65535);
        var host = HostOption();
        var reset = new Option<bool>("--reset") { Description = "Delete the stored content and seed it again." };
        var command = new Command("backend", "Run the development web back end.") { port, host, reset };
        common.AddTo(command);
        command.SetAction((result, token) => RunAsync(result.GetValue(port), result.GetValue(host)!, result.GetValue(reset), result.GetValue(common.Data), result.GetValue(common.Frames), token));
        return command;
    }

    /// <summary>The data folder of the back end when none is given: data/backend beside the assets.</summary>
    public static string DefaultDataFolder(ProgramContext context) => Path.Combine(context.DefaultDataFolder, "backend");

    /// <summary>
    /// The address the back end listens on: loopback by default, so development data stays on this machine;
    /// 0.0.0.0 (or one of this machine's addresses) lets visitors on other machines in.
    /// </summary>
    public static Option<string> HostOption()
    {
        var host = new Option<string>("--host") { Description = "Listen on this address (default 127.0.0.1; 0.0.0.0 serves other machines too).", DefaultValueFactory = _ => "127.0.0.1" };
        host.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string>();
            if (!string.Equals(value, "localhost", StringComparison.OrdinalIgnoreCase) && !System.Net.IPAddress.TryParse(value, out _))
            {
                r.AddError("--host takes an IP address of this machine (or localhost), such as 127.0.0.1 or 0.0.0.0.");
            }
        });
        return host;
    }

    public static BackendOptions Options(ProgramContext context, int port, string host, bool reset, string? data) =>
        BackendSettings.FromEnvironment(new BackendOptions
        {
            Port = port,
            Host = host,
            Reset = reset,
            DataDirectory = data ?? DefaultDataFolder(context),
            HallFile = Path.Combine(context.AssetsFolder, "hall.json"),
            Output = line => Console.WriteLine("[backend] " + line),
        });

    private static async Task<int> RunAsync(int port, string host, bool reset, DirectoryInfo? data, int? frames, CancellationToken token)
    {
        var context = ProgramContext.Discover();
        using var cancellation = new ConsoleCancellation();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(token, cancellation.Token);
        BackendServer server;
        try
        {
            server = await BackendServer.StartAsync(Options(context, port, host, reset, data?.FullName), linked.Token);
        }
        catch (BackendStartException e)
        {
            Console.Error.WriteLine("exhibition backend: " + e.Message);
            return ExitCodes.Failure;
        }

        await using (server)
        {
            Console.WriteLine("[backend] serving on http://" + server.HostAndPort + " - Ctrl+C stops it");
            try
            {
                var lifetime = frames is { } count ? TimeSpan.FromSeconds(count * FrameSeconds) : Timeout.InfiniteTimeSpan;
                await Task.Delay(lifetime, linked.Token);
            }
            catch (OperationCanceledException)
            {
            }

            await server.StopAsync();
        }

        return ExitCodes.Success;
    }
}
