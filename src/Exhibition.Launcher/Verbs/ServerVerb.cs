using System.CommandLine;
using Autofac;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Platform;
using Exhibition.Launcher.Hosting;
using Exhibition.Net;

namespace Exhibition.Launcher.Verbs;

/// <summary>`exhibition server --floor N`: one headless floor server.</summary>
public static class ServerVerb
{
    public static Command Create()
    {
        var common = new CommonOptions("The floor server's data folder, where its Settings.json lives. Default: data/floor-N beside the assets.");
        var floor = NumberOptions.Whole("--floor", "The floor to serve, counted from 1.", 1, 1, int.MaxValue);
        var port = NumberOptions.OptionalWhole("--port", "Listen on this port instead of the one in Settings.json (0 picks a free one); the file is not changed.", 0, 65535, 7771);
        var stats = NumberOptions.OptionalPositive("--stats", "Log a line of frame time and traffic figures every this many seconds.", 10);
        var backend = BackendOption.Create("The back end's HOST:PORT instead of the floor presets' domain.");
        var maxConnections = new Option<int?>("--max-connections") { Description = "Accept at most this many connections instead of the number in Settings.json (0: no limit)." };
        var maxPending = new Option<int?>("--max-pending-connections") { Description = "At most this many connections that have not asked to sign in, instead of Settings.json's number (0: no limit)." };
        var interestRadius = new Option<float?>("--interest-radius") { Description = "Metres within which visitors get each other's positions every tick, instead of Settings.json's (0: everyone, every tick)." };
        var echo = new Option<bool>("--echo") { Description = "Run only the WebSocket listener as an echo host on 127.0.0.1 (port 9001 unless --port), for conformance clients." };
        var command = new Command("server", "Run one headless floor server.") { floor, port, stats, backend, maxConnections, maxPending, interestRadius, echo };
        common.AddTo(command);
        command.SetAction((result, token) => result.GetValue(echo)
            ? RunEchoAsync(result.GetValue(port), result.GetValue(common.Frames), token)
            : Task.FromResult(Run(
                result.GetValue(floor),
                result.GetValue(common.Data),
                result.GetValue(common.Frames),
                new ServerStartOptions { Port = result.GetValue(port), MaxConnections = result.GetValue(maxConnections), MaxPendingConnections = result.GetValue(maxPending), InterestRadius = result.GetValue(interestRadius) },
                result.GetValue(stats),
                result.GetValue(backend))));
        return command;
    }

    private static Task<int> RunEchoAsync(int? port, int? frames, CancellationToken token)
    {
        if (port is < 0 or > 65535)
        {
            Console.Error.WriteLine("exhibition server: --port must be 0 .. 65535.");
            return Task.FromResult(ExitCodes.Usage);
        }

        // Frames of the floor server's default pace; the echo host has no frame loop of its own.
        var lifetime = frames is { } count ? TimeSpan.FromSeconds(count / 60.0) : Timeout.InfiniteTimeSpan;
        return EchoHost.RunAsync(port, lifetime, token);
    }

    /// <summary>
    /// The socket engine runs a completed receive's continuation on its own thread instead of handing it to the thread
    /// pool: a floor server's continuations only parse a frame and queue it for the main thread, and the hand-off would
    /// cost more than that. Read by the engine when the first socket is made, so set before that.
    /// </summary>
    public const string InlineSocketCompletions = "DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS";

    /// <summary>
    /// How many threads wait for socket events. With completions inline the engine would start one per core, each
    /// woken for a message or two of its share of the clients; a thread or two that each take many events per wake-up
    /// do the same work with far fewer wake-ups and system calls.
    /// </summary>
    public const string SocketThreadCount = "DOTNET_SYSTEM_NET_SOCKETS_THREAD_COUNT";

    /// <summary>A runtime setting of the server's own, unless whoever started it chose one.</summary>
    private static void SetUnlessGiven(string variable, string value)
    {
        if (Environment.GetEnvironmentVariable(variable) is null)
        {
            Environment.SetEnvironmentVariable(variable, value);
        }
    }

    private static int Run(int floor, DirectoryInfo? dataOption, int? frames, ServerStartOptions start, double? statsSeconds, string? backend)
    {
        if (OperatingSystem.IsLinux())
        {
            SetUnlessGiven(InlineSocketCompletions, "1");
            SetUnlessGiven(SocketThreadCount, Environment.ProcessorCount >= 16 ? "2" : "1");
        }

        if (start.MaxConnections is < 0 || start.MaxPendingConnections is < 0 || start.InterestRadius is < 0)
        {
            Console.Error.WriteLine("exhibition server: --max-connections, --max-pending-connections and --interest-radius must not be negative.");
            return ExitCodes.Usage;
        }

        var context = ProgramContext.Discover();
        var assets = context.LoadAssets();
        var floors = assets.ProjectRuntimeSetting.settings.Length;
        if (floor < 1 || floor > floors)
        {
            Console.Error.WriteLine("exhibition server: --floor must be 1 .. " + floors + " (the floors of ProjectRuntimeSetting.json).");
            return ExitCodes.Usage;
        }

        assets.Constants.buildType = BuildType.Server;
        if (!string.IsNullOrEmpty(backend))
        {
            foreach (var preset in assets.ProjectRuntimeSetting.settings)
            {
                preset.domain = backend;
            }
        }

        assets.Constants.defaultRuntimeSettings = floor - 1;

        // Each floor keeps its own Settings.json unless a folder is given, so two servers never share one.
        var data = dataOption?.FullName ?? Path.Combine(context.DefaultDataFolder, "floor-" + floor);
        try
        {
            ProgramContext.EnsureWritable(data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("exhibition server: the data folder " + data + " cannot be written: " + e.Message);
            return ExitCodes.Failure;
        }

        Log.Info("floor server " + floor + " starting; data folder " + data);
        var application = new HostApplication(data, HostApplication.DefaultPersistentDataPath(Environment.GetEnvironmentVariable), context.AssetsFolder);
        var world = new World();
        using var host = ExhibitionHost.Create(assets, world, application, new Display(), builder => builder.RegisterInstance(start with { PortOption = "--port" }));
        var pacing = host.Resolve<FramePacing>();
        var stats = statsSeconds is { } period ? new ServerStats(host.Resolve<AvatarNetworkManager>(), period) : null;
        using var cancellation = new ConsoleCancellation();
        host.Start();
        FrameLoop.Run(host, () => pacing.TargetFrameRate, frames, spin: false, cancellation.Token, stats is null ? null : stats.OnFrame);
        Log.Info("floor server " + floor + " stopped");
        return application.ExitCode;
    }
}
