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
/// The one networking manager of both programs. On the server it turns each arriving user record into a
/// spawned avatar, counts the connected users and reports the count to the back end; on the client it
/// connects with a notice, loads the stage, publishes the user's record and leaves to the splash scene when
/// the connection ends.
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

    /// <summary>Radius around a start point within which a visitor appears.</summary>
    public const float SpawnSpread = 2.5f;

    /// <summary>Wait before spawning a user seen on this server before.</summary>
    public const float ReconnectSpawnDelay = 1f;

    /// <summary>Tick rate used when a preset leaves it at 0.</summary>
    public const int DefaultServerTickRate = 30;

    /// <summary>Quiet time after the last connect or disconnect before the count is reported once more.</summary>
    public const float UserCountSettleDelay = 1f;

    public readonly WebSocketTransport webSocketTransport = new();
    public readonly TcpTransport tcpTransport = new();
    public readonly WebSocketTransport webTransport = new();

    private readonly SceneHandler sceneHandler;
    private readonly Wrapper<INotificationCenter> notificationWrapper;
    private readonly SplashData splashData;
    private readonly Authenticator myAuthenticator;
    private readonly Constants constants;
    private readonly UserData userData;
    private readonly ActionAgent agent;
    private readonly AvatarTemplate template;
    private readonly FramePacing pacing;
    private readonly IApplication application;
    private readonly IWebRequestManager? webRequestManager;
    private readonly IUserManager? userManager;
    private readonly IServerWebRequestManager? serverWebRequestManager;
    private readonly AssistantServerManager? assistantManager;
    private readonly Dictionary<int, NetworkConnection> users = [];
    private readonly HashSet<NetworkConnection> awaitingAvatar = [];
    private readonly Random random;

    private int userCount;
    private int nextSpawnIndex;
    private bool isManualDisconnect;
    private bool stoppingClient;
    private bool leavingToSplash;
    private Action? closeNotification;
    private ActionHandle? settledCountReport;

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
        Random? random = null)
    {
        this.sceneHandler = sceneHandler;
        this.notificationWrapper = notificationWrapper;
        this.splashData = splashData;
        this.myAuthenticator = myAuthenticator;
        this.constants = constants;
        this.userData = userData;
        this.agent = agent;
        this.template = template;
        this.pacing = pacing;
        this.application = application;
        this.webRequestManager = webRequestManager;
        this.userManager = userManager;
        this.serverWebRequestManager = serverWebRequestManager;
        this.assistantManager = assistantManager;
        this.random = random ?? new Random();

        // Set before anything can start serving or connecting (the splash handler may do so before Start).
        if (constants.enableAuthentication)
        {
            authenticator = myAuthenticator;
        }
    }

    /// <summary>Connections the server counts now; the control endpoint reads it from its own thread.</summary>
    public int UserCount => Volatile.Read(ref userCount);

    public bool IsManualDisconnect => isManualDisconnect;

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

    public override void OnStartServer()
    {
        Server!.RegisterHandler<NetworkUserData>(HandleClient);
    }

    public override void OnServerConnect(NetworkConnection connection)
    {
        var count = Interlocked.Increment(ref userCount);
        ReportUserCount(count);
        Log.Debug("user count : " + count);
        Log.Debug(ClientConnection + connection.ConnectionId);
    }

    public override void OnServerDisconnect(NetworkConnection connection)
    {
        awaitingAvatar.Remove(connection);
        Log.Info(ClientDisconnect + connection.ConnectionId);
        var count = Interlocked.Decrement(ref userCount);
        ReportUserCount(count);
        if (constants.enableAuthentication && userManager is not null && !userManager.TryToDisableUser(connection) && connection.IsAuthenticated)
        {
            Log.Error(DisablingNonConnectedUser);
        }
    }

    /// <summary>Records the connection of a user id; true (after closing it) when an earlier one existed.</summary>
    public bool HandleUserConnection(NetworkConnection connection, int userID)
    {
        if (users.TryGetValue(userID, out var earlier))
        {
            if (earlier != connection)
            {
                earlier.Disconnect();
            }

            users[userID] = connection;
            return true;
        }

        users.Add(userID, connection);
        return false;
    }

    /// <summary>A user record arrived: spawn a visitor, check an administrator's token first, hand an assistant on.</summary>
    public void HandleClient(NetworkConnection conn, NetworkUserData data)
    {
        if (constants.enableAuthentication && Authenticator.AuthenticatedUserID(conn) is { } authenticated && authenticated != data.userInfo.userID)
        {
            Log.Warning("Closing " + conn + ": its user record names user " + data.userInfo.userID + " but it signed in as user " + authenticated + ".");
            conn.Disconnect();
            return;
        }

        // One avatar per connection: a repeated record would give it a second one.
        if (conn.Identity is not null || !awaitingAvatar.Add(conn))
        {
            Log.Warning("A second user record from " + conn + " was ignored.");
            return;
        }

        var alreadyConnected = HandleUserConnection(conn, data.userInfo.userID);
        var delay = alreadyConnected ? ReconnectSpawnDelay : 0f;
        switch ((ClientType)data.userInfo.roleID)
        {
            case ClientType.Assistant:
                if (assistantManager is null)
                {
                    Log.Warning("assistant " + data.userInfo.userID + " gets no avatar: no assistant registry on this server.");
                    break;
                }

                assistantManager.AssistatntValidationCheck(new AssistantServerManager.AssistantConnectionRequest(conn, data, CreateAssistant, alreadyConnected));
                break;
            case ClientType.Client:
                StartRoutine(CreateAvatar_Crt(conn, data, delay));
                break;
            case ClientType.Admin:
                HandleAdministrator(conn, data, delay);
                break;
        }
    }

    /// <summary>Waits, then spawns the avatar of a visitor or administrator at the next start point.</summary>
    public IEnumerator CreateAvatar_Crt(NetworkConnection conn, NetworkUserData data, float delay, bool verifiedAdministrator = false)
    {
        if (delay > 0)
        {
            yield return new WaitForSeconds(delay);
        }

        // The connection may have ended during the wait; an avatar without one would never be removed.
        awaitingAvatar.Remove(conn);
        if (Server is not { Active: true } server || conn.IsClosing || !server.Connections.ContainsKey(conn.ConnectionId))
        {
            yield break;
        }

        Log.Debug(ClientRegister + conn.ConnectionId);
        var avatar = template.Instantiate();
        var avatarNetwork = avatar.GetComponent<AvatarNetwork>()!;
        avatarNetwork.data = data;
        avatarNetwork.IsVerifiedAdministrator = verifiedAdministrator;
        var (position, rotation) = NextSpawnPose();
        avatar.Transform.SetPositionAndRotation(position, rotation);
        (World.Scenes.ActiveScene ?? World.Scenes.Persistent).Add(avatar);
        server.AddPlayerForConnection(conn, avatar);
    }

    /// <summary>The assistant registry found the assistant's booth: spawn it there, after a second when it reconnected.</summary>
    public void CreateAssistant(AssistantServerManager.AssistantValidationResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        StartRoutine(CreateAssistant_Crt(result, result.alreadyConnected ? ReconnectSpawnDelay : 0f));
    }

    /// <summary>Waits, then spawns an assistant's avatar standing and facing as its booth place; start points are not used.</summary>
    public IEnumerator CreateAssistant_Crt(AssistantServerManager.AssistantValidationResult result, float delay)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (delay > 0)
        {
            yield return new WaitForSeconds(delay);
        }

        var conn = result.connection;
        awaitingAvatar.Remove(conn);
        if (Server is not { Active: true } server || conn.IsClosing || !server.Connections.ContainsKey(conn.ConnectionId) || conn.Identity is not null)
        {
            yield break;
        }

        Log.Debug(ClientRegister + conn.ConnectionId);
        var avatar = template.Instantiate();
        var avatarNetwork = avatar.GetComponent<AvatarNetwork>()!;
        avatarNetwork.data = result.assistantData;
        var place = result.profile.place;
        avatar.Transform.SetPositionAndRotation(place.Position, place.Rotation);
        result.profile.avatarNetwork = avatarNetwork;
        (World.Scenes.ActiveScene ?? World.Scenes.Persistent).Add(avatar);
        server.AddPlayerForConnection(conn, avatar);
    }

    /// <summary>Shows the connecting notice and starts the client with the signed-in user's credentials.</summary>
    public void Connect()
    {
        leavingToSplash = false;
        closeNotification = notificationWrapper.value?.ShowLoadingNotifiction(ConnectingToServer, ViewSide.Middle);
        myAuthenticator.username = userData.userName;
        myAuthenticator.userID = userData.userID;
        myAuthenticator.token = userData.token;
        StartClient();
    }

    public override void OnStartClient()
    {
        Client!.RegisterSpawnHandler(AvatarTemplate.AssetId, _ => template.Instantiate());
    }

    public override void OnClientConnect()
    {
        closeNotification?.Invoke();
        Log.Debug(OnClientConnectAndClientType + userData.userInfo.clientType);
        var client = Client;
        sceneHandler.Load(Config.Scenes.Stage01, () =>
        {
            Log.Debug(OnLoadingSceneDone);
            if (constants.buildType == BuildType.Client && userData.userInfo.roleID == (int)ClientType.Admin)
            {
                userData.userInfo.roleID = (int)ClientType.Client;
            }

            // Only for the connection that asked for the stage: a newer one loads its own.
            if (client is { IsConnected: true } && client == Client)
            {
                client.Ready();
                client.Send(userData.ToNetworkUserData());
            }
        });
    }

    /// <summary>Stops a connected client and goes to the splash scene, with the time-out error after inactivity.</summary>
    public void Disconnect(bool inactivity)
    {
        if (!IsClientConnected)
        {
            return;
        }

        StopOwnClient();
        if (inactivity)
        {
            ShowConnectionErorr(TimeOutMessage, TimeOutTitle);
        }
        else
        {
            splashData.command = SplashCommand.GoToNextScene;
            LogoutToSplash();
        }
    }

    /// <summary>Stops the client without the error screen.</summary>
    public void ManualDisconnect()
    {
        isManualDisconnect = true;
        agent.Delay(() => isManualDisconnect = false, 1f);
        StopOwnClient();
    }

    /// <summary>Stops a connected client and applies the new floor's preset; the caller connects again.</summary>
    public void ChangeFloor(NetworkSettings settings)
    {
        if (IsClientConnected)
        {
            StopOwnClient();
        }

        LoadSettings(settings);
    }

    public override void OnClientDisconnect()
    {
        if (isManualDisconnect || stoppingClient)
        {
            return;
        }

        ShowConnectionErorr(0);
    }

    public override void OnClientError(string message)
    {
        ShowConnectionErorr(0);
    }

    public void ShowConnectionErorr(int errorCode)
    {
        _ = errorCode;
        ShowConnectionErorr(ConnectionLostMessage, ConnectionLostTitle);
    }

    public void ShowConnectionErorr(string message, string title)
    {
        // A transport error is followed by its disconnect: one way back to the splash scene is enough.
        if (leavingToSplash)
        {
            return;
        }

        splashData.command = SplashCommand.DisplayError;
        splashData.ErrorTitle = title;
        splashData.ErrorMessage = message;
        closeNotification?.Invoke();
        LogoutToSplash();
    }

    public void LogoutToSplash()
    {
        leavingToSplash = true;
        webRequestManager?.StopAllRequest();
        if (notificationWrapper.value is { } notifications)
        {
            notifications.CloseAll();
            notifications.StopTooltip();
        }

        Log.Debug(GoingToSplash);
        sceneHandler.Load(Config.Scenes.Splash);
    }

    protected override void Awake()
    {
        foreach (var each in new Transport[] { webSocketTransport, tcpTransport, webTransport })
        {
            SceneObject.AddComponent(each);
            each.Enabled = each == transport;
        }
    }

    private void HandleAdministrator(NetworkConnection conn, NetworkUserData data, float delay)
    {
        var token = data.userInfo.apiToken;
        if (string.IsNullOrEmpty(token) || serverWebRequestManager is null)
        {
            conn.Disconnect();
            return;
        }

        serverWebRequestManager.RequestUserProfile(token, profile =>
        {
            // The token's owner must be this very user and hold the administrator role.
            if (profile is null || profile.id != data.userInfo.userID || profile.role_id != (int)ClientType.Admin || profile.is_blocked != 0)
            {
                Log.Warning("Closing " + conn + ": the administrator token of user " + data.userInfo.userID + " was not accepted.");
                conn.Disconnect();
                return;
            }

            data.userInfo.apiToken = null;
            StartRoutine(CreateAvatar_Crt(conn, data, delay, verifiedAdministrator: true));
        });
    }

    /// <summary>
    /// Reports every change at once, and the count once more after a quiet second: reports sent close together
    /// may overtake each other on the way, and the back end must not be left with an older total.
    /// </summary>
    private void ReportUserCount(int count)
    {
        if (serverWebRequestManager is null)
        {
            return;
        }

        serverWebRequestManager.SetUserCount(count);
        agent.StopAction(settledCountReport);
        settledCountReport = agent.Delay(() => serverWebRequestManager.SetUserCount(UserCount), UserCountSettleDelay);
    }

    private (Vector3 Position, Quaternion Rotation) NextSpawnPose()
    {
        var points = StartPositions;
        if (points.Count == 0)
        {
            Log.Error("no start point is registered; the avatar starts at the origin.");
            return (Vector3.Zero, Quaternion.Identity);
        }

        var i = Math.Min(nextSpawnIndex, points.Count - 1);
        var point = points[i];
        var offset = RandomInsideUnitSphere() * SpawnSpread;
        offset.Y = 0;
        nextSpawnIndex = i + 1 > points.Count - 1 ? 0 : i + 1;
        return (point.Position + offset, Rotations.LookRotation(point.Forward, Vector3.UnitY));
    }

    private Vector3 RandomInsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3((random.NextSingle() * 2) - 1, (random.NextSingle() * 2) - 1, (random.NextSingle() * 2) - 1);
            if (v.LengthSquared() <= 1f)
            {
                return v;
            }
        }
    }

    /// <summary>A stop the manager asks for itself: its disconnect event is not a lost connection.</summary>
    private void StopOwnClient()
    {
        stoppingClient = true;
        try
        {
            StopClient();
        }
        finally
        {
            stoppingClient = false;
        }
    }
}
