using Exhibition.App;
using Exhibition.Engine.Logging;
using Exhibition.Networking.Core;
using Exhibition.Web;

namespace Exhibition.Net;

/// <summary>
/// Who may use a floor server. The client sends its name, id and API token; the server accepts the id when
/// the back end's profile for that token is this user and not blocked, the back end lists the id, and the
/// id is not connected already. The user list is fetched only when an id is unknown or busy, never twice at
/// the same time. While the floor server's hall is still loading, sign-ins are held and answered once it is
/// live. The profile fetched at sign-in is kept with the connection: the user record the client sends later
/// is corrected from it.
/// </summary>
public sealed class Authenticator(ActionAgent agent, IUserManager? userManager = null, IServerWebRequestManager? serverWebRequestManager = null) : NetworkAuthenticator
{
    public const string AuthenticationRequest = "Authentication Request: {0}";
    public const string AuthenticationResponse = "Authentication Response: {0}";

    /// <summary>Seconds between a refusal and the close of the connection.</summary>
    public const float RefusalCloseDelay = 1f;

    /// <summary>
    /// How long a user-list request may stay unanswered before its sign-ins are refused: a failed list request
    /// never calls back, and the request core gives up after 30 seconds.
    /// </summary>
    public const float UsersListTimeout = 35f;

    private readonly List<PendingUser> pendingUsers = [];
    private readonly List<PendingUser> heldUsers = [];
    private bool holding;
    private NetworkServer? server;
    private bool requestingUsersList;
    private int listRequest;
    private ActionHandle? listTimeout;

    /// <summary>Client: the name sent in the request.</summary>
    public string? username;

    /// <summary>Client: the user id sent in the request.</summary>
    public int userID;

    /// <summary>Client: the user's API token, the proof of who it is.</summary>
    public string? token;

    /// <summary>Client: raised after the server refused this client.</summary>
    public event Action? OnAuthenticationError;

    public bool RequestingUsersList => requestingUsersList;

    public int PendingCount => pendingUsers.Count;

    /// <summary>Sign-ins waiting for the hall; answered when <see cref="OpenSignIns"/> is called.</summary>
    public int HeldCount => heldUsers.Count;

    /// <summary>The user id a connection signed in as, once the server accepted it.</summary>
    public static int? AuthenticatedUserID(NetworkConnection connection) =>
        connection.AuthenticationData is AuthenticatedUser user ? user.UserID : null;

    /// <summary>The back end's profile of the user a connection signed in as, once the server accepted it.</summary>
    public static UserProfile? SignedInProfile(NetworkConnection connection) =>
        connection.AuthenticationData is AuthenticatedUser user ? user.Profile : null;

    /// <summary>Server: sign-ins that arrive from now on wait (the hall is not live yet).</summary>
    public void HoldSignIns() => holding = true;

    /// <summary>Server: the hall is live; the held sign-ins are checked now, in the order they came.</summary>
    public void OpenSignIns()
    {
        holding = false;
        var held = heldUsers.ToArray();
        heldUsers.Clear();
        foreach (var each in held)
        {
            if (IsOpen(each.conn))
            {
                each.conn.AuthenticationData = null;
                OnAuthRequestMessage(each.conn, each.msg);
            }
        }
    }

    public override void OnStartServer(NetworkServer server)
    {
        this.server = server;
        server.RegisterHandler<AuthRequestMessage>(OnAuthRequestMessage, requireAuthentication: false);
    }

    public override void OnStopServer(NetworkServer server)
    {
        server.UnregisterHandler<AuthRequestMessage>();
        this.server = null;
    }

    public override void OnStartClient(NetworkClient client) =>
        client.RegisterHandler<AuthResponseMessage>(OnAuthResponseMessage, requireAuthentication: false);

    public override void OnStopClient(NetworkClient client) => client.UnregisterHandler<AuthResponseMessage>();

    public override void OnClientAuthenticate(NetworkConnection connection) =>
        connection.Send(new AuthRequestMessage { username = username, userID = userID, token = token });

    private void OnAuthRequestMessage(NetworkConnection conn, AuthRequestMessage msg)
    {
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, AuthenticationRequest, msg.username));
        Log.Debug("connection id : " + conn.ConnectionId);
        if (conn.IsAuthenticated || conn.AuthenticationData is AuthenticationInProgress)
        {
            // One sign-in per connection.
            return;
        }

        SignInReceived(conn);
        if (holding)
        {
            // A visitor let in now would be spawned into a hall that is not there yet.
            conn.AuthenticationData = AuthenticationInProgress.Instance;
            heldUsers.Add(new PendingUser(conn, msg));
            Log.Info("the sign-in of connection " + conn.ConnectionId + " waits until the hall is live");
            return;
        }

        if (string.IsNullOrEmpty(msg.token) || serverWebRequestManager is null || userManager is null)
        {
            Refuse(conn);
            return;
        }

        conn.AuthenticationData = AuthenticationInProgress.Instance;
        serverWebRequestManager.RequestUserProfile(msg.token, profile =>
        {
            if (!IsOpen(conn))
            {
                return;
            }

            if (profile is null || profile.id != msg.userID || profile.is_blocked != 0)
            {
                Refuse(conn);
                return;
            }

            CheckListed(conn, msg, profile);
        });
    }

    private void CheckListed(NetworkConnection conn, AuthRequestMessage msg, UserProfile profile)
    {
        if (userManager!.TryActiveUser(msg.userID, conn))
        {
            Accept(conn, msg.userID, profile);
            return;
        }

        pendingUsers.Add(new PendingUser(conn, msg, profile));
        if (requestingUsersList)
        {
            return;
        }

        requestingUsersList = true;
        var request = ++listRequest;

        // A failed list request never calls back: without the time-out the flag would stay set and every
        // later unlisted user would wait for ever.
        listTimeout = agent.Delay(() => OnUsersList(request, null), UsersListTimeout);
        serverWebRequestManager!.RequestAllUsers(list => OnUsersList(request, list));
    }

    private void OnUsersList(int request, List<ServerUserData>? list)
    {
        if (list is not null)
        {
            foreach (var user in list)
            {
                userManager!.AddorUpdate(user.id, user.name ?? string.Empty);
            }
        }

        // A list that comes after its time-out still teaches the registry, but its sign-ins were answered.
        if (!requestingUsersList || request != listRequest)
        {
            return;
        }

        agent.StopAction(listTimeout);
        listTimeout = null;
        if (list is null)
        {
            Log.Error("the user list could not be read; " + pendingUsers.Count + " waiting sign-ins are refused.");
        }

        var pending = pendingUsers.ToArray();
        pendingUsers.Clear();
        requestingUsersList = false;
        foreach (var each in pending)
        {
            if (!IsOpen(each.conn))
            {
                continue;
            }

            if (list is not null && userManager!.TryActiveUser(each.msg.userID, each.conn))
            {
                Accept(each.conn, each.msg.userID, each.profile);
            }
            else
            {
                Refuse(each.conn);
            }
        }
    }

    private void Accept(NetworkConnection conn, int acceptedUserID, UserProfile? profile)
    {
        conn.AuthenticationData = new AuthenticatedUser(acceptedUserID, profile);
        conn.Send(new AuthResponseMessage { code = AuthResponseMessage.SuccessCode, message = AuthResponseMessage.Success });
        ServerAccept(conn);
    }

    private void Refuse(NetworkConnection conn)
    {
        conn.AuthenticationData = null;
        ServerReject(conn, new AuthResponseMessage { code = AuthResponseMessage.InvalidCredentialsCode, message = AuthResponseMessage.InvalidCredentials }, RefusalCloseDelay);
    }

    /// <summary>A connection that closed while the back end was asked must not take a user id.</summary>
    private bool IsOpen(NetworkConnection conn) =>
        !conn.IsClosing && server is { Active: true } running && running.Connections.TryGetValue(conn.ConnectionId, out var current) && current == conn;

    private void OnAuthResponseMessage(NetworkConnection conn, AuthResponseMessage msg)
    {
        var text = string.Format(System.Globalization.CultureInfo.InvariantCulture, AuthenticationResponse, msg.message);
        if (msg.code == AuthResponseMessage.SuccessCode)
        {
            Log.Info(text);
            ClientAccept(conn);
            return;
        }

        Log.Error(text);
        ClientReject(conn);
        OnAuthenticationError?.Invoke();
    }

    private sealed record AuthenticatedUser(int UserID, UserProfile? Profile);

    private sealed class AuthenticationInProgress
    {
        public static readonly AuthenticationInProgress Instance = new();
    }
}
