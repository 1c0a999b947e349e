using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Scenes;

namespace Exhibition.Host;

/// <summary>
/// The client object the host talks to, named "Bridge", living for the whole run. It forwards each
/// message to the receiver of the scene that is running, and does nothing while no scene has one.
/// </summary>
public sealed class MainNativeReceiver : Component
{
    public const string ObjectName = "Bridge";

    /// <summary>The floor answered while no scene receiver is registered.</summary>
    public const int FloorWithoutReceiver = 1;

    public INativeReceiver? nativeReceiver { get; private set; }

    /// <summary>
    /// Makes <paramref name="receiver"/> the current one. When a scene is given, the registration is
    /// withdrawn as that scene unloads, so a message between two scenes is dropped rather than reaching
    /// a receiver whose scene has gone.
    /// </summary>
    public void SetNativeReceiver(INativeReceiver receiver, Scene? scene = null)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        nativeReceiver = receiver;
        scene?.OnUnload(() => ClearNativeReceiver(receiver));
    }

    /// <summary>Withdraws <paramref name="receiver"/> if it is still the current one.</summary>
    public void ClearNativeReceiver(INativeReceiver receiver)
    {
        if (ReferenceEquals(nativeReceiver, receiver))
        {
            nativeReceiver = null;
        }
    }

    public void receivedNotification(string json) => nativeReceiver?.receivedNotification(json);

    public void TeleportToMeeting(string meetingID) => nativeReceiver?.TeleportToMeeting(meetingID);

    public void ChangeAvatar() => nativeReceiver?.ChangeAvatar();

    public void ChangeFloor(string id) => nativeReceiver?.ChangeFloor(id);

    public int GetFloor() => nativeReceiver?.GetFloor() ?? FloorWithoutReceiver;

    /// <summary>
    /// Delivers one named message. A message that fails (an argument that is not a number, an unknown
    /// meeting) is logged as an error and affects nothing else. Gives the answer of "GetFloor", else null.
    /// </summary>
    public int? Deliver(string message, string? argument)
    {
        try
        {
            switch (message)
            {
                case HostMessageNames.ReceivedNotification:
                    receivedNotification(argument ?? string.Empty);
                    return null;
                case HostMessageNames.TeleportToMeeting:
                    TeleportToMeeting(argument ?? string.Empty);
                    return null;
                case HostMessageNames.ChangeAvatar:
                    ChangeAvatar();
                    return null;
                case HostMessageNames.ChangeFloor:
                    ChangeFloor(argument ?? string.Empty);
                    return null;
                case HostMessageNames.GetFloor:
                    return GetFloor();
                default:
                    Log.Error("unknown host message \"" + message + "\"");
                    return null;
            }
        }
        catch (Exception e)
        {
            // One message fails on its own; the receivers and the messages after it carry on.
            Log.Error("host message " + message + " failed : " + e.Message);
            return null;
        }
    }

    protected override void Awake() => SceneObject.Name = ObjectName;
}
