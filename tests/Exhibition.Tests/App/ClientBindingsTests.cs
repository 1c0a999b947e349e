/*
 * Creates a host through the Create helper, which sets platform and constants first, and then
 * checks which types the container gives and which objects stand in the persistent scene. Things
 * made at start are looked up without resolving them, because resolving could create them and hide
 * a missing start-up step. The web view test uses the same idea the other way round: absent first,
 * present after the first resolve.
 */
using Autofac;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine;
using Exhibition.Engine.Platform;
using Exhibition.Host;

namespace Exhibition.Tests.App;

/// <summary>The client's rows of the binding table: the host sender by platform and mock switch, the splash handler, and what exists at start.</summary>
public sealed class ClientBindingsTests : IDisposable
{
    private readonly FakeApplication application = new();

    public void Dispose() => application.Dispose();

    /// <summary>
    /// The mock switch wins over the platform: Android with mockNative set gives MockNativeSender,
    /// and without it AndroidNativeSender. The platform decides only when the switch is off. A
    /// Server build with the switch on gets a mock type of its own.
    /// </summary>
    [Theory]
    [InlineData(BuildType.Client, false, RuntimePlatform.Desktop, typeof(StandAloneNativeSender))]
    [InlineData(BuildType.Admin, false, RuntimePlatform.Desktop, typeof(StandAloneNativeSender))]
    [InlineData(BuildType.Client, true, RuntimePlatform.Desktop, typeof(MockNativeSender))]
    [InlineData(BuildType.Client, true, RuntimePlatform.Android, typeof(MockNativeSender))]
    [InlineData(BuildType.Client, false, RuntimePlatform.Android, typeof(AndroidNativeSender))]
    [InlineData(BuildType.Client, false, RuntimePlatform.IOS, typeof(IOSNativeSender))]
    [InlineData(BuildType.Client, false, RuntimePlatform.Browser, typeof(WebGLNativeSender))]
    [InlineData(BuildType.Server, true, RuntimePlatform.Desktop, typeof(MockNativeSenderServer))]
    public void The_host_sender_follows_the_build_the_mock_switch_and_the_platform(BuildType build, bool mockNative, RuntimePlatform platform, Type sender)
    {
        using var host = Create(build, mockNative, platform, displayFps: false);

        Assert.IsType(sender, host.Resolve<INativeSender>());
        // The splash handler depends on the build alone: Server has its own, and the Client and
        // Admin rows share the other one.
        Assert.IsType(build == BuildType.Server ? typeof(ServerSplashHandler) : typeof(ClientSplashHnadler), host.Resolve<SplashHandler>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_receiver_initializer_and_font_exist_at_start_and_the_overlay_only_when_asked_for(bool displayFps)
    {
        using var host = Create(BuildType.Client, mockNative: false, RuntimePlatform.Desktop, displayFps);
        var persistent = host.World.Scenes.Persistent;

        // The receiver is found by its ObjectName constant, while the other objects here go by
        // their type name.
        Assert.NotNull(persistent.FindRoot(MainNativeReceiver.ObjectName)?.GetComponent<MainNativeReceiver>());
        Assert.NotNull(persistent.FindRoot(nameof(ClientInitializingHandler))?.GetComponent<ClientInitializingHandler>());
        Assert.NotNull(persistent.FindRoot(nameof(TextResources))?.GetComponent<TextResources>());
        // Comparing with the flag covers both rows: the overlay must be there for true and must be
        // absent for false.
        Assert.Equal(displayFps, persistent.FindRoot(nameof(FrameRateOverlay)) is not null);
    }

    [Fact]
    public void The_web_view_is_made_when_first_needed()
    {
        using var host = Create(BuildType.Client, mockNative: false, RuntimePlatform.Desktop, displayFps: false);
        var persistent = host.World.Scenes.Persistent;
        // This has to run before the Resolve below, which is what creates the object.
        Assert.Null(persistent.FindRoot(nameof(WebViewManager)));

        var manager = host.Resolve<WebViewManager>();

        Assert.Same(manager, persistent.FindRoot(nameof(WebViewManager))?.GetComponent<WebViewManager>());
        Assert.Same(manager, host.Resolve<WebViewManager>());
    }

    /// <summary>
    /// Builds a host for one row; the caller owns it and disposes it. The platform is set on the
    /// shared fake application before the host is created, so that the sender binding can follow
    /// it.
    /// </summary>
    private ExhibitionHost Create(BuildType build, bool mockNative, RuntimePlatform platform, bool displayFps)
    {
        application.Platform = platform;
        var assets = ConfigAssets.Load(new AssetLoader(AssetLoader.Locate(AppContext.BaseDirectory)!), new DeploymentSettings());
        assets.Constants.buildType = build;
        assets.Constants.mockNative = mockNative;
        // Held at false in all rows, so the results vary only with the parameters of this helper.
        assets.Constants.mockWebRequest = false;
        assets.Constants.displayFps = displayFps;
        var world = new World();
        return ExhibitionHost.Create(assets, world, application, world.Display);
    }
}
