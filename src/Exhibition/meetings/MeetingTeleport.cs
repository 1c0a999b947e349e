using System.Globalization;
using Exhibition.App;
using Exhibition.Stage;
using Exhibition.Ui;

namespace Exhibition.Meetings;

/// <summary>
/// Takes the visitor to the room of one of the floor's meetings, found by its id in the floor's meeting list.
/// A meeting this floor does not list (another floor's, or one taken off the list) is said so in a notice.
/// </summary>
public sealed class MeetingTeleport(StageSceneManager sceneManager, Wrapper<NotifcationController> notification)
{
    public const string NotOnThisFloorTitle = "Meeting not on this floor";
    public const string NotOnThisFloorFormat = "{0} is not held on this floor.";
    public const string UnknownMeeting = "This meeting";
    public const float NoticeSeconds = 4f;

    /// <summary>True when the meeting's room was looked up on this floor and the teleport asked for.</summary>
    public bool ToMeeting(int meetingId, string? title = null)
    {
        if (sceneManager.MeetingReservationRepo is not { } reservations || !reservations.Contain(meetingId))
        {
            var name = string.IsNullOrWhiteSpace(title) ? UnknownMeeting : "\"" + ArabicFix.Fix(title) + "\"";
            notification.value?.ShowNotifcation(NotOnThisFloorTitle, string.Format(CultureInfo.InvariantCulture, NotOnThisFloorFormat, name), NoticeSeconds);
            return false;
        }

        sceneManager.TeleportToMeeting(reservations[meetingId].location);
        return true;
    }
}
