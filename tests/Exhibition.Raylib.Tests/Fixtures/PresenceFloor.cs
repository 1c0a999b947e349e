using Autofac;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine;
using Exhibition.Engine.Platform;
using Exhibition.Net;
using Exhibition.Networking.Transports;
using Exhibition.Raylib.Windowing;
using Exhibition.Ui;

namespace Exhibition.Raylib.Tests.Fixtures;

/// <summary>
/// A floor in this process for pictures of the hall with people in it: a floor server and visitor clients on
/// the in-memory transport, the mock back end (or a real one for the visitors' content), no sign-in. Each client is a program of its own (world and
/// container); one of them may be the world the test window shows.
/// </summary>
public sealed class PresenceFloor : IDisposable
{
    private readonly MemoryNetwork memory = new();
    private readonly string root = Path.Combine(Path.GetTempPath(), "exhibition-presence-" + Guid.NewGuid().ToString("N"));
    private readonly List<ExhibitionHost> hosts = [];
    private readonly ExhibitionHost server;
    private readonly string? backendHost;

    /// <param name="backendHost">When given, the visitors take the hall's content from this back end instead of the mock one.</param>
    public PresenceFloor(string? backendHost = null)
    {
        this.backendHost = backendHost;
        var assets = Assets(BuildType.Server);
        var application = Application("server");
        var settings = assets.ProjectRuntimeSetting.networkSetting.Clone();
        settings.port = 0;
        settings.tranporter = (TranporterType)5;
        settings.disconnectInactiveConnections = false;
        new IOUtil(application).Write(ServerSplashHandler.SettingsKey, settings, IOUtil.BasePath.DataPath);
        server = ExhibitionHost.Create(assets, new World(), application, new Display());
        hosts.Add(server);
        Server.SetTransporter(new MemoryTransport(memory));
        server.Start();
    }

    public AvatarNetworkManager Server => server.Resolve<AvatarNetworkManager>();

    public bool IsServing => Server.IsServerActive && server.World.Scenes.ActiveScene?.Name == Scenes.Stage01;

    public IEnumerable<World> HeadlessWorlds => hosts.Select(h => h.World).Where(w => w != Shown);

    /// <summary>The world the window draws, when one of the clients has it.</summary>
    public World? Shown { get; private set; }

    /// <summary>A visitor with its own look who connects at once; <paramref name="world"/> is the window's world or a new one.</summary>
    /// <param name="bindings">More application-wide bindings of this visitor's program (a web client of the test's, for example).</param>
    public ExhibitionHost AddVisitor(int userId, string name, AvatarCustomization look, World? world = null, bool guest = false, Action<ContainerBuilder>? bindings = null)
    {
        var assets = Assets(BuildType.Client);
        if (backendHost is not null)
        {
            assets.Constants.mockWebRequest = false;
            Array.ForEach(assets.ProjectRuntimeSetting.settings, s => s.domain = backendHost);
        }

        var host = ExhibitionHost.Create(assets, world ?? new World(), Application("client-" + userId), world?.Display ?? new Display(), b =>
        {
            b.RegisterType<QuietSplash>().As<SplashHandler>().SingleInstance();
            bindings?.Invoke(b);
        });
        hosts.Add(host);
        if (world is not null)
        {
            Shown = world;
        }

        var userData = host.Resolve<UserData>();
        userData.SetUser(new UserInfo(userId, name, null, null, "Demo Company", null, "Visitor", "token-" + userId, (int)ClientType.Client, false, guest));
        userData.avatarCustomization = look;
        var manager = host.Resolve<AvatarNetworkManager>();
        manager.SetTransporter(new MemoryTransport(memory, (ushort)Server.ServerPort));
        var settings = assets.ProjectRuntimeSetting.networkSetting.Clone();
        settings.tranporter = (TranporterType)5;
        manager.LoadSettings(settings);
        manager.Connect();
        return host;
    }

    /// <summary>A notification center in the client's wrapper, as the client's splash scene would leave it.</summary>
    public static NotifcationController AddNotificationCenter(ExhibitionHost host)
    {
        var holder = host.World.Scenes.Persistent.CreateObject(nameof(NotifcationController));
        holder.SetActive(false);
        var center = holder.AddComponent(new NotifcationController(host.Resolve<ActionAgent>(), host.Resolve<IPointerPositionSource>()));
        NotificationCenterSplashExtension.Configure(center, host.Resolve<UiFactory>());
        holder.SetActive(true);
        host.Resolve<Wrapper<NotifcationController>>().value = center;
        return center;
    }

    /// <summary>Frames of every world: the headless ones stepped, the shown one stepped and drawn in the window.</summary>
    public void Frames(WindowHost window, int count)
    {
        for (var i = 0; i < count; i++)
        {
            StepHeadless(WindowFixture.Frame);
            if (Shown is { } shown)
            {
                window.RunFrame(_ => shown.Step(WindowFixture.Frame));
            }
        }
    }

    /// <summary>Frames until <paramref name="condition"/> holds, failing after <paramref name="limit"/>.</summary>
    public void Until(WindowHost window, Func<bool> condition, int limit = 3000)
    {
        for (var i = 0; i < limit && !condition(); i++)
        {
            Frames(window, 1);
        }

        Assert.True(condition(), "the floor did not get there in " + limit + " frames");
    }

    /// <summary>One more frame, whose picture is returned and written to out/screenshots/<paramref name="file"/>.</summary>
    public ScreenImage Capture(WindowHost window, string file)
    {
        ArgumentNullException.ThrowIfNull(window);
        ScreenImage? image = null;
        var shown = Shown ?? throw new InvalidOperationException("no world of this floor is shown");
        StepHeadless(WindowFixture.Frame);
        window.RunFrame(_ => shown.Step(WindowFixture.Frame), w =>
        {
            image = w.Capture();
            w.SaveScreenshot(Path.Combine(WindowFixture.ScreenshotFolder, file));
        });
        return image!;
    }

    /// <summary>One frame of every world the window does not draw.</summary>
    public void StepHeadless(float seconds)
    {
        foreach (var world in HeadlessWorlds)
        {
            world.Step(seconds);
        }
    }

    public void Dispose()
    {
        foreach (var host in hosts)
        {
            host.Resolve<AvatarNetworkManager>().StopClient();
        }

        Server.StopServer();
        foreach (var host in hosts)
        {
            host.Dispose();
        }

        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static ConfigAssets Assets(BuildType build)
    {
        var assets = ConfigAssets.Load(new AssetLoader(AssetLoader.Locate(AppContext.BaseDirectory)!), new DeploymentSettings());
        assets.Constants.buildType = build;
        assets.Constants.enableAuthentication = false;
        assets.Constants.mockNative = false;
        assets.Constants.mockWebRequest = true;
        assets.Constants.displayFps = false;
        assets.ProjectRuntimeSetting.SetSetting(0);
        return assets;
    }

    private HostApplication Application(string name)
    {
        var folder = Directory.CreateDirectory(Path.Combine(root, name)).FullName;
        return new HostApplication(folder, folder, AssetLoader.Locate(AppContext.BaseDirectory)!);
    }

    private sealed class QuietSplash : SplashHandler
    {
        public override void Run(SplashData splashData)
        {
        }
    }
}
