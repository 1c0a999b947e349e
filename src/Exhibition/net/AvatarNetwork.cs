using Autofac;
using Exhibition.App;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Physics;
using Exhibition.Networking.Core;
using Exhibition.Networking.Serialization;

namespace Exhibition.Net;

/// <summary>
/// The networked behaviour of every avatar. The server sets <see cref="data"/> before spawning and never
/// changes it; the owner's position, facing and animator travel through the object's transform and animator
/// sync. The administrator commands act only on an avatar whose administrator role the server verified.
/// Its presence on each copy (set-up, pointing, chat areas, console lines) and its messages are in the
/// other parts of this class.
/// </summary>
public sealed partial class AvatarNetwork : NetworkBehaviour, ITriggerHandler
{
    public const string CmdShowAdminMessageName = "CmdShowAdminMessage";
    public const string CmdDisconnectUserName = "CmdDisconnectUser";
    public const string RpcShowAdminMessageName = "RpcShowAdminMessage";

    /// <summary>How long every client shows an administrator's broadcast.</summary>
    public const float AdminMessageSeconds = 20f;

    private readonly ContainerUtil containerUtil;
    private NetworkUserData? record;
    private IServerGmClient? gmClient;

    public AvatarNetwork(ContainerUtil containerUtil)
    {
        this.containerUtil = containerUtil;
    }

    /// <summary>Raised on a client when an administrator's broadcast arrives, after the admin message screen got it.</summary>
    public event Action<string>? AdminMessageShown;

    protected override void RegisterRemoteFunctions()
    {
        RegisterCommand<string?, string?>(CmdShowAdminMessageName, (token, message, _) => OnCmdShowAdminMessage(token, message));
        RegisterCommand<string?, bool, NetworkIdentity?>(CmdDisconnectUserName, (token, permanent, target, _) => OnCmdDisconnectUser(token, permanent, target));
        RegisterRpc<string?>(RpcShowAdminMessageName, OnRpcShowAdminMessage);
        RegisterMessaging();
        RegisterChat();
        RegisterPublicMessages();
        RegisterElevator();
    }

    /// <summary>The avatar's appearance and public user record (bit 0 of the synchronised state).</summary>
    public NetworkUserData? data
    {
        get => record;
        set
        {
            if (ReferenceEquals(record, value))
            {
                return;
            }

            record = value;
            SetDirtyBits(1);
        }
    }

    /// <summary>Server only: the server checked this user's administrator token against the back end at join.</summary>
    public bool IsVerifiedAdministrator { get; internal set; }

    public NetworkIdentity networkIdentity => Identity;

    public override void OnStartServer()
    {
        gmClient = containerUtil.GetSceneContainer().ResolveOptional<IServerGmClient>();
        chatButton?.Disable();
        infoButton?.Disable();
    }

    /// <summary>Sends <c>CmdShowAdminMessage</c> on this (the administrator's own) avatar.</summary>
    public void ShowAdminMessageClient(string token, string message) => SendCommand<string?, string?>(CmdShowAdminMessageName, token, message);

    /// <summary>Server: broadcasts the message to every client as <c>RpcShowAdminMessage</c> on this avatar.</summary>
    public void ShowAdminMessageServer(string message) => SendRpc<string?>(RpcShowAdminMessageName, message);

    /// <summary>Sends <c>CmdDisconnectUser</c> for <paramref name="target"/> on this (the administrator's own) avatar.</summary>
    public void DisconnectUser(string token, bool permanent, AvatarNetwork target)
    {
        ArgumentNullException.ThrowIfNull(target);
        SendCommand<string?, bool, NetworkIdentity?>(CmdDisconnectUserName, token, permanent, target.Identity);
    }

    protected override void SerializeSyncVars(NetworkWriter writer, ulong mask)
    {
        if ((mask & 1) != 0)
        {
            NetworkUserDataSerializer.WriteSynchronised(writer, record);
        }
    }

    protected override void DeserializeSyncVars(NetworkReader reader, ulong mask)
    {
        if ((mask & 1) != 0)
        {
            record = NetworkUserDataSerializer.ReadSynchronised(reader);
        }
    }

    private void OnCmdShowAdminMessage(string? token, string? message)
    {
        if (!AllowModeration(CmdShowAdminMessageName) || token is null || message is null)
        {
            return;
        }

        gmClient?.HandleAdminMessage(token, message, this);
    }

    private void OnCmdDisconnectUser(string? token, bool permanent, NetworkIdentity? target)
    {
        if (!AllowModeration(CmdDisconnectUserName) || token is null || target is null)
        {
            return;
        }

        gmClient?.HandleDisconnection(token, permanent, target);
    }

    private bool AllowModeration(string command)
    {
        if (IsVerifiedAdministrator)
        {
            return true;
        }

        Log.Warning(command + " from " + ConnectionToClient + " ignored: its avatar is not a verified administrator.");
        return false;
    }

    private void OnRpcShowAdminMessage(string? message)
    {
        if (message is null)
        {
            return;
        }

        containerUtil.GetSceneContainer().ResolveOptional<IAdminMessageView>()?.ShowMessage(message, AdminMessageSeconds);
        AdminMessageShown?.Invoke(message);
    }
}
