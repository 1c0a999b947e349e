namespace Exhibition.Meetings;

/// <summary>
/// The one schedule rule: a meeting is waiting before its start, running from its start included to its end
/// excluded, and ended from its end on. A meeting whose times cannot be read has no valid schedule: it counts
/// as ended, so it is shown nowhere, reminds nobody and cannot be joined.
/// </summary>
public static class MeetingExtensionMesthods
{
    public static MeetingSate GetState(this MeetingReservationData data, MeetingClock clock)
    {
        ArgumentNullException.ThrowIfNull(data);
        return State(clock, data.startTime, data.endTime);
    }

    public static MeetingSate GetState(this MeetingData data, MeetingClock clock)
    {
        ArgumentNullException.ThrowIfNull(data);
        return State(clock, data.startTime, data.endTime);
    }

    /// <summary>Whether the meeting's start and end can be read.</summary>
    public static bool HasValidSchedule(this MeetingReservationData data, MeetingClock clock)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(clock);
        return clock.TryGetSchedule(data.startTime, data.endTime, out _);
    }

    /// <summary>The reservation as an entry of the visitor's own meetings: its description becomes the title.</summary>
    public static MeetingData ToMeetingData(this MeetingReservationData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return new MeetingData
        {
            db_id = data.db_id,
            startTime = data.startTime,
            endTime = data.endTime,
            speaker = data.speaker,
            title = data.description,
        };
    }

    private static MeetingSate State(MeetingClock clock, string? start, string? end)
    {
        ArgumentNullException.ThrowIfNull(clock);
        return clock.TryGetSchedule(start, end, out var schedule) ? schedule.StateAt(clock.Now) : MeetingSate.Ended;
    }
}
