/*
 * Runs NetworkManager instances in separate worlds that share one MemoryNetwork, and checks their
 * settings, their start results and the order of their callbacks. Each manager is given a
 * MemoryTransport on the same port, is started, and then moves on only as the world group runs
 * frames. RecordingManager logs each callback as text, so one list comparison covers both which
 * events came and in what order.
 */
using Exhibition.Engine.Logging;
using Exhibition.Networking.Core;
using Exhibition.Networking.Transports;

namespace Exhibition.Networking.Tests;

public sealed class NetworkManagerTests
{
    [Fact]
    public void Server_and_client_managers_apply_their_settings_and_report_every_event_in_order()
    {
        var network = new MemoryNetwork();
        var worlds = new WorldGroup(1f / 50f);
        var serverWorld = worlds.Add();
        var serverObject = serverWorld.CreatePersistentObject("network");
        // The inner AddComponent is evaluated first, so the transport is already on the object
        // when the manager that refers to it is added.
        var serverManager = serverObject.AddComponent(new RecordingManager { maxConnections = 5, serverTickRate = 30, transport = serverObject.AddComponent(new MemoryTransport(network, 7777)) });
        var clientWorld = worlds.Add();
        var clientObject = clientWorld.CreatePersistentObject("network");
        var clientManager = clientObject.AddComponent(new RecordingManager { transport = clientObject.AddComponent(new MemoryTransport(network, 7777)) });

        Assert.True(serverManager.StartServer());
        // Server is set once StartServer has succeeded, and the values read back are those given
        // to the manager above.
        Assert.Equal((5, 30), (serverManager.Server!.MaxConnections, serverManager.Server.TickRate));
        clientManager.StartClient();
        // Connecting takes frames, and Ready needs an established connection, so the test waits
        // here instead of assuming a fixed count.
        Assert.True(worlds.RunUntil(() => clientManager.IsClientConnected, 10));
        clientManager.Client!.Ready();
        worlds.RunFrames(3);
        clientManager.StopClient();
        // The server learns of the stop only while frames run, and its disconnect event is part of
        // the list below.
        worlds.RunFrames(3);

        Assert.Equal(["start server", "server connect", "server ready", "server disconnect"], serverManager.Events);
        Assert.Equal(["start client", "client connect", "client disconnect", "stop client"], clientManager.Events);
    }

    [Fact]
    public void A_server_that_cannot_listen_reports_it_and_stays_stopped()
    {
        using var log = Log.Capture();
        var network = new MemoryNetwork();
        var worlds = new WorldGroup();
        var first = worlds.Add().CreatePersistentObject("a");
        var second = worlds.Add().CreatePersistentObject("b");
        var one = first.AddComponent(new RecordingManager { transport = first.AddComponent(new MemoryTransport(network, 9000)) });
        var two = second.AddComponent(new RecordingManager { transport = second.AddComponent(new MemoryTransport(network, 9000)) });

        Assert.True(one.StartServer());
        // The first manager holds port 9000 on the shared network. The second reports this by
        // returning false and logging an error, not by throwing, so a caller has to check the
        // result.
        Assert.False(two.StartServer());
        Assert.False(two.IsServerActive);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("The server could not start on port 9000", StringComparison.Ordinal));
    }

    /// <summary>
    /// The overrides do not call their base versions, so whatever the base class does in these
    /// callbacks is left out here.
    /// </summary>
    private sealed class RecordingManager : NetworkManager
    {
        public List<string> Events { get; } = [];

        public override void OnStartServer() => Events.Add("start server");

        public override void OnServerConnect(NetworkConnection connection) => Events.Add("server connect");

        public override void OnServerReady(NetworkConnection connection) => Events.Add("server ready");

        public override void OnServerDisconnect(NetworkConnection connection) => Events.Add("server disconnect");

        public override void OnStartClient() => Events.Add("start client");

        public override void OnStopClient() => Events.Add("stop client");

        public override void OnClientConnect() => Events.Add("client connect");

        public override void OnClientDisconnect() => Events.Add("client disconnect");

        /// <summary>
        /// Expected by no test: an error would appear as an extra entry and break the exact
        /// comparison.
        /// </summary>
        public override void OnClientError(string message) => Events.Add("client error");
    }
}
