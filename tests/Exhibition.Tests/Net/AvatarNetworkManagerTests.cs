/*
 * Checks how the network manager applies a settings preset: it copies address, limits and tick
 * rate, and enables the one transport that the preset's kind selects. The manager is built by hand
 * with a fake application and an otherwise empty world, and no connection is opened. Each test
 * loads one or two presets and reads the manager, its three transports and the frame pacing
 * afterwards.
 */
using System.Security.Authentication;
using Autofac;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine;
using Exhibition.Engine.Platform;
using Exhibition.Net;
using Exhibition.Networking.Transports;

namespace Exhibition.Tests.Net;

/// <summary>Applying a network preset: the manager's limits and the one active transport.</summary>
public sealed class AvatarNetworkManagerTests : IDisposable
{
    private readonly World world = new();
    private readonly FakeApplication application = new();
    private readonly IContainer container = new ContainerBuilder().Build();
    private readonly FramePacing pacing = new();
    private readonly AvatarNetworkManager manager;

    public AvatarNetworkManagerTests()
    {
        // The agent is attached to a persistent object before the manager and the authenticator
        // receive it, so they share one agent living in this world.
        var agent = new ActionAgent(world.Clock);
        world.CreatePersistentObject("ActionAgent").AddComponent(agent);
        manager = new AvatarNetworkManager(
            new SceneHandler(world),
            new Wrapper<INotificationCenter>(),
            new SplashData(),
            new Authenticator(agent),
            new Constants { buildType = BuildType.Server, enableAuthentication = true },
            new UserData(),
            agent,
            new AvatarTemplate(new ContainerUtil(world, new SceneContexts(), container)),
            pacing,
            application);
        world.CreatePersistentObject("NetworkManager").AddComponent(manager);
    }

    public void Dispose()
    {
        container.Dispose();
        application.Dispose();
    }

    [Theory]
    [InlineData(TranporterType.WebSocket, 0)]
    [InlineData(TranporterType.Tcp, 1)]
    [InlineData(TranporterType.SimpleWebSocket, 2)]
    public void Each_transport_kind_activates_its_own_transport_with_the_preset_s_port(TranporterType kind, int index)
    {
        manager.LoadSettings(Preset(kind));

        // The array order gives the index column its meaning: 0, 1 and 2 stand for these three
        // transports in turn.
        Transport[] all = [manager.webSocketTransport, manager.tcpTransport, manager.webTransport];
        Assert.Same(all[index], manager.ActiveTransport);
        // Compares all three flags, so a transport left enabled beside the chosen one fails the
        // test too.
        Assert.Equal(new[] { 0, 1, 2 }.Select(i => i == index), all.Select(t => t.Enabled));
        Assert.Equal(7771, manager.ActiveTransport!.port);
    }

    [Fact]
    public void An_unknown_transport_kind_keeps_the_transport_while_address_limits_and_rate_still_change()
    {
        // Loading a known kind first gives the unknown one something to keep; without it the
        // active transport could not show whether it was preserved.
        manager.LoadSettings(Preset(TranporterType.Tcp));

        // The value 5 is cast in to reach the branch for a kind that no transport serves.
        var other = Preset((TranporterType)5);
        other.ip = "10.1.2.3";
        other.maxConnections = 9;
        other.serverTickRate = 12;
        other.disconnectInactiveTimeout = 45;
        manager.LoadSettings(other);

        Assert.Same(manager.tcpTransport, manager.ActiveTransport);
        Assert.Equal(("10.1.2.3", 9, 12, 45f), (manager.networkAddress, manager.maxConnections, manager.serverTickRate, manager.disconnectInactiveTimeout));
        // The server's tick rate also becomes the frame rate target, so 12 ticks a second means 12
        // frames a second.
        Assert.Equal(12, pacing.TargetFrameRate);
    }

    [Fact]
    public void The_second_websocket_kind_takes_its_certificate_from_the_data_folder_and_both_keep_the_protocol_value()
    {
        var preset = Preset(TranporterType.SimpleWebSocket);
        preset.secure = true;
        preset.certificatePath = "certs/floor.pfx";
        preset.certificatePassword = "pfx-password";

        manager.LoadSettings(preset);

        Assert.True(manager.webTransport.secure);
        // The preset's path is relative and is joined to the application's data folder; the
        // password is passed on unchanged.
        Assert.Equal(Path.Combine(application.DataPath, "certs/floor.pfx"), manager.webTransport.certificatePath);
        Assert.Equal("pfx-password", manager.webTransport.certificatePassword);

        // The preset keeps 240 (SSL 3 and TLS 1.0); the transports leave those out when they open (TlsPolicy).
        Assert.Equal(NetworkSettings.DefaultSslProtocols, manager.webTransport.sslProtocols);
        // The mask adds up SSL 2 (12), SSL 3 (48), TLS 1.0 (192) and TLS 1.1 (768), so None means
        // that none of these old protocols survives Sanitize.
        Assert.Equal(SslProtocols.None, TlsPolicy.Sanitize(NetworkSettings.DefaultSslProtocols) & (SslProtocols)(12 | 48 | 192 | 768));
    }

    /// <summary>
    /// A complete baseline preset that differs only in transport kind; tests change single values
    /// on the fresh copy they get.
    /// </summary>
    private static NetworkSettings Preset(TranporterType kind) => new()
    {
        ip = "127.0.0.1",
        tranporter = kind,
        port = 7771,
        maxConnections = 600,
        disconnectInactiveConnections = true,
        disconnectInactiveTimeout = 60,
        serverTickRate = 30,
    };
}
