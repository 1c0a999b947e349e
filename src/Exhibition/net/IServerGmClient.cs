using Exhibition.Networking.Core;

namespace Exhibition.Net;

/// <summary>Carries out the administrators' moderation commands on the server.</summary>
public interface IServerGmClient
{
    /// <summary>Disconnects the avatar's user (and blocks it at the back end when permanent) when the token is right.</summary>
    void HandleDisconnection(string token, bool permanent, NetworkIdentity identity);

    /// <summary>Broadcasts the message from the administrator's avatar when the token is right.</summary>
    void HandleAdminMessage(string token, string message, AvatarNetwork avatarNetwork);
}
