using Autofac;
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Networking.Core;
using Exhibition.Social;
using Exhibition.Ui;

namespace Exhibition.Net;

/// <summary>
/// Private chat between two visitors. A visitor asks the other for a chat and the other's client accepts it
/// unless its window is open with somebody else; the floor server passes messages and end-chat calls only
/// within a pair whose chat was accepted, answers only to a request that was made, and a connection's chat
/// commands only as fast as its allowance and as long as the length limit permit. Each relayed call runs on
/// the sending avatar's copy at the receiving client.
/// </summary>
public sealed partial class AvatarNetwork
{
    public const string CmdStartChatName = "CmdStartChat";
    public const string CmdChatRequestResponseName = "CmdChatRequestResponse";
    public const string CmdEndChatName = "CmdEndChat";
    public const string CmdSendMessageName = "CmdSendMessage";
    public const string TargetStartChatName = "TargetStartChat";
    public const string TargetChatRequestResponseName = "TargetChatRequestResponse";
    public const string TargetEndChatName = "TargetEndChat";
    public const string TargetReciveMessageName = "TargetReciveMessage";

    public const string ChatRequestTitle = "Chat Request";
    public const string ChatRequestText = "you are getting chat request from ";
    public const string ChatFailedTitle = "failed to start chat";
    public const string ChatFailedText = "the user is already in chat";
    public const float ChatNoticeSeconds = 3f;

    private ChatRelay? chatRelay;
    private ChatSettings? chatSettings;

    /// <summary>The length and rate limits, as the program's settings give them.</summary>
    public ChatSettings ChatLimits => chatSettings ??= containerUtil.GetSceneContainer().ResolveOptional<ChatSettings>() ?? new ChatSettings();

    /// <summary>Server: this avatar's requests, accepted partners and message allowance.</summary>
    private ChatRelay Relay => chatRelay ??= new ChatRelay(ChatLimits);

    /// <summary>Asks <paramref name="reciver"/>'s user for a chat with this (the local) user.</summary>
    public void AskForChat(NetworkIdentity reciver)
    {
        ArgumentNullException.ThrowIfNull(reciver);
        SendCommand<NetworkIdentity?, NetworkIdentity?>(CmdStartChatName, reciver, Identity);
    }

    /// <summary>Answers the chat request of <paramref name="target"/>'s user.</summary>
    public void AnswerChatRequest(NetworkIdentity target, bool accept)
    {
        ArgumentNullException.ThrowIfNull(target);
        SendCommand<NetworkIdentity?, NetworkIdentity?, bool>(CmdChatRequestResponseName, target, Identity, accept);
    }

    /// <summary>Sends a private message from this (the local) user; one over the length limit is not sent.</summary>
    public void SendChatMessage(NetworkIdentity reciver, string message)
    {
        ArgumentNullException.ThrowIfNull(reciver);
        if (!ChatLimits.Fits(message))
        {
            Log.Warning("a chat message of " + message?.Length + " characters was not sent: the limit is " + ChatLimits.maxMessageLength);
            return;
        }

        SendCommand<NetworkIdentity?, NetworkIdentity?, string?>(CmdSendMessageName, reciver, Identity, message);
    }

    /// <summary>Closes <paramref name="target"/>'s chat window with this (the local) user.</summary>
    public void CloseOtherChat(NetworkIdentity target)
    {
        ArgumentNullException.ThrowIfNull(target);
        SendCommand<NetworkIdentity?>(CmdEndChatName, target);
    }

    private void RegisterChat()
    {
        RegisterCommand<NetworkIdentity?, NetworkIdentity?>(CmdStartChatName, (receiver, sender, _) => OnCmdStartChat(receiver, sender));
        RegisterCommand<NetworkIdentity?, NetworkIdentity?, bool>(CmdChatRequestResponseName, (target, sender, accept, _) => OnCmdChatRequestResponse(target, sender, accept));
        RegisterCommand<NetworkIdentity?>(CmdEndChatName, (target, _) => OnCmdEndChat(target));
        RegisterCommand<NetworkIdentity?, NetworkIdentity?, string?>(CmdSendMessageName, (receiver, sender, message, _) => OnCmdSendMessage(receiver, sender, message));
        RegisterTargetRpc<NetworkIdentity?>(TargetStartChatName, OnTargetStartChat);
        RegisterTargetRpc<NetworkIdentity?, bool>(TargetChatRequestResponseName, OnTargetChatRequestResponse);
        RegisterTargetRpc(TargetEndChatName, OnTargetEndChat);
        RegisterTargetRpc<NetworkIdentity?, string?>(TargetReciveMessageName, OnTargetReciveMessage);
    }

    private void OnCmdStartChat(NetworkIdentity? receiver, NetworkIdentity? sender)
    {
        if (!IsOwnSender(CmdStartChatName, sender) || OtherAvatar(receiver) is not { } other || !SpendAllowance(CmdStartChatName))
        {
            return;
        }

        Relay.Asked(other.Avatar.NetId);
        SendTargetRpc<NetworkIdentity?>(other.Connection, TargetStartChatName, Identity);
    }

    /// <summary>Server: this avatar's user answers the request that <paramref name="target"/>'s user made.</summary>
    private void OnCmdChatRequestResponse(NetworkIdentity? target, NetworkIdentity? sender, bool accept)
    {
        if (!IsOwnSender(CmdChatRequestResponseName, sender) || OtherAvatar(target) is not { } requester || !requester.Avatar.Relay.TakeRequest(NetId))
        {
            return;
        }

        if (accept)
        {
            Relay.Pair(requester.Avatar.NetId);
            requester.Avatar.Relay.Pair(NetId);
        }

        SendTargetRpc<NetworkIdentity?, bool>(requester.Connection, TargetChatRequestResponseName, Identity, accept);
    }

    private void OnCmdEndChat(NetworkIdentity? target)
    {
        if (OtherAvatar(target) is not { } partner || !partner.Avatar.Relay.IsPartner(NetId))
        {
            return;
        }

        SendTargetRpc(partner.Connection, TargetEndChatName);
    }

    private void OnCmdSendMessage(NetworkIdentity? receiver, NetworkIdentity? sender, string? message)
    {
        if (!IsOwnSender(CmdSendMessageName, sender) || OtherAvatar(receiver) is not { } partner || !partner.Avatar.Relay.IsPartner(NetId)
            || !FitsLimit(CmdSendMessageName, message) || !SpendAllowance(CmdSendMessageName))
        {
            return;
        }

        SendTargetRpc<NetworkIdentity?, string?>(partner.Connection, TargetReciveMessageName, Identity, message);
    }

    /// <summary>Server: a command may only speak for the avatar it arrived on.</summary>
    private bool IsOwnSender(string command, NetworkIdentity? sender)
    {
        if (sender == Identity)
        {
            return true;
        }

        Log.Warning(command + " from " + ConnectionToClient + " dropped: it names another avatar as its sender.");
        return false;
    }

    /// <summary>Server: another avatar with a client connection, or null.</summary>
    private (AvatarNetwork Avatar, NetworkConnection Connection)? OtherAvatar(NetworkIdentity? identity) =>
        identity is not null && identity != Identity && identity.GetComponent<AvatarNetwork>() is { } avatar && identity.ConnectionToClient is { } connection
            ? (avatar, connection)
            : null;

    private bool FitsLimit(string command, string? message)
    {
        if (ChatLimits.Fits(message))
        {
            return true;
        }

        Log.Warning(command + " from " + ConnectionToClient + " dropped: " + message?.Length + " characters, more than " + ChatLimits.maxMessageLength + ".");
        return false;
    }

    private bool SpendAllowance(string command)
    {
        if (Relay.TrySpend(World.Clock.Time))
        {
            return true;
        }

        if (Relay.ReportThrottled())
        {
            Log.Warning(command + " from " + ConnectionToClient + " dropped: it sends chat faster than " + ChatLimits.messagesPerSecond + " per second.");
        }

        return false;
    }

    /// <summary>On the asked client (this is the asking avatar's copy): accept unless chatting with somebody else.</summary>
    private void OnTargetStartChat(NetworkIdentity? sender)
    {
        if (sender != Identity || services.Chat is not { } chat || LocalAvatar() is not { } local)
        {
            return;
        }

        if (chat.InChat)
        {
            var same = chat.chatTarget == sender;
            if (!same)
            {
                services.Notifications?.value?.ShowNotifcation(
                    ChatRequestTitle, ChatRequestText + ReachTextUtil.SetColor(VisitorText.Escape(record?.userInfo.name), ReachTextUtil.Color.orange), ChatNoticeSeconds);
            }

            local.AnswerChatRequest(sender, same);
            if (same)
            {
                chat.Accepted(sender);
            }

            return;
        }

        local.AnswerChatRequest(sender, true);
        chat.chatTarget = sender;
        chat.Accepted(sender);
        if (services.UserData?.userInfo is { roleID: (int)ClientType.Assistant } assistant)
        {
            services.SceneManager?.ReportAssistantChat(assistant.userID);
        }
    }

    /// <summary>On the asking client (this is the asked avatar's copy).</summary>
    private void OnTargetChatRequestResponse(NetworkIdentity? target, bool accept)
    {
        if (target != Identity)
        {
            return;
        }

        if (!accept)
        {
            services.Notifications?.value?.ShowNotifcation(ChatFailedTitle, ChatFailedText, ChatNoticeSeconds);
            services.Chat?.Refused(target);
            return;
        }

        services.Chat?.Accepted(target);
    }

    /// <summary>On the partner's client: its window closes, when it is open with this avatar's user.</summary>
    private void OnTargetEndChat()
    {
        if (services.Chat is { } chat && chat.chatTarget == Identity)
        {
            chat.Close();
        }
    }

    /// <summary>On the receiving client (this is the writer's copy).</summary>
    private void OnTargetReciveMessage(NetworkIdentity? sender, string? message)
    {
        if (sender != Identity || message is null || services.Chat is not { } chat)
        {
            return;
        }

        if (!chat.InChat)
        {
            if (chat.chatTarget != sender)
            {
                return;
            }

            // The floor passes messages only within an accepted pair.
            chat.Accepted(sender);
            chat.OpenChatWindow(sender);
        }

        chat.WriteMessage(sender, message, true);
    }

    private AvatarNetwork? LocalAvatar() =>
        services.SceneManager?.LocalPlayer is { IsDestroyed: false } player ? player : Identity.Client?.LocalPlayer?.GetComponent<AvatarNetwork>();
}
