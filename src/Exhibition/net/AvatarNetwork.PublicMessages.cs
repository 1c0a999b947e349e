using Exhibition.Engine.Logging;
using Exhibition.Social;

namespace Exhibition.Net;

/// <summary>
/// What a visitor says out loud: the message appears in the bubble above the avatar on every client. The
/// sender's own bubble shows it at once and again when the floor's call comes back; the floor passes it on
/// only within the length limit and the connection's allowance.
/// </summary>
public sealed partial class AvatarNetwork
{
    public const string CmdSendPublicMessageName = "CmdSendPublicMessage";
    public const string RpcShowPublicMessageName = "RpcShowPublicMessage";

    /// <summary>The bubble above the avatar (a template part).</summary>
    public PublicMessageViewController? messageView;

    /// <summary>Says <paramref name="message"/> above this (the local) avatar; one over the length limit is not sent.</summary>
    public void SendPublicMessage(string message)
    {
        if (!ChatLimits.Fits(message))
        {
            Log.Warning("a public message of " + message?.Length + " characters was not sent: the limit is " + ChatLimits.maxMessageLength);
            return;
        }

        SendCommand<string?>(CmdSendPublicMessageName, message);
        messageView?.ShowMessage(message);
    }

    private void RegisterPublicMessages()
    {
        RegisterCommand<string?>(CmdSendPublicMessageName, (message, _) => OnCmdSendPublicMessage(message));
        RegisterRpc<string?>(RpcShowPublicMessageName, OnRpcShowPublicMessage);
    }

    private void OnCmdSendPublicMessage(string? message)
    {
        if (!FitsLimit(CmdSendPublicMessageName, message) || !SpendAllowance(CmdSendPublicMessageName))
        {
            return;
        }

        SendRpc<string?>(RpcShowPublicMessageName, message);
    }

    private void OnRpcShowPublicMessage(string? message)
    {
        if (message is not null)
        {
            messageView?.ShowMessage(VisitorText.Cap(message, ChatLimits.maxMessageLength));
        }
    }
}
