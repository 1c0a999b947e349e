using System.Collections;
using System.Numerics;
using System.Text.Json;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Platform;
using Exhibition.Engine.Routines;
using Exhibition.Networking.Core;
using Exhibition.Networking.Transports;
using Exhibition.Web;

namespace Exhibition.Net;

/// <summary>
/// The one networking manager of both programs, and the front every caller uses. It applies a network preset
/// and keeps the three transports; the floor server's work (user connections, avatars, the user count) is in
/// <see cref="FloorServerRole"/> and the client's (connecting, connection errors, floor change, the way back to
/// the splash scene) in <see cref="ClientSession"/>.
/// </summary>
public sealed class AvatarNetworkManager : NetworkManager
{
    public const string ConnectingToServer = "Connecting to Server .....";
    public const string ClientConnection = "client connection : ";
    public const string ClientDisconnect = "client disconnect : ";
    public const string DisablingNonConnectedUser = "you are trying to disable a non connected user";
    public const string ClientRegister = "client register: ";
    public const string OnClientConnectAndClientType = "on client connect and client type is : ";
    public const string OnLoadingSceneDone = "on loading scene done";
    public const string GoingToSplash = "going to splash";
    public const string TimeOutTitle = "Time out";
    public const string TimeOutMessage = "Please login again.";
    public const string ConnectionLostTitle = "Screen lock disconnected";
    public const string ConnectionLostMessage = "please try to login again.";
    public const string HallIsLive = "the hall is live; sign-ins are answered";

    /// <summary>Radius around a start point within which a visitor appears.</summary>
    public const float SpawnSpread = 2.5f;

    /// <summary>Wait before spawning a user seen on this server before.</summary>
    public const float ReconnectSpawnDelay = 1f;

    /// <summary>Tick rate used when a preset leaves it at 0: the clients' send rate.</summary>
    public const int DefaultServerTickRate = 20;

    /// <summary>Quiet time after the last connect or disconnect before the count is reported once more.</summary>
    public const float UserCountSettleDelay = 1f;

    public readonly WebSocketTransport webSocketTransport = new();
    public readonly TcpTransport tcpTransport = new();
    public readonly WebSocketTransport webTransport = new();

    private readonly Constants constants;
    private readonly FramePacing pacing;
    private readonly IApplication application;
    private readonly FloorServerRole serverRole;
    private readonly ClientSession session;
    private readonly Authenticator signIns;

    public AvatarNetworkManager(
        SceneHandler sceneHandler,
        Wrapper<INotificationCenter> notificationWrapper,
        SplashData splashData,
        Authenticator myAuthenticator,
        Constants constants,
        UserData userData,
        ActionAgent agent,
        AvatarTemplate template,
        FramePacing pacing,
        IApplication application,
        IWebRequestManager? webRequestManager = null,
        IUserManager? userManager = null,
        IServerWebRequestManager? serverWebRequestManager = null,
        AssistantServerManager? assistantManager = null,
        Random? random = null,
        FloorArrival? arrival = null)
    {
        this.constants = constants;
        this.pacing = pacing;
        this.application = application;
        signIns = myAuthenticator;
        serverRole = new FloorServerRole(this, constants, template, agent, userManager, serverWebRequestManager, assistantManager, random ?? new Random());
        session = new ClientSession(this, sceneHandler, notificationWrapper, splashData, myAuthenticator, constants, userData, agent, template, webRequestManager, arrival);

        // Set before anything can start serving or connecting (the splash handler may do so before Start).
        if (constants.enableAuthentication)
        {
            authenticator = myAuthenticator;
        }
    }

    /// <summary>Connections the server counts now; the control endpoint reads it from its own thread.</summary>
    public int UserCount => serverRole.UserCount;

    public bool IsManualDisconnect => session.IsManualDisconnect;

    /// <summary>The transport component that <see cref="LoadSettings"/> or <see cref="SetTransporter"/> made active.</summary>
    public Transport? ActiveTransport => transport;

    /// <summary>The port the server listens on (the one picked when the preset asks for 0).</summary>
    public int ServerPort => Server?.Port ?? 0;

    /// <summary>Applies a preset: address, limits and tick rate always; the transport only for a known kind.</summary>
    public void LoadSettings(NetworkSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        networkAddress = settings.ip;
        maxConnections = settings.maxConnections;
        disconnectInactiveConnections = settings.disconnectInactiveConnections;
        disconnectInactiveTimeout = settings.disconnectInactiveTimeout;
        showDebugMessages = settings.showDebugMessages;
        serverTickRate = settings.serverTickRate;
        interestRadius = settings.interestRadius;
        signInTimeout = settings.signInTimeout;
        maxPendingConnections = settings.maxPendingConnections;
        if (constants.buildType == BuildType.Server)
        {
            pacing.TargetFrameRate = settings.serverTickRate > 0 ? settings.serverTickRate : DefaultServerTickRate;
        }

        switch (settings.tranporter)
        {
            case TranporterType.WebSocket:
                webSocketTransport.port = (ushort)settings.port;
                webSocketTransport.secure = settings.secure;
                webSocketTransport.certificatePath = settings.certificatePath;
                webSocketTransport.certificatePassword = settings.certificatePassword;
                webSocketTransport.sslProtocols = settings.sslProtocols;
                SetTransporter(webSocketTransport);
                break;
            case TranporterType.Tcp:
                tcpTransport.port = (ushort)settings.port;
                SetTransporter(tcpTransport);
                break;
            case TranporterType.SimpleWebSocket:
                webTransport.port = (ushort)settings.port;
                webTransport.secure = settings.secure;
                webTransport.UseCertificateDescription(JsonSerializer.Serialize(new
                {
                    path = Path.Combine(application.DataPath, settings.certificatePath),
                    password = settings.certificatePassword,
                }));
                webTransport.sslProtocols = settings.sslProtocols;
                SetTransporter(webTransport);
                break;
        }
    }

    /// <summary>Makes <paramref name="transport"/> the only active transport and the manager's.</summary>
    public void SetTransporter(Transport transport)
    {
        ArgumentNullException.ThrowIfNull(transport);
        foreach (var each in new Transport[] { webSocketTransport, tcpTransport, webTransport })
        {
            if (each.IsAttached)
            {
                each.Enabled = false;
            }
        }

        if (transport.IsAttached)
        {
            transport.Enabled = true;
        }

        this.transport = transport;
    }

    /// <summary>Server: sign-ins wait from now on until <see cref="OpenSignIns"/> (the hall is loading).</summary>
    public void HoldSignIns() => signIns.HoldSignIns();

    /// <summary>Server: the hall is live; waiting sign-ins are answered.</summary>
    public void OpenSignIns()
    {
        Log.Info(HallIsLive);
        signIns.OpenSignIns();
    }

    public override void OnStartServer() => serverRole.OnStarted(Server!);

    public override void OnServerConnect(NetworkConnection connection) => serverRole.OnConnect(connection);

    public override void OnServerDisconnect(NetworkConnection connection) => serverRole.OnDisconnect(connection);

    /// <summary>Records the connection of a user id; true (after closing it) when an earlier one existed.</summary>
    public bool HandleUserConnection(NetworkConnection connection, int userID) => serverRole.HandleUserConnection(connection, userID);

    /// <summary>A user record arrived: spawn a visitor, check an administrator's token first, hand an assistant on.</summary>
    public void HandleClient(NetworkConnection conn, NetworkUserData data) => serverRole.HandleClient(conn, data);

    /// <summary>Waits, then spawns the avatar of a visitor or administrator at the next start point.</summary>
    public IEnumerator CreateAvatar_Crt(NetworkConnection conn, NetworkUserData data, float delay, bool verifiedAdministrator = false) =>
        serverRole.CreateAvatar_Crt(conn, data, delay, verifiedAdministrator);

    /// <summary>The assistant registry found the assistant's booth: spawn it there, after a second when it reconnected.</summary>
    public void CreateAssistant(AssistantServerManager.AssistantValidationResult result) => serverRole.CreateAssistant(result);

    /// <summary>Waits, then spawns an assistant's avatar standing and facing as its booth place; start points are not used.</summary>
    public IEnumerator CreateAssistant_Crt(AssistantServerManager.AssistantValidationResult result, float delay) => serverRole.CreateAssistant_Crt(result, delay);

    /// <summary>Shows the connecting notice and starts the client with the signed-in user's credentials.</summary>
    public void Connect() => session.Connect();

    public override void OnStartClient() => session.OnStarting(Client!);

    public override void OnClientConnect() => session.OnConnected();

    /// <summary>Stops a connected client and goes to the splash scene, with the time-out error after inactivity.</summary>
    public void Disconnect(bool inactivity) => session.Disconnect(inactivity);

    /// <summary>Stops the client without the error screen.</summary>
    public void ManualDisconnect() => session.ManualDisconnect();

    /// <summary>Stops a connected client and applies the new floor's preset; the caller connects again.</summary>
    public void ChangeFloor(NetworkSettings settings) => session.ChangeFloor(settings);

    public override void OnClientDisconnect() => session.OnDisconnected();

    public override void OnClientError(string message)
    {
        if (!session.ReturnFromRefusedFloor())
        {
            ShowConnectionErorr(0);
        }
    }

    /// <summary>Goes to the splash scene with the connection-lost texts; the code is not shown.</summary>
    public void ShowConnectionErorr(int errorCode)
    {
        _ = errorCode;
        ShowConnectionErorr(ConnectionLostMessage, ConnectionLostTitle);
    }

    /// <summary>Goes to the splash scene, which shows the given error.</summary>
    public void ShowConnectionErorr(string message, string title) => session.ShowConnectionErorr(message, title);

    /// <summary>Stops web requests, closes notices and loads the splash scene.</summary>
    public void LogoutToSplash() => session.LogoutToSplash();

    protected override void Awake()
    {
        foreach (var each in new Transport[] { webSocketTransport, tcpTransport, webTransport })
        {
            SceneObject.AddComponent(each);
            each.Enabled = each == transport;
        }
    }
}
