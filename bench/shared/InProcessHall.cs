using Autofac;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Platform;
using Exhibition.Net;
using Exhibition.Networking.Transports;

namespace Exhibition.Bench.Shared;

/// <summary>
/// Floor servers and visitor clients as the program builds them, in this process on the in-memory transport with
/// the mock back end and no sign-in, for the whole-program benchmarks.
/// </summary>
internal static class InProcessHall
{
    public static string AssetsFolder => AssetLoader.Locate(AppContext.BaseDirectory) ?? throw new InvalidOperationException("No assets folder above " + AppContext.BaseDirectory);

    /// <summary>A floor server on <paramref name="memory"/>, started through its splash handler.</summary>
    public static ExhibitionHost StartServer(MemoryNetwork memory, string root, int floor = 1)
    {
        var assets = Assets(BuildType.Server, floor);
        var folder = Directory.CreateDirectory(Path.Combine(root, "server-" + floor)).FullName;
        var application = new HostApplication(folder, folder, AssetsFolder);
        var settings = assets.ProjectRuntimeSetting.networkSetting.Clone();
        settings.port = 0;
        settings.tranporter = (TranporterType)5;
        settings.disconnectInactiveConnections = false;
        settings.maxConnections = 0;
        new IOUtil(application).Write(ServerSplashHandler.SettingsKey, settings, IOUtil.BasePath.DataPath);
        var host = ExhibitionHost.Create(assets, new World(), application, new Display());
        host.Resolve<AvatarNetworkManager>().SetTransporter(new MemoryTransport(memory));
        host.Start();
        return host;
    }

    /// <summary>A visitor client of <paramref name="userId"/> for the server at <paramref name="port"/>; it connects at once unless told not to.</summary>
    public static ExhibitionHost StartClient(MemoryNetwork memory, string root, ushort port, int userId, string name, int floor = 1, bool connect = true)
    {
        var assets = Assets(BuildType.Client, floor);
        var folder = Directory.CreateDirectory(Path.Combine(root, "client-" + userId)).FullName;
        var host = ExhibitionHost.Create(assets, new World(), new HostApplication(folder, folder, AssetsFolder), new Display(), b =>
            b.RegisterType<QuietSplash>().As<SplashHandler>().SingleInstance());
        var userData = host.Resolve<UserData>();
        userData.SetUser(new UserInfo(userId, name, null, null, null, null, null, "token", (int)ClientType.Client, false, false));
        userData.avatarCustomization = new AvatarCustomization(0, 1, 1, 1, 1, 1, 1);
        var manager = host.Resolve<AvatarNetworkManager>();
        manager.SetTransporter(new MemoryTransport(memory, port));
        manager.LoadSettings(assets.ProjectRuntimeSetting.networkSetting);
        if (connect)
        {
            manager.Connect();
        }

        return host;
    }

    public static ConfigAssets Assets(BuildType build, int floor = 1)
    {
        var assets = ConfigAssets.Load(new AssetLoader(AssetsFolder), new DeploymentSettings());
        assets.Constants.buildType = build;
        assets.Constants.enableAuthentication = false;
        assets.Constants.mockNative = false;
        assets.Constants.mockWebRequest = true;
        assets.Constants.displayFps = false;
        assets.Constants.defaultRuntimeSettings = floor - 1;
        assets.ProjectRuntimeSetting.SetSetting(floor - 1);

        // Every floor keeps the in-memory transport a client was given; the benchmark points it at the floor.
        foreach (var preset in assets.ProjectRuntimeSetting.NetworkPresets)
        {
            preset.tranporter = (TranporterType)5;
            preset.disconnectInactiveConnections = false;
        }

        return assets;
    }

    private sealed class QuietSplash : SplashHandler
    {
        public override void Run(SplashData splashData)
        {
        }
    }
}

/// <summary>Only errors reach the console, except those of clients that have no hall (they know none of its networked objects).</summary>
internal sealed class QuietSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error && !message.StartsWith("No networked scene object", StringComparison.Ordinal))
        {
            Console.Error.WriteLine("[error] " + message);
        }
    }
}
