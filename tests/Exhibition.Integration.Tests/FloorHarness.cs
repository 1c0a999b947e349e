/*
 * Runs a back end, a floor server and headless clients inside the test process and steps their
 * worlds through one WorldGroup. StartAsync brings up the back end first, because the server's
 * configuration needs its API key and address, and then runs frames until the server is ready.
 * AddClient, SignInAsync and JoinAsync build on that, pointing each client at the port the server
 * obtained. The nodes share the socket kind, the in-memory network and a temporary root folder.
 * DisposeAsync takes them down in the reverse direction of dependence: clients, servers, back end,
 * then the folders.
 */
using Autofac;
using Exhibition.App;
using Exhibition.Backend;
using Exhibition.Backend.Seeding;
using Exhibition.Config;
using Exhibition.Engine;
using Exhibition.Engine.Platform;
using Exhibition.Networking.Transports;

namespace Exhibition.Integration.Tests;

/// <summary>
/// The development back end, one floor server and headless clients in this process, stepped together. With
/// sockets the server listens on an ephemeral WebSocket (or TCP) port of the loopback; otherwise server and
/// clients meet on the in-memory transport. Either way the web clients talk HTTP to the real back end.
/// </summary>
internal sealed class FloorHarness : IAsyncDisposable
{
    public const string ModerationToken = "moderationtoken0123456789";
    /// <summary>
    /// HttpServerTests spells out near misses of this path, such as the same letters with the last
    /// one changed, so a new value here needs new cases there.
    /// </summary>
    public const string ControlPath = "abcdefghijklmnopq";
    public const int Floor = 1;

    private readonly List<ClientNode> clients = [];
    /// <summary>
    /// AddClient reads this list to redirect floor presets, so a client knows just the floors that
    /// were started before it was added.
    /// </summary>
    private readonly List<ServerNode> otherFloors = [];
    /// <summary>
    /// Kept apart from clients because these are bare hosts without a ClientNode, and DisposeAsync
    /// has to stop their connection itself.
    /// </summary>
    private readonly List<ExhibitionHost> startedUp = [];
    /// <summary>
    /// The GUID keeps harnesses that run at the same time out of each other's folders; Application
    /// creates one subfolder for each node name.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "exhibition-floor-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The server's and the clients' MemoryTransport are given this same instance, which is how
    /// they find each other without sockets.
    /// </summary>
    private readonly MemoryNetwork memory = new();
    private readonly TranporterType? socketKind;

    private FloorHarness(BackendServer backend, TranporterType? socketKind)
    {
        Backend = backend;
        this.socketKind = socketKind;
    }

    public BackendServer Backend { get; }

    /// <summary>
    /// Null until StartServer has run, so a beforeServer callback must not reach for it through the
    /// harness.
    /// </summary>
    public ServerNode Server { get; private set; } = null!;

    /// <summary>
    /// A frame is 1/30 s of harness time, so a limit of 300 frames is 10 s and the default of 600
    /// is 20 s.
    /// </summary>
    public WorldGroup Worlds { get; } = new(1f / 30f);

    public IReadOnlyList<ClientNode> Clients => clients;

    /// <summary>
    /// Zero when no control endpoint was asked for.
    /// </summary>
    public int ControlPort { get; private set; }

    public static string DemoPassword => BackendOptions.DefaultDemoPassword;

    public static string VisitorEmail(int index) => DemoCatalog.Visitors[index].EmailName + "@" + DemoCatalog.EmailDomain;

    /// <summary>
    /// The index is a position in DemoCatalog.Visitors, not a user id; pass the same index to
    /// VisitorEmail and VisitorId to speak of one visitor.
    /// </summary>
    public static int VisitorId(int index) => DemoCatalog.Visitors[index].Id;

    public static string AdminEmail => DemoCatalog.Administrators[0].EmailName + "@" + DemoCatalog.EmailDomain;

    public static int AdminId => DemoCatalog.Administrators[0].Id;

    /// <param name="socketKind">Serve over this socket transport; null for the in-memory transport.</param>
    /// <param name="controlPort">Open the control endpoint on this port.</param>
    /// <param name="waitForHall">Return once the hall is live; otherwise as soon as the server listens.</param>
    /// <param name="serverContainer">Adds to the floor server's container.</param>
    /// <param name="beforeServer">Runs against the back end before the floor server starts.</param>
    public static async Task<FloorHarness> StartAsync(
        TranporterType? socketKind = null,
        int? controlPort = null,
        Action<ConfigAssets>? configureServer = null,
        bool waitForHall = true,
        Action<ContainerBuilder>? serverContainer = null,
        Func<BackendServer, Task>? beforeServer = null)
    {
        // Not under root, because the back end is started before the harness object exists;
        // DisposeAsync therefore deletes two folders.
        var dataFolder = Path.Combine(Path.GetTempPath(), "exhibition-backend-" + Guid.NewGuid().ToString("N"));
        var backend = await BackendServer.StartAsync(new BackendOptions { Port = 0, DataDirectory = dataFolder, UseToken = true });
        var harness = new FloorHarness(backend, socketKind);
        // From here on the back end is running but the caller holds no harness to dispose, so a
        // failure has to clean up here before it is rethrown.
        try
        {
            // Awaited before the server starts, so what the callback leaves in the back end is
            // already there when the server first talks to it.
            if (beforeServer is not null)
            {
                await beforeServer(backend);
            }

            harness.StartServer(controlPort, configureServer, serverContainer);
            // With waitForHall false the wait ends when the server is active, which lets a test
            // act while the hall is still loading.
            Assert.True(
                await harness.RunUntilAsync(() => waitForHall ? harness.Server.IsServing : harness.Server.Manager.IsServerActive, 300),
                "the floor server did not start");
        }
        catch
        {
            await harness.DisposeAsync();
            throw;
        }

        return harness;
    }

    public Task<bool> RunUntilAsync(Func<bool> condition, int maxFrames = 600) => Worlds.RunUntilAsync(condition, maxFrames);

    public Task RunFramesAsync(int frames) => Worlds.RunFramesAsync(frames);

    /// <summary>Frames of the harness clock in <paramref name="seconds"/>.</summary>
    public int FramesFor(double seconds) => (int)Math.Ceiling(seconds / Worlds.FrameSeconds);

    /// <summary>The floor server of another floor (sockets only); clients added after it can change to it.</summary>
    public async Task<ServerNode> StartOtherFloorAsync(int floorNumber)
    {
        // The value is discarded; the line is a guard that throws before a server is started on
        // the in-memory transport.
        _ = socketKind ?? throw new InvalidOperationException("Changing floors reconnects over sockets.");
        // The floor number also names the server's folder, so each floor server of a harness needs
        // its own number.
        var server = StartServerNode(null, null, floorNumber);
        // Added before the wait, so a server that does not come up in time is still disposed with
        // the harness.
        otherFloors.Add(server);
        Assert.True(await RunUntilAsync(() => server.IsServing, 300), "the floor " + floorNumber + " server did not start");
        return server;
    }

    public ClientNode AddClient(BuildType build = BuildType.Client)
    {
        var assets = LoadAssets(build, new DeploymentSettings { moderationToken = ModerationToken });
        foreach (var other in otherFloors)
        {
            // Floors count from 1 and settings from 0: floor 2 reads settings[1], whose
            // networkSettingIndex then picks the preset to redirect to the running server.
            var floorPreset = assets.ProjectRuntimeSetting.NetworkPresets[assets.ProjectRuntimeSetting.settings[other.FloorNumber - 1].networkSettingIndex];
            floorPreset.tranporter = socketKind!.Value;
            floorPreset.ip = "127.0.0.1";
            floorPreset.port = other.Manager.ServerPort;
            floorPreset.disconnectInactiveConnections = false;
        }

        var world = Worlds.Add();
        // Registering TestSplashHandler as the SplashHandler leaves it to the test to decide when
        // the client signs in and connects.
        var host = ExhibitionHost.Create(assets, world, Application("client-" + clients.Count), new Display(), builder =>
            builder.RegisterType<TestSplashHandler>().As<SplashHandler>().AsSelf().SingleInstance());
        var client = new ClientNode(host);
        // The address goes into a clone that is handed to LoadSettings, so the setting held by
        // assets is not what gets edited here.
        var settings = assets.ProjectRuntimeSetting.networkSetting.Clone();
        if (socketKind is { } kind)
        {
            settings.tranporter = kind;
            settings.ip = "127.0.0.1";
            settings.port = Server.Manager.ServerPort;
            client.Manager.LoadSettings(settings);
        }
        else
        {
            settings.tranporter = (TranporterType)5;
            // The in-memory transport is set directly and addresses the server by its port number;
            // the server's side is set up the same way in StartServerNode.
            client.Manager.SetTransporter(new MemoryTransport(memory, (ushort)Server.Manager.ServerPort));
            client.Manager.LoadSettings(settings);
        }

        clients.Add(client);
        return client;
    }

    /// <summary>
    /// A client started as the program starts one: its own splash handler and login screen, the real web
    /// client, and the floor preset pointing at this harness's server (sockets only).
    /// </summary>
    public ExhibitionHost AddStartUpClient()
    {
        var kind = socketKind ?? throw new InvalidOperationException("A started-up client connects over sockets.");
        var assets = LoadAssets(BuildType.Client, new DeploymentSettings { moderationToken = ModerationToken });
        // Floor 1 is settings[0]. Unlike AddClient this edits the preset itself, because no
        // LoadSettings call follows and the started client takes its address from its own
        // configuration.
        var preset = assets.ProjectRuntimeSetting.NetworkPresets[assets.ProjectRuntimeSetting.settings[Floor - 1].networkSettingIndex];
        preset.tranporter = kind;
        preset.ip = "127.0.0.1";
        preset.port = Server.Manager.ServerPort;
        var host = ExhibitionHost.Create(assets, Worlds.Add(), Application("started-client-" + startedUp.Count), new Display());
        // The host does not appear in Clients; the test works with it directly and DisposeAsync
        // ends it.
        startedUp.Add(host);
        return host;
    }

    /// <summary>Signs the client in at the back end and keeps the user record, as the splash flow does.</summary>
    public async Task SignInAsync(ClientNode client, string email, string? password = null)
    {
        // Both callbacks set SignInAnswered, but just the success one sets user. A refused sign-in
        // thus ends the wait at once and fails on the null check instead of running out the frame
        // limit.
        UserInfo? user = null;
        client.Web.Login(email, password ?? DemoPassword, answer => { user = answer; client.SignInAnswered = true; }, _ => client.SignInAnswered = true);
        Assert.True(await RunUntilAsync(() => client.SignInAnswered), "no answer to the sign-in of " + email);
        Assert.NotNull(user);
        client.UserData.SetUser(user);
        client.UserData.avatarCustomization = new Net.AvatarCustomization(0, 1, 2, 3, 4, 5, 6);
    }

    /// <summary>A signed-in client that connects and waits for its avatar.</summary>
    public async Task<ClientNode> JoinAsync(string email, BuildType build = BuildType.Client, string? password = null)
    {
        // The order matters: SignInAsync stores the user record that the client connects with, and
        // the avatar appears only after the connection is made.
        var client = AddClient(build);
        await SignInAsync(client, email, password);
        client.Manager.Connect();
        Assert.True(await RunUntilAsync(() => client.HasAvatar), email + " got no avatar");
        return client;
    }

    public void Remove(ClientNode client)
    {
        // The client leaves the list and the stepped worlds before it is disposed, so no later
        // frame steps a disposed world and DisposeAsync does not meet it again.
        clients.Remove(client);
        Worlds.Remove(client.World);
        client.Dispose();
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var client in clients)
        {
            client.Dispose();
        }

        foreach (var host in startedUp)
        {
            // No ClientNode wraps these hosts, so the network client is stopped by hand while the
            // container can still resolve it.
            host.Resolve<Net.AvatarNetworkManager>().StopClient();
            host.Dispose();
        }

        foreach (var other in otherFloors)
        {
            other.Dispose();
        }

        // Null when StartAsync failed before the server was created, for example in beforeServer.
        Server?.Dispose();
        await Backend.DisposeAsync();
        // The folders go last, after the nodes that keep files in them have been disposed.
        TryDelete(root);
        TryDelete(Backend.DataDirectory);
    }

    private static void TryDelete(string folder)
    {
        // Deleting is best effort: a file still in use or a refused access leaves the folder in
        // the temp directory and does not fail the test.
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private void StartServer(int? controlPort, Action<ConfigAssets>? configure, Action<ContainerBuilder>? container)
    {
        ControlPort = controlPort ?? 0;
        Server = StartServerNode(controlPort, configure, Floor, container);
    }

    private ServerNode StartServerNode(int? controlPort, Action<ConfigAssets>? configure, int floorNumber, Action<ContainerBuilder>? container = null)
    {
        // The control path and port are both set or both left out, depending on controlPort alone.
        var deployment = new DeploymentSettings
        {
            moderationToken = ModerationToken,
            apiKey = Backend.ApiKey,
            controlPath = controlPort is null ? string.Empty : ControlPath,
            controlPort = controlPort ?? 0,
        };
        var assets = LoadAssets(BuildType.Server, deployment, floorNumber);
        // Runs after the defaults and before the network setting is cloned, so a changed
        // maxConnections reaches the server. Port, transport and disconnectInactiveConnections are
        // overwritten below whatever the callback chose.
        configure?.Invoke(assets);
        var application = Application("server-" + floorNumber);

        // The settings file the splash handler reads: an ephemeral port, or a transport kind it leaves alone.
        var settings = assets.ProjectRuntimeSetting.networkSetting.Clone();
        settings.port = 0;
        settings.tranporter = socketKind ?? (TranporterType)5;
        settings.disconnectInactiveConnections = false;
        // Written before host.Start, since the splash handler reads this file during start-up.
        // Port 0 is only the request; clients must read the real port from Manager.ServerPort.
        new IOUtil(application).Write(ServerSplashHandler.SettingsKey, settings, IOUtil.BasePath.DataPath);

        var host = ExhibitionHost.Create(assets, Worlds.Add(), application, new Display(), container);
        var server = new ServerNode(host, application.DataPath, floorNumber);
        if (socketKind is null)
        {
            // Has to be in place before host.Start, as the settings file names no socket transport
            // in this case.
            server.Manager.SetTransporter(new MemoryTransport(memory));
        }

        host.Start();
        return server;
    }

    private ConfigAssets LoadAssets(BuildType build, DeploymentSettings deployment, int floorNumber = Floor)
    {
        // Loaded anew for each node, so the presets changed for one client are not the ones the
        // server or another client works with.
        var assets = ConfigAssets.Load(new AssetLoader(RepositoryAssets.Folder), deployment);
        assets.Constants.buildType = build;
        assets.Constants.enableAuthentication = true;
        assets.Constants.mockNative = false;
        assets.Constants.mockWebRequest = false;
        assets.Constants.defaultRuntimeSettings = floorNumber - 1;
        assets.ProjectRuntimeSetting.SetSetting(floorNumber - 1);
        assets.URLs.useToken = true;
        // Each floor's domain is pointed at this back end, not just the current floor's, so a
        // client that changes floor keeps talking to it.
        foreach (var floor in assets.ProjectRuntimeSetting.settings)
        {
            floor.domain = Backend.HostAndPort;
        }

        return assets;
    }

    private HostApplication Application(string name)
    {
        // CreateDirectory accepts a folder that already exists, so a repeated name shares the
        // folder and does not fail.
        var folder = Directory.CreateDirectory(Path.Combine(root, name)).FullName;
        return new HostApplication(folder, folder, RepositoryAssets.Folder);
    }
}
