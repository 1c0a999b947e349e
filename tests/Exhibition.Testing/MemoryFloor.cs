using Autofac;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine;
using Exhibition.Engine.Platform;
using Exhibition.Net;
using Exhibition.Networking.Transports;
using Exhibition.Ui;
using Exhibition.Web;

namespace Exhibition.Testing;

/// <summary>
/// A floor in this process: a floor server and visitor programs on the in-memory transport, the mock back end (or a
/// real one for the visitors' content), no sign-in. The server's back end vouches for the administrators the test
/// names and records whom it was asked to block. Each visitor is a program of its own (world and container); the
/// test steps them all, or all but one that a window draws.
/// </summary>
public sealed class MemoryFloor : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    private readonly MemoryNetwork memory;
    private readonly int floor;
    private readonly string root = Path.Combine(Path.GetTempPath(), "exhibition-floor-" + Guid.NewGuid().ToString("N"));
    private readonly List<ExhibitionHost> hosts = [];
    private readonly ExhibitionHost server;
    private readonly string? backendHost;

    /// <param name="backendHost">When given, the visitors take the hall's content from this back end instead of the mock one.</param>
    /// <param name="serverBindings">More bindings of the floor server's program.</param>
    /// <param name="deployment">The settings every program shares (the moderation token).</param>
    /// <param name="floor">The floor the server serves and the visitors stand on.</param>
    /// <param name="network">The in-memory network of another floor, for visitors who change floors.</param>
    public MemoryFloor(
        string? backendHost = null, Action<ContainerBuilder>? serverBindings = null, DeploymentSettings? deployment = null, int floor = 1,
        MemoryNetwork? network = null)
    {
        this.floor = floor;
        memory = network ?? new MemoryNetwork();
        BackEnd = new FloorBackEnd();
        this.backendHost = backendHost;
        Deployment = deployment ?? new DeploymentSettings();
        var assets = Assets(BuildType.Server);
        var application = Application("server");
        var settings = assets.ProjectRuntimeSetting.networkSetting.Clone();
        settings.port = 0;
        settings.tranporter = (TranporterType)5;
        settings.disconnectInactiveConnections = false;
        new IOUtil(application).Write(ServerSplashHandler.SettingsKey, settings, IOUtil.BasePath.DataPath);
        server = ExhibitionHost.Create(assets, new World(), application, new Display(), b =>
        {
            b.RegisterInstance(BackEnd).As<IServerWebRequestManager>();
            serverBindings?.Invoke(b);
        });
        hosts.Add(server);
        Server.SetTransporter(new MemoryTransport(memory));
        server.Start();
    }

    /// <summary>The floor server's back end.</summary>
    public FloorBackEnd BackEnd { get; }

    /// <summary>The deployment settings every program of this floor shares (the moderation token).</summary>
    public DeploymentSettings Deployment { get; }

    public ExhibitionHost ServerHost => server;

    public AvatarNetworkManager Server => server.Resolve<AvatarNetworkManager>();

    public MemoryNetwork Network => memory;

    /// <summary>Points a visitor's next connection at this floor's server (the in-memory transport has no addresses).</summary>
    public void Receive(ExhibitionHost visitor)
    {
        ArgumentNullException.ThrowIfNull(visitor);
        visitor.Resolve<AvatarNetworkManager>().SetTransporter(new MemoryTransport(memory, (ushort)Server.ServerPort));
    }

    public bool IsServing => Server.IsServerActive && server.World.Scenes.ActiveScene?.Name == Scenes.Stage01;

    /// <summary>
    /// A visitor who connects at once with its own look; <paramref name="world"/> is a window's world or a new one.
    /// An administrator (<paramref name="role"/>) needs an admin build and a token the server's back end knows.
    /// </summary>
    public ExhibitionHost AddVisitor(
        int userId, string name, AvatarCustomization look, World? world = null, bool guest = false, Action<ContainerBuilder>? bindings = null,
        ClientType role = ClientType.Client, BuildType build = BuildType.Client)
    {
        if (role == ClientType.Admin)
        {
            BackEnd.Administrators.Add(userId);
        }

        var assets = Assets(build);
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
        var userData = host.Resolve<UserData>();
        userData.SetUser(new UserInfo(userId, name, null, null, "Demo Company", null, "Visitor", TokenOf(userId), (int)role, false, guest));
        userData.avatarCustomization = look;
        var manager = host.Resolve<AvatarNetworkManager>();
        manager.SetTransporter(new MemoryTransport(memory, (ushort)Server.ServerPort));
        var settings = assets.ProjectRuntimeSetting.networkSetting.Clone();
        settings.tranporter = (TranporterType)5;
        manager.LoadSettings(settings);
        manager.Connect();
        return host;
    }

    /// <summary>The API token a visitor of this floor signs in with.</summary>
    public static string TokenOf(int userId) => "token-" + userId;

    /// <summary>A notification center in the client's wrapper, as the client's splash scene would leave it.</summary>
    public static NotifcationController AddNotificationCenter(ExhibitionHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var holder = host.World.Scenes.Persistent.CreateObject(nameof(NotifcationController));
        holder.SetActive(false);
        var center = holder.AddComponent(new NotifcationController(host.Resolve<ActionAgent>(), host.Resolve<IPointerPositionSource>()));
        NotificationCenterSplashExtension.Configure(center, host.Resolve<UiFactory>());
        holder.SetActive(true);
        host.Resolve<Wrapper<NotifcationController>>().value = center;
        return center;
    }

    /// <summary>The container of the scene a program shows now (the stage, once its avatar is in).</summary>
    public static ILifetimeScope Scene(ExhibitionHost host) => host.Resolve<ContainerUtil>().GetSceneContainer();

    /// <summary>A program's own avatar, once the server has spawned it.</summary>
    public static AvatarNetwork? Own(ExhibitionHost host) =>
        host.Resolve<AvatarNetworkManager>().Client?.LocalPlayer?.SceneObject.GetComponent<AvatarNetwork>();

    /// <summary>A program's copy of another user's avatar.</summary>
    public static AvatarNetwork? CopyOf(ExhibitionHost host, int userId) =>
        host.Resolve<AvatarNetworkManager>().Client?.Spawned.Values.Select(i => i.SceneObject.GetComponent<AvatarNetwork>()).FirstOrDefault(a => a?.data?.userInfo.userID == userId);

    /// <summary>One frame of every program but the one in <paramref name="except"/>'s world.</summary>
    public void Step(float seconds = FrameSeconds, World? except = null)
    {
        foreach (var host in hosts.ToArray())
        {
            if (host.World != except)
            {
                host.World.Step(seconds);
            }
        }
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Step();
        }
    }

    /// <summary>Frames until <paramref name="condition"/> holds, failing after <paramref name="limit"/>.</summary>
    public void Until(Func<bool> condition, int limit = 3000, string what = "the floor")
    {
        Assert.True(Stepping.Until(condition, () => Step(), limit), what + " did not get there in " + limit + " frames");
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

    private ConfigAssets Assets(BuildType build)
    {
        var assets = ConfigAssets.Load(new AssetLoader(AssetLoader.Locate(AppContext.BaseDirectory)!), Deployment);
        assets.Constants.buildType = build;
        assets.Constants.enableAuthentication = false;
        assets.Constants.mockNative = false;
        assets.Constants.mockWebRequest = true;
        assets.Constants.displayFps = false;
        assets.Constants.defaultRuntimeSettings = floor - 1;

        // Every floor's preset keeps the in-memory transport a visitor was given.
        foreach (var preset in assets.ProjectRuntimeSetting.NetworkPresets)
        {
            preset.tranporter = (TranporterType)5;
            preset.disconnectInactiveConnections = false;
        }

        assets.ProjectRuntimeSetting.SetSetting(floor - 1);
        return assets;
    }

    private HostApplication Application(string name)
    {
        var folder = Directory.CreateDirectory(Path.Combine(root, name)).FullName;
        return new HostApplication(folder, folder, AssetLoader.Locate(AppContext.BaseDirectory)!);
    }

    /// <summary>The floor server's back end: a profile only for the named administrators, and the blocks it was asked for.</summary>
    public sealed class FloorBackEnd : IServerWebRequestManager
    {
        public HashSet<int> Administrators { get; } = [];

        public List<int> Blocked { get; } = [];

        public void RequestAllUsers(Action<List<ServerUserData>?>? OnComplete) => OnComplete?.Invoke([]);

        public void RequestUserProfile(string token, Action<UserProfile?> OnComplete)
        {
            ArgumentNullException.ThrowIfNull(OnComplete);
            var admin = Administrators.Where(id => TokenOf(id) == token).Select(id => (int?)id).FirstOrDefault();
            OnComplete(admin is { } id ? new UserProfile { id = id, role_id = (int)ClientType.Admin, api_token = token } : null);
        }

        public void BlockUser(int userID) => Blocked.Add(userID);

        public void SetUserCount(int count)
        {
        }

        public void PostOccupancy(FormFields minute, Action<OccupancyAnswer> OnComplete) =>
            OnComplete?.Invoke(new OccupancyAnswer(OccupancyOutcome.NotSupported, "this floor's back end keeps no occupancy"));
    }

    private sealed class QuietSplash : SplashHandler
    {
        public override void Run(SplashData splashData)
        {
        }
    }
}
