using System.Security.Cryptography;
using System.Text;
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Networking.Core;
using Exhibition.Web;

namespace Exhibition.Net;

/// <summary>
/// The server's side of moderation: an administrator's broadcast and the soft or permanent kick, each
/// carried out only with the moderation token of the deployment settings. An empty configured token
/// switches moderation off rather than accepting an empty token.
/// </summary>
public sealed class ServerGmClient(DeploymentSettings deployment, IServerWebRequestManager? serverWebRequestManager = null) : IServerGmClient
{
    public void HandleAdminMessage(string token, string message, AvatarNetwork avatarNetwork)
    {
        if (!IsModerationToken(token))
        {
            return;
        }

        avatarNetwork.ShowAdminMessageServer(message);
    }

    public void HandleDisconnection(string token, bool permanent, NetworkIdentity identity)
    {
        if (!IsModerationToken(token))
        {
            return;
        }

        var target = identity.GetComponent<AvatarNetwork>();
        if (target?.ConnectionToClient is not { } connection)
        {
            return;
        }

        if (permanent && target.data is { } data)
        {
            serverWebRequestManager?.BlockUser(data.userInfo.userID);
        }

        Log.Info((permanent ? "blocking and disconnecting user " : "disconnecting user ") + target.data?.userInfo.userID);
        connection.Disconnect();
    }

    private bool IsModerationToken(string token)
    {
        var expected = deployment.moderationToken;
        if (string.IsNullOrEmpty(expected))
        {
            return false;
        }

        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(token), Encoding.UTF8.GetBytes(expected));
    }
}
