using Autofac;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Platform;
using Exhibition.Engine.Timing;
using Exhibition.Host;
using Exhibition.Launcher.Hosting;
using Exhibition.Launcher.Verbs;
using Exhibition.Raylib.Windowing;
using Exhibition.Ui;

namespace Exhibition.Launcher.Client;

/// <summary>
/// Runs a visitor client: the system's host for a `Client` (or `Admin`) build, in the window or headless, frame
/// by frame until the window closes, the application quits, or the frame limit is reached (then the screenshot
/// is written). Bindings the client program adds to the host's table go in <see cref="AddBindings"/>.
/// </summary>
/// <param name="configure">Changes the loaded assets before the host is built (the demo points the presets at its servers).</param>
public sealed class ClientWindowRunner(ProgramContext context, ClientRunOptions options, Action<ConfigAssets>? configure = null)
{
    public const string NoStartupFlowMessage = "This build has no client start-up flow yet; the window shows what the scenes hold.";

    public int Run()
    {
        var assets = context.LoadAssets();
        var floors = assets.ProjectRuntimeSetting.settings.Length;
        if (options.Floor is { } floor && (floor < 1 || floor > floors))
        {
            Console.Error.WriteLine("exhibition client: --floor must be 1 .. " + floors + " (the floors of ProjectRuntimeSetting.json).");
            return ExitCodes.Usage;
        }

        if (options.Ports is { Count: > 1 } ports && ports.Count != floors)
        {
            Console.Error.WriteLine("exhibition client: --port takes one port (the start floor's) or one per floor (" + floors + " here, as P1,P2); " + ports.Count + " were given.");
            return ExitCodes.Usage;
        }

        Configure(assets.Constants);
        configure?.Invoke(assets);
        PointAtServers(assets);
        var data = options.Data ?? Path.Combine(context.DefaultDataFolder, "client");
        try
        {
            ProgramContext.EnsureWritable(data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("exhibition client: the data folder " + data + " cannot be written: " + e.Message);
            return ExitCodes.Failure;
        }

        var application = new HostApplication(data, HostApplication.DefaultPersistentDataPath(Environment.GetEnvironmentVariable), context.AssetsFolder);
        return options.Headless ? RunHeadless(assets, application) : RunWindow(assets, application);
    }

    /// <summary>--server, then --backend and --port: where the back end and the floor servers are.</summary>
    private void PointAtServers(ConfigAssets assets)
    {
        var runtime = assets.ProjectRuntimeSetting;
        if (options.Server is { } server)
        {
            RemoteHall.PointAt(runtime, assets.URLs, server);
        }

        if (options.Backend is { } backend)
        {
            RemoteHall.UseBackend(runtime, backend);
        }

        if (options.Ports is { } ports)
        {
            RemoteHall.UseFloorPorts(runtime, assets.Constants.defaultRuntimeSettings + 1, ports);
        }
    }

    /// <summary>The window side's own bindings; the client start-up flow adds its services here.</summary>
    public void AddBindings(ContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.RegisterInstance(options.ToLaunchOptions());
    }

    private void Configure(Constants constants)
    {
        constants.buildType = options.Admin ? BuildType.Admin : BuildType.Client;
        if (options.Floor is { } floor)
        {
            constants.defaultRuntimeSettings = floor - 1;
        }

        // The switches are only ever turned on for the run; the asset keeps its own value otherwise.
        constants.mockNative |= options.MockHost;
        constants.mockWebRequest |= options.MockWeb;
    }

    private int RunHeadless(ConfigAssets assets, HostApplication application)
    {
        var world = new World();
        using var host = ExhibitionHost.Create(assets, world, application, world.Display, AddBindings);
        var pacing = host.Resolve<FramePacing>();
        using var cancellation = new ConsoleCancellation();
        Start(host);
        using var hostMessages = StartHostMessages(world);
        FrameLoop.Run(host, () => pacing.TargetFrameRate, options.Frames, spin: true, cancellation.Token);
        return application.ExitCode;
    }

    private int RunWindow(ConfigAssets assets, HostApplication application)
    {
        var world = new World(WindowHost.CreateInputDevice());
        var size = assets.Constants.screenSize;
        var windowOptions = new WindowOptions(size.x > 0 ? size.x : 960, size.y > 0 ? size.y : 540)
        {
            SoundsFolder = Path.Combine(context.AssetsFolder, "sounds"),
        };
        // One engine clock for the window's frames and the program's services.
        var time = new StopwatchTimeSource();
        WindowHost window;
        try
        {
            window = new WindowHost(world, windowOptions, time);
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine("exhibition client: " + e.Message);
            return ExitCodes.NotAvailable;
        }

        using (window)
        {
            using var host = ExhibitionHost.Create(assets, world, application, world.Display, builder =>
            {
                AddBindings(builder);
                builder.RegisterInstance(new RaylibWindowPosition(window.Window)).As<IWindowPosition>();
                builder.RegisterInstance(time).As<ITimeSource>();
            });
            using var cancellation = new ConsoleCancellation();
            Start(host);
            using var hostMessages = StartHostMessages(world);
            window.Run(host.Step, () => application.QuitRequested, options.Frames, options.Screenshot, cancellation.Token);
        }

        return application.ExitCode;
    }

    /// <summary>The opt-in host channel on standard input; answers go to standard output.</summary>
    private HostMessageChannel? StartHostMessages(World world)
    {
        if (!options.HostMessages)
        {
            return null;
        }

        var channel = new HostMessageChannel(Console.In, Console.Out, world);
        channel.Start();
        Log.Info("host messages are read from standard input");
        return channel;
    }

    private void Start(ExhibitionHost host)
    {
        if (options.UiGallery is { } showcase)
        {
            var gallery = new UiGallery(host.Resolve<UiFactory>(), host.Resolve<ActionAgent>()).Show(showcase);
            host.World.Scenes.Register(gallery);
            host.World.Scenes.LoadSceneAsync(UiGallery.SceneName);
            return;
        }

        if (!host.Container.IsRegistered<SplashHandler>())
        {
            Log.Warning(NoStartupFlowMessage);
            return;
        }

        host.Start();
    }
}
