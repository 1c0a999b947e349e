using System.Globalization;
using Exhibition.App;
using Exhibition.Character;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;
using Exhibition.Stage;
using Exhibition.Ui;

namespace Exhibition.Meetings;

/// <summary>
/// A meeting room of the hall: its number, where teleported visitors arrive (spread over the teleport
/// area, facing the door), its door and the sign by the door. When it starts the sign shows the room's
/// number and no meeting; the floor's reservations fill it later. Pointing at the door tells what the
/// meeting is doing; tapping it while the meeting runs opens the meeting's online address.
/// </summary>
public sealed class MeetingRoomController(
    Wrapper<NotifcationController> notification,
    MeetingClock clock,
    MeetingLinkOpener links,
    TextResources textResources,
    Lazy<IEnumerable<IMeetingRoomMarkers>> mapMarkers) : Component, IID, IThemePropInstaller<MeetingReservationData>
{
    public const string meetingRunningMessage = "Click to join the meeting";
    public const string meetingWaitingMessage = "Waiting for meeting to start";
    public const string meetingEndedMessage = "The meeting is ended";
    public const string noMeetingMessage = "There is no meeting scheduled for this room";
    public const string LinkRefusedTitle = "Meeting link";
    public const string LinkRefusedMessage = "This meeting's address cannot be opened.";
    public const int TooltipFontSize = 22;
    public const float NoticeSeconds = 3f;

    /// <summary>The room number as built; the room's key (number + floor × 1000) once the floor's rooms are registered.</summary>
    public int id;

    public Transform? teleportPoint;

    public Transform? teleportAreaStart;

    public Transform? teleportAreaEnd;

    public MeetingRoomView? view;

    /// <summary>Hover and taps on the door.</summary>
    public InteractbleEvents? door;

    /// <summary>The meeting shown at the room; none until the floor's list names one.</summary>
    public MeetingReservationData? data;

    public int ID
    {
        get => id;
        set => id = value;
    }

    /// <summary>The room has a meeting whose start and end can be read.</summary>
    public bool HasValidData => data is not null && data.HasValidSchedule(clock);

    /// <summary>Shows the meeting at the room and on its marker of the map.</summary>
    public void Setup(MeetingReservationData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        UpdateData(record);
        if (teleportPoint is null)
        {
            return;
        }

        foreach (var markers in mapMarkers.Value)
        {
            markers.ShowMeetingRoom(record.speaker ?? string.Empty, record.location, teleportPoint);
        }
    }

    /// <summary>Shows the meeting at the room.</summary>
    public void UpdateData(MeetingReservationData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        data = record;
        if (view is null)
        {
            return;
        }

        SignText.Show(view.Subject, record.description);
        SignText.Show(view.Speaker, record.speaker);
        if (view.Time is not null)
        {
            view.Time.Content = MeetingClock.ShowSpan(record.startTime, record.endTime);
        }
    }

    /// <summary>Forgets the meeting: the sign keeps only the room's number.</summary>
    public void Clear()
    {
        data = null;
        foreach (var text in new[] { view?.Subject, view?.Speaker, view?.Time })
        {
            if (text is not null)
            {
                text.Content = string.Empty;
            }
        }
    }

    /// <summary>What pointing at the door says.</summary>
    public string DoorMessage() => !HasValidData ? noMeetingMessage : data!.GetState(clock) switch
    {
        MeetingSate.Waiting => meetingWaitingMessage,
        MeetingSate.Running => meetingRunningMessage,
        _ => meetingEndedMessage,
    };

    public void DoorEnter() => notification.value?.StartTooltip(DoorMessage(), TooltipFontSize);

    public void DoorExit() => notification.value?.StopTooltip();

    /// <summary>Opens the running meeting's address; any other state does nothing.</summary>
    public void DoorInteract()
    {
        if (data is not { } meeting || !HasValidData || meeting.GetState(clock) != MeetingSate.Running)
        {
            return;
        }

        if (!links.Open(meeting.zoomLink))
        {
            notification.value?.ShowNotifcation(LinkRefusedTitle, LinkRefusedMessage, NoticeSeconds);
        }
    }

    protected override void Start()
    {
        if (door is not null)
        {
            door.Enter += DoorEnter;
            door.Exit += DoorExit;
            door.OnInteract += DoorInteract;
        }

        if (view is null)
        {
            return;
        }

        foreach (var text in new[] { view.Subject, view.Speaker })
        {
            if (text is not null)
            {
                text.Font = textResources.ArabicFont;
            }
        }

        Clear();
        if (view.Number is not null)
        {
            view.Number.Content = id.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void OnDestroy()
    {
        if (door is not null)
        {
            door.Enter -= DoorEnter;
            door.Exit -= DoorExit;
            door.OnInteract -= DoorInteract;
        }
    }
}
