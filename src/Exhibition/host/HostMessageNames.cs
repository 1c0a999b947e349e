/*
 * Deliver in MainNativeReceiver switches on these exact, case-sensitive texts; a name that matches
 * none is logged as an error and reaches no receiver.
 */
namespace Exhibition.Host;

/// <summary>The messages a host sends to the client object "Bridge".</summary>
public static class HostMessageNames
{
    public const string ReceivedNotification = "receivedNotification";
    public const string TeleportToMeeting = "TeleportToMeeting";
    public const string ChangeAvatar = "ChangeAvatar";
    public const string ChangeFloor = "ChangeFloor";
    public const string GetFloor = "GetFloor";

    /// <summary>
    /// Kept by hand: a new constant does not join this list by itself.
    /// </summary>
    public static readonly string[] All = [ReceivedNotification, TeleportToMeeting, ChangeAvatar, ChangeFloor, GetFloor];
}
