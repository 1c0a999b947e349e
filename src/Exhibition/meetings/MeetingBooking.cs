using Exhibition.App;
using Exhibition.Stage;
using Exhibition.Ui;
using Exhibition.Web;

namespace Exhibition.Meetings;

/// <summary>
/// Reserves meetings for the visitor. A reservation counts only once the back end has confirmed it: then
/// the meeting joins the visitor's own meetings (which starts its reminders and its row in the list) and
/// "Meeting scheduled" is shown; a refusal or a failure says so and adds nothing.
/// </summary>
public sealed class MeetingBooking(IWebRequestManager webRequestManager, StageSceneManager sceneManager, Wrapper<NotifcationController> notification)
{
    public const string MeetingScheduled = "Meeting scheduled";
    public const string MeetingAlreadyScheduled = "Meeting already scheduled";
    public const string MeetingNotScheduled = "Meeting not scheduled";
    public const string MeetingNotScheduledMessage = "The reservation was not confirmed. Please try again later.";
    public const float NoticeSeconds = 3f;

    private readonly HashSet<int> pending = [];

    /// <summary>Whether a reservation of the meeting is waiting for the back end's answer.</summary>
    public bool IsPending(int meetingId) => pending.Contains(meetingId);

    public void Reserve(MeetingReservationData meeting)
    {
        ArgumentNullException.ThrowIfNull(meeting);
        var mine = sceneManager.UserMeetingRepo;
        if (mine.Contain(meeting.db_id))
        {
            notification.value?.ShowNotifcation(MeetingAlreadyScheduled, string.Empty, NoticeSeconds);
            return;
        }

        // A second tap while the first is on its way must not send the reservation twice.
        if (!pending.Add(meeting.db_id))
        {
            return;
        }

        webRequestManager.JoinMeeting(meeting.db_id, confirmed =>
        {
            pending.Remove(meeting.db_id);
            if (sceneManager.IsDestroyed)
            {
                return;
            }

            if (!confirmed)
            {
                notification.value?.ShowNotifcation(MeetingNotScheduled, MeetingNotScheduledMessage, NoticeSeconds);
                return;
            }

            mine.Add(meeting.ToMeetingData());
            notification.value?.ShowNotifcation(MeetingScheduled, string.Empty, NoticeSeconds);
        });
    }

    /// <summary>Tells the back end the visitor takes part in a meeting that is running.</summary>
    public void Join(MeetingReservationData meeting)
    {
        ArgumentNullException.ThrowIfNull(meeting);
        webRequestManager.JoinMeeting(meeting.db_id);
    }
}
