using System.Net;
using System.Net.Sockets;
using Autofac;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine;
using Exhibition.Engine.Platform;
using Exhibition.Engine.Scenes;
using Exhibition.Host;
using Exhibition.Net;
using Exhibition.Ui;
using Exhibition.Web;

namespace Exhibition.Tests.ClientFlow;

/// <summary>
/// A client build with its real bindings, notification center and scenes, a scripted web client and
/// optionally a scripted host, stepped with a fixed frame time. The floor presets point at a free port
/// where nothing listens, so a connection attempt fails at once.
/// </summary>
internal sealed class ClientFlowHarness : ProgramHarness
{
    public const float Frame = 0.05f;

    public ClientFlowHarness(bool mockNative = false, RuntimePlatform platform = RuntimePlatform.Desktop, ScriptedHostSender? host = null, Action<ConfigAssets>? configure = null)
        : base(Frame)
    {
        Application.Platform = platform;
        Assets.Constants.buildType = BuildType.Client;
        Assets.Constants.mockNative = mockNative;
        Assets.Constants.mockWebRequest = false;
        Assets.Constants.displayFps = false;
        var port = FreePort();
        foreach (var preset in Assets.ProjectRuntimeSetting.NetworkPresets)
        {
            preset.port = port;
        }

        configure?.Invoke(Assets);
        World.Display.SetResolution(960, 540, false);
        CreateHost(World.Display, builder =>
        {
            builder.RegisterInstance(Web).As<IWebRequestManager>();
            if (host is not null)
            {
                builder.RegisterInstance(host).As<INativeSender>();
            }
        });
    }

    public ScriptedWebClient Web { get; } = new();

    public string? ActiveScene => World.Scenes.ActiveScene?.Name;

    public UserData UserData => Host.Resolve<UserData>();

    public NotifcationController Notifications => Host.Resolve<Wrapper<NotifcationController>>().value ?? throw new InvalidOperationException("no notification center yet");

    /// <summary>A loading notice is open (its blocker is up).</summary>
    public bool LoadingShown => Notifications.blocker.SceneObject.ActiveSelf;

    /// <summary>The texts of the loading notices that are open.</summary>
    public IEnumerable<string> OpenLoadingTexts => Notifications.SceneObject.GetComponentsInChildren<LoadingNotificationView>()
        .Where(v => v.notification.IsOpen)
        .Select(v => v.notification.description);

    public bool OkWindowOpen => Notifications.okInstance.window.IsOpen;

    public string? OkTitle => Notifications.okInstance.window.titleText?.Content;

    public string? OkMessage => Notifications.okInstance.window.descriptionText?.Content;

    /// <summary>Texts of the popups on screen now.</summary>
    public List<string> Popups => Notifications.SceneObject.GetComponentsInChildren<PopupNotificationView>()
        .Where(p => p.SceneObject.ActiveInHierarchy && p.notification.IsOpen)
        .Select(p => p.notification.description)
        .ToList();

    public void Start() => Host.Start();

    /// <summary>Steps frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(double seconds) => Step(FramesFor(seconds));

    public override void Dispose()
    {
        Host.Resolve<AvatarNetworkManager>().StopClient();
        base.Dispose();
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
