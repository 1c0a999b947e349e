using System.Globalization;
using Exhibition.Meetings;
using Exhibition.Testing;

namespace Exhibition.Raylib.Tests.Meetings;

/// <summary>A back end with a floor of meetings of the test's own: its list, the visitor's schedule, and joins it confirms; nothing else answers.</summary>
internal sealed class MeetingsWebClient(List<MeetingReservationData> reservations, List<int> mine) : WebClientFake(strict: false)
{
    public override void RequestMeetingReservations(Action<List<MeetingReservationData>?> OnComplete) => OnComplete(reservations.Select(r => r.Clone()).ToList());

    public override void RequestMyMeetings(Action<List<MeetingData>?> OnComplete) =>
        OnComplete(reservations.Where(r => mine.Contains(r.db_id)).Select(r => r.ToMeetingData()).ToList());

    public override void JoinMeeting(int roomReservation, Action<bool>? OnComplete = null)
    {
        mine.Add(roomReservation);
        OnComplete?.Invoke(true);
    }

    /// <summary>A meeting of floor 1's room <paramref name="place"/>, <paramref name="startMinutes"/> after <paramref name="now"/> (wall clock).</summary>
    public static MeetingReservationData Meeting(DateTime now, int id, int place, double startMinutes, double minutes, string title, string subject) => new()
    {
        db_id = id,
        id = place,
        location = 1000 + place,
        startTime = now.AddMinutes(startMinutes).ToString(MeetingClock.Format, CultureInfo.InvariantCulture),
        endTime = now.AddMinutes(startMinutes + minutes).ToString(MeetingClock.Format, CultureInfo.InvariantCulture),
        speaker = title,
        description = subject,
        zoomLink = "https://meet.example/" + id.ToString(CultureInfo.InvariantCulture),
    };
}

/// <summary>A wall clock the test moves, in UTC.</summary>
internal sealed class SteppedClock(DateTime start) : TimeProvider
{
    public DateTime Now { get; set; } = start;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override DateTimeOffset GetUtcNow() => new(Now, TimeSpan.Zero);
}
