using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Networking.Transports;

namespace Exhibition.Networking.Core;

/// <summary>
/// The component that owns the transport and runs the server or the client of a program, with the settings
/// of one network preset, the start positions of the scene and overridable connection events.
/// </summary>
public class NetworkManager : Component
{
    /// <summary>The address the client connects to.</summary>
    public string networkAddress = "localhost";

    /// <summary>Most simultaneous connections; 0 means no limit.</summary>
    public int maxConnections;

    public bool disconnectInactiveConnections;

    /// <summary>Seconds of silence before an inactive connection is dropped.</summary>
    public float disconnectInactiveTimeout = 60f;

    public bool showDebugMessages;

    /// <summary>Seconds a new connection has to ask to sign in; 0 means no deadline.</summary>
    public float signInTimeout = 10f;

    /// <summary>Most idle connections (not signed in, not asking to) at once; the oldest gives way to a newcomer. 0 means no limit.</summary>
    public int maxPendingConnections = 16;

    /// <summary>Server ticks per second; 0 ticks every frame.</summary>
    public int serverTickRate;

    /// <summary>Metres within which a client gets other objects' positions every tick (the rest at a low rate); 0 or less: every tick for all.</summary>
    public float interestRadius = 20f;

    /// <summary>Seconds between the client's pings.</summary>
    public float clientPingInterval = 2f;

    public Transport? transport;

    public NetworkAuthenticator? authenticator;

    private readonly List<Transform> startPositions = [];

    public NetworkServer? Server { get; private set; }

    public NetworkClient? Client { get; private set; }

    public bool IsServerActive => Server is { Active: true };

    public bool IsClientActive => Client is { Active: true };

    public bool IsClientConnected => Client is { IsConnected: true };

    /// <summary>The places the scene registered for players to start at, in registration order.</summary>
    public IReadOnlyList<Transform> StartPositions => startPositions;

    public void RegisterStartPosition(Transform start)
    {
        if (!startPositions.Contains(start))
        {
            startPositions.Add(start);
        }
    }

    public void UnRegisterStartPosition(Transform start) => startPositions.Remove(start);

    /// <summary>Starts listening with the active transport; false (logged) when it cannot.</summary>
    public bool StartServer()
    {
        if (IsServerActive)
        {
            return true;
        }

        if (transport is null)
        {
            Log.Error("The network manager has no transport to serve with.");
            return false;
        }

        NetworkServer server;
        try
        {
            server = new NetworkServer(World, transport.CreateServer())
            {
                MaxConnections = maxConnections,
                DisconnectInactiveConnections = disconnectInactiveConnections,
                DisconnectInactiveTimeout = disconnectInactiveTimeout,
                SignInTimeout = signInTimeout,
                MaxPendingConnections = maxPendingConnections,
                TickRate = serverTickRate,
                InterestRadius = interestRadius,
                ShowDebugMessages = showDebugMessages,
                Authenticator = authenticator,
            };
            server.Connected += OnServerConnect;
            server.Disconnected += OnServerDisconnect;
            server.ClientReady += OnServerReady;
            server.Start();
        }
        catch (Exception e)
        {
            Log.Error("The server could not start on port " + transport.port + ": " + e.Message);
            return false;
        }

        Server = server;
        OnStartServer();
        return true;
    }

    public void StopServer()
    {
        if (Server is not { } server)
        {
            return;
        }

        server.Dispose();
        Server = null;
        OnStopServer();
    }

    /// <summary>Connects to <see cref="networkAddress"/> through the active transport.</summary>
    public bool StartClient()
    {
        if (IsClientActive)
        {
            return true;
        }

        if (transport is null)
        {
            Log.Error("The network manager has no transport to connect with.");
            return false;
        }

        var client = new NetworkClient(World, transport.CreateClient())
        {
            Authenticator = authenticator,
            PingInterval = clientPingInterval,
        };
        client.Connected += OnClientConnect;
        client.Disconnected += OnClientDisconnect;
        client.Error += OnClientError;
        Client = client;
        OnStartClient();
        client.Connect(networkAddress);
        return true;
    }

    /// <summary>Closes the client's connection; the disconnect event follows at once.</summary>
    public void StopClient()
    {
        if (Client is not { } client)
        {
            return;
        }

        client.Disconnect();
        OnStopClient();
    }

    /// <summary>The server is listening; register message handlers here.</summary>
    public virtual void OnStartServer()
    {
    }

    public virtual void OnStopServer()
    {
    }

    /// <summary>A connection was accepted.</summary>
    public virtual void OnServerConnect(NetworkConnection connection)
    {
    }

    /// <summary>An accepted connection ended; the server destroys its objects right after.</summary>
    public virtual void OnServerDisconnect(NetworkConnection connection)
    {
    }

    public virtual void OnServerReady(NetworkConnection connection)
    {
    }

    /// <summary>The client is about to connect; register handlers and spawn factories here.</summary>
    public virtual void OnStartClient()
    {
    }

    public virtual void OnStopClient()
    {
    }

    /// <summary>The client is connected (and accepted).</summary>
    public virtual void OnClientConnect()
    {
    }

    public virtual void OnClientDisconnect()
    {
    }

    public virtual void OnClientError(string message)
    {
    }

    protected override void OnDestroy()
    {
        StopClient();
        StopServer();
    }
}
