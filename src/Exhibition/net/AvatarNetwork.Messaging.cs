using Autofac;
using Exhibition.Engine.Logging;
using Exhibition.Host;
using Exhibition.Networking.Core;
using Exhibition.Social;

namespace Exhibition.Net;

/// <summary>
/// The avatar's messages between users: starting a chat in the host's chat page, and telling a user that
/// somebody is reading their business card (relayed by the server to the card owner only).
/// </summary>
public sealed partial class AvatarNetwork
{
    public const string CmdReadingProfileName = "CmdReadingProfile";
    public const string TargetReadingProfileName = "TargetReadingProfile";
    public const string ReadingYourInfoFormat = PresenceLines.ReadingYourInfoFormat;

    /// <summary>Asks the host to open its chat page for <paramref name="reciver"/>'s user; nothing goes over the network.</summary>
    public void StartChat(NetworkIdentity reciver, NetworkIdentity sender)
    {
        ArgumentNullException.ThrowIfNull(reciver);
        _ = sender;
        if (reciver.SceneObject.GetComponent<AvatarNetwork>()?.data?.userInfo is not { } partner)
        {
            Log.Warning("a chat was asked for an avatar without a user");
            return;
        }

        containerUtil.GetSceneContainer().ResolveOptional<INativeSender>()?.OpenChat(partner.userID);
    }

    /// <summary>Tells <paramref name="target"/>'s user that this (the local) user is reading their card.</summary>
    public void NotfiyUser(NetworkIdentity target)
    {
        ArgumentNullException.ThrowIfNull(target);
        SendCommand<NetworkIdentity?, NetworkIdentity?>(CmdReadingProfileName, target, Identity);
    }

    private void RegisterMessaging()
    {
        RegisterCommand<NetworkIdentity?, NetworkIdentity?>(CmdReadingProfileName, (receiver, sender, _) => OnCmdReadingProfile(receiver, sender));
        RegisterTargetRpc<NetworkIdentity?>(TargetReadingProfileName, OnTargetReadingProfile);
    }

    /// <summary>Server: relays to the receiver's client, when the named sender is the avatar that sent the command.</summary>
    private void OnCmdReadingProfile(NetworkIdentity? receiver, NetworkIdentity? sender)
    {
        if (sender != Identity || receiver?.SceneObject.GetComponent<AvatarNetwork>() is null || receiver.ConnectionToClient is not { } connection)
        {
            return;
        }

        SendTargetRpc(connection, TargetReadingProfileName, sender);
    }

    /// <summary>On the card owner's client: a console line naming the reader in the reader's line colour.</summary>
    private void OnTargetReadingProfile(NetworkIdentity? sender)
    {
        if (sender?.SceneObject.GetComponent<AvatarNetwork>() is not { } reader)
        {
            return;
        }

        PresenceLines.Write(console, PresenceLines.ReadingYourInfo(reader.data?.userInfo.name), reader.GetLineColor());
    }
}
