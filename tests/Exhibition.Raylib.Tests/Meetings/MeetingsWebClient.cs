using System.Globalization;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Rendering;
using Exhibition.Meetings;
using Exhibition.Net;
using Exhibition.Web;

namespace Exhibition.Raylib.Tests.Meetings;

/// <summary>The mock back end with a floor of meetings of the test's own: its list, the visitor's schedule, and joins it confirms.</summary>
internal sealed class MeetingsWebClient(IWebRequestManager inner, List<MeetingReservationData> reservations, List<int> mine) : IWebRequestManager
{
    public void RequestMeetingReservations(Action<List<MeetingReservationData>?> OnComplete) => OnComplete(reservations.Select(r => r.Clone()).ToList());

    public void RequestMyMeetings(Action<List<MeetingData>?> OnComplete) =>
        OnComplete(reservations.Where(r => mine.Contains(r.db_id)).Select(r => r.ToMeetingData()).ToList());

    public void JoinMeeting(int roomReservation, Action<bool>? OnComplete = null)
    {
        mine.Add(roomReservation);
        OnComplete?.Invoke(true);
    }

    public void RequestAvatarData(Action<AvatarCustomization?> OnComplete) => inner.RequestAvatarData(OnComplete);

    public void SaveAvatarData() => inner.SaveAvatarData();

    public void RequestMeetingRooms(Action<List<MeetingRoomData>?> OnComplete) => inner.RequestMeetingRooms(OnComplete);

    public void RequestBooths(Action<List<BoothData>?> OnComplete) => inner.RequestBooths(OnComplete);

    public void RequestThemeImages(Action<List<ThemeImageData>?> OnComplete) => inner.RequestThemeImages(OnComplete);

    public void RequestThemeVideos(Action<List<ThemeVideoData>?> OnComplete) => inner.RequestThemeVideos(OnComplete);

    public void RequestThemeBanner(Action<List<ThemBannerData>?> OnComplete) => inner.RequestThemeBanner(OnComplete);

    public void GetImage(string subDomain, URLPrefix uRLPrefix, Action<Texture2D?> OnComplete) => inner.GetImage(subDomain, uRLPrefix, OnComplete);

    public void Login(string email, string password, Action<UserInfo?> OnComplete, Action<int>? OnError) => inner.Login(email, password, OnComplete, OnError);

    public void StatistcsVistor() => inner.StatistcsVistor();

    public void StatistcsBooth(int boothId, BoothStatisticsTypes action) => inner.StatistcsBooth(boothId, action);

    public void GetUserCount(int floorNumber, Action<GetUserModel?> OnComplete) => inner.GetUserCount(floorNumber, OnComplete);

    public void StopAllRequest() => inner.StopAllRequest();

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
