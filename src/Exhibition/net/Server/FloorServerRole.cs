using System.Collections;
using System.Numerics;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Routines;
using Exhibition.Networking.Core;
using Exhibition.Web;

namespace Exhibition.Net;

/// <summary>
/// The floor server's part of <see cref="AvatarNetworkManager"/>: it keeps the last connection of each user,
/// turns each arriving user record into a spawned avatar (a visitor at the next start point, an administrator
/// after the back end confirmed its token, an assistant at its booth), counts the connected users and reports
/// the count to the back end.
/// </summary>
internal sealed class FloorServerRole(
    AvatarNetworkManager manager,
    Constants constants,
    AvatarTemplate template,
    ActionAgent agent,
    IUserManager? userManager,
    IServerWebRequestManager? serverWebRequestManager,
    AssistantServerManager? assistantManager,
    Random random)
{
    private readonly Dictionary<int, NetworkConnection> users = [];
    private readonly HashSet<NetworkConnection> awaitingAvatar = [];
    private int userCount;
    private int nextSpawnIndex;
    private ActionHandle? settledCountReport;

    /// <summary>Connections the server counts now; the control endpoint reads it from its own thread.</summary>
    public int UserCount => Volatile.Read(ref userCount);

    /// <summary>Serving begins: user records are handled, and the back end learns at once that nobody is here yet.</summary>
    public void OnStarted(NetworkServer server)
    {
        server.RegisterHandler<NetworkUserData>(HandleClient);

        // A count left from an earlier run of this floor (killed, restarted) could keep visitors out.
        ReportUserCount(UserCount);
    }

    public void OnConnect(NetworkConnection connection)
    {
        var count = Interlocked.Increment(ref userCount);
        ReportUserCount(count);
        Log.Debug("user count : " + count);
        Log.Debug(AvatarNetworkManager.ClientConnection + connection.ConnectionId);
    }

    public void OnDisconnect(NetworkConnection connection)
    {
        awaitingAvatar.Remove(connection);
        Log.Info(AvatarNetworkManager.ClientDisconnect + connection.ConnectionId);
        var count = Interlocked.Decrement(ref userCount);
        ReportUserCount(count);
        if (constants.enableAuthentication && userManager is not null && !userManager.TryToDisableUser(connection) && connection.IsAuthenticated)
        {
            Log.Error(AvatarNetworkManager.DisablingNonConnectedUser);
        }
    }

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

    public void HandleClient(NetworkConnection conn, NetworkUserData data)
    {
        if (constants.enableAuthentication && Authenticator.AuthenticatedUserID(conn) is { } authenticated && authenticated != data.userInfo.userID)
        {
            Log.Warning("Closing " + conn + ": its user record names user " + data.userInfo.userID + " but it signed in as user " + authenticated + ".");
            conn.Disconnect();
            return;
        }

        // Others see what the back end knows of this user, not what the client claims.
        if (Authenticator.SignedInProfile(conn) is { } profile && UserRecordCorrection.Apply(data.userInfo, profile) is { Count: > 0 } differed)
        {
            Log.Warning("The user record of user " + data.userInfo.userID + " from " + conn + " differed from the back end's profile (" + string.Join(", ", differed) + "); it is relayed as the profile says.");
        }

        // One avatar per connection: a repeated record would give it a second one.
        if (conn.Identity is not null || !awaitingAvatar.Add(conn))
        {
            Log.Warning("A second user record from " + conn + " was ignored.");
            return;
        }

        var alreadyConnected = HandleUserConnection(conn, data.userInfo.userID);
        var delay = alreadyConnected ? AvatarNetworkManager.ReconnectSpawnDelay : 0f;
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
                manager.StartRoutine(CreateAvatar_Crt(conn, data, delay));
                break;
            case ClientType.Admin:
                HandleAdministrator(conn, data, delay);
                break;
        }
    }

    public IEnumerator CreateAvatar_Crt(NetworkConnection conn, NetworkUserData data, float delay, bool verifiedAdministrator = false)
    {
        if (delay > 0)
        {
            yield return new WaitForSeconds(delay);
        }

        // The connection may have ended during the wait; an avatar without one would never be removed.
        awaitingAvatar.Remove(conn);
        if (manager.Server is not { Active: true } server || conn.IsClosing || !server.Connections.ContainsKey(conn.ConnectionId))
        {
            yield break;
        }

        Log.Debug(AvatarNetworkManager.ClientRegister + conn.ConnectionId);
        var avatar = template.InstantiateForServer();
        var avatarNetwork = avatar.GetComponent<AvatarNetwork>()!;
        avatarNetwork.data = data;
        avatarNetwork.IsVerifiedAdministrator = verifiedAdministrator;
        var (position, rotation) = NextSpawnPose();
        avatar.Transform.SetPositionAndRotation(position, rotation);
        AddToActiveScene(avatar);
        server.AddPlayerForConnection(conn, avatar);
    }

    public void CreateAssistant(AssistantServerManager.AssistantValidationResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        manager.StartRoutine(CreateAssistant_Crt(result, result.alreadyConnected ? AvatarNetworkManager.ReconnectSpawnDelay : 0f));
    }

    public IEnumerator CreateAssistant_Crt(AssistantServerManager.AssistantValidationResult result, float delay)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (delay > 0)
        {
            yield return new WaitForSeconds(delay);
        }

        var conn = result.connection;
        awaitingAvatar.Remove(conn);
        if (manager.Server is not { Active: true } server || conn.IsClosing || !server.Connections.ContainsKey(conn.ConnectionId) || conn.Identity is not null)
        {
            yield break;
        }

        Log.Debug(AvatarNetworkManager.ClientRegister + conn.ConnectionId);
        var avatar = template.InstantiateForServer();
        var avatarNetwork = avatar.GetComponent<AvatarNetwork>()!;
        avatarNetwork.data = result.assistantData;
        var place = result.profile.place;
        avatar.Transform.SetPositionAndRotation(place.Position, place.Rotation);
        result.profile.avatarNetwork = avatarNetwork;
        AddToActiveScene(avatar);
        server.AddPlayerForConnection(conn, avatar);
    }

    private void AddToActiveScene(SceneObject avatar) => (manager.World.Scenes.ActiveScene ?? manager.World.Scenes.Persistent).Add(avatar);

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
            manager.StartRoutine(CreateAvatar_Crt(conn, data, delay, verifiedAdministrator: true));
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
        settledCountReport = agent.Delay(() => serverWebRequestManager.SetUserCount(UserCount), AvatarNetworkManager.UserCountSettleDelay);
    }

    private (Vector3 Position, Quaternion Rotation) NextSpawnPose()
    {
        var points = manager.StartPositions;
        if (points.Count == 0)
        {
            Log.Error("no start point is registered; the avatar starts at the origin.");
            return (Vector3.Zero, Quaternion.Identity);
        }

        var i = Math.Min(nextSpawnIndex, points.Count - 1);
        var point = points[i];
        var offset = RandomInsideUnitSphere() * AvatarNetworkManager.SpawnSpread;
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
}
