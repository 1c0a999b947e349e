using System.Globalization;
using Exhibition.App;
using Exhibition.Engine.Objects;
using Exhibition.Net;
using Exhibition.Stage;
using Exhibition.Ui;

namespace Exhibition.Meetings;

/// <summary>
/// Reminds the visitor of each reserved meeting 15 and 5 minutes before it starts, with a yes/no window whose
/// confirmation takes the visitor to the meeting's room. The reminders are due at those wall-clock instants of
/// the time source, so a client that was paused or minimised is not late; a reminder whose moment has been
/// overtaken by the next one is skipped. A rescheduled meeting moves its reminders; a cancelled one drops them.
/// </summary>
public sealed partial class ReservationNotifier(
    ActionAgent agent,
    StageSceneManager sceneManager,
    Wrapper<NotifcationController> notificationController,
    MeetingTeleport teleport,
    MeetingClock clock) : Component, IDictionarySyner<MeetingData>
{
    public const float firstNorificationTime = 900f;
    public const float secondNorificationTime = 300f;
    public const string WindowTitle = "Meeting Notification";
    public const string FirstMessageFormat = "{0} meeting is about to start in 15 minutes";
    public const string SecondMessageFormat = "{0} meeting is about to start in 5 minutes";

    private readonly ActionAgent agent = agent;
    private readonly Wrapper<NotifcationController> notificationController = notificationController;
    private readonly MeetingTeleport teleport = teleport;
    private readonly MeetingClock clock = clock;
    private readonly Dictionary<int, MeetingNotification> notifiers = [];

    // The start each meeting's reminders were worked out for, so an update only moves those of a moved meeting.
    private readonly Dictionary<int, string?> scheduledStart = [];
    private bool subscribed;

    /// <summary>The meetings with reminders still to come, by id.</summary>
    public IReadOnlyDictionary<int, MeetingNotification> Notifiers => notifiers;

    public void AddItem(List<MeetingData> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        var now = clock.Now;
        foreach (var meeting in items)
        {
            Schedule(meeting, now);
        }
    }

    public void RemoveItem(List<MeetingData> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        foreach (var meeting in items)
        {
            scheduledStart.Remove(meeting.db_id);
            if (notifiers.TryGetValue(meeting.db_id, out var notification))
            {
                notification.Remove();
            }
        }
    }

    /// <summary>A meeting whose start moved gets its reminders again for the new start; the others keep theirs.</summary>
    public void UpdateItem(List<MeetingData> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        var now = clock.Now;
        foreach (var meeting in items)
        {
            if (scheduledStart.TryGetValue(meeting.db_id, out var start) && start == meeting.startTime)
            {
                if (notifiers.TryGetValue(meeting.db_id, out var existing))
                {
                    existing.meetingData = meeting;
                }

                continue;
            }

            Schedule(meeting, now);
        }
    }

    protected override void Start()
    {
        sceneManager.UserMeetingRepo.Subscribe(this);
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        foreach (var notification in notifiers.Values.ToArray())
        {
            notification.Remove();
        }

        if (subscribed && !sceneManager.IsDestroyed)
        {
            sceneManager.UserMeetingRepo.UnSubscribe(this);
        }
    }

    /// <summary>The reminders of one meeting that lie ahead: more than 15 minutes away both, between 5 and 15 only the second, none closer.</summary>
    private void Schedule(MeetingData meeting, DateTimeOffset now)
    {
        if (notifiers.TryGetValue(meeting.db_id, out var existing))
        {
            existing.Remove();
        }

        scheduledStart[meeting.db_id] = meeting.startTime;
        if (!clock.TryParse(meeting.startTime, out var start))
        {
            return;
        }

        var s = (start - now).TotalSeconds;
        if (s < secondNorificationTime)
        {
            return;
        }

        var notification = new MeetingNotification(meeting, this, start);
        var title = meeting.title ?? string.Empty;
        if (s - firstNorificationTime > 0)
        {
            notification.Append(Format(FirstMessageFormat, title), start.AddSeconds(-firstNorificationTime));
        }

        if (s - secondNorificationTime > 0)
        {
            notification.Append(Format(SecondMessageFormat, title), start.AddSeconds(-secondNorificationTime));
        }

        notifiers[meeting.db_id] = notification;
    }

    private static string Format(string format, string title) => string.Format(CultureInfo.InvariantCulture, format, ArabicFix.Fix(title));
}
