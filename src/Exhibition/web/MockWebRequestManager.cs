/*
 * Imitates the client's back end by scheduling each answer on the action agent, so a caller gets
 * it later and not inside its own call, as with a real request. Sign-in reads the mock data base
 * when its delay ends; avatar, reservations, booth and user count come from content built into the
 * code. Requests for meeting rooms, the user's own meetings and theme content are never answered,
 * which callers of those list reads must already expect from a failed request. Saving the avatar
 * and posting statistics only write to the log.
 */
using System.Globalization;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Timing;
using Exhibition.Meetings;
using Exhibition.Net;

namespace Exhibition.Web;

/// <summary>
/// Stands in for the client's back end during development: answers from the mock data base and a little
/// built-in content, after delays on the frame clock that imitate the network.
/// </summary>
public sealed class MockWebRequestManager : Component, IWebRequestManager
{
    public const float AvatarDelay = 2f;
    public const float ReservationsDelay = 1f;
    /// <summary>
    /// Counted in frames, while the other delays here are in seconds, so the real wait depends on
    /// the frame rate: about 0.05 seconds at 60 frames a second.
    /// </summary>
    public const int BoothsFrames = 3;
    public const float LoginDelay = 1.5f;
    public const float UserCountDelay = 0.5f;
    public const float JoinDelay = 0.5f;
    /// <summary>
    /// Both the list's initial capacity and the loop bound in BuiltInReservations.
    /// </summary>
    public const int ReservationCount = 7;

    public const string SavingAvatarData = "saving avatar data ..";
    public const string JoiningMeeting = "joining meeting request to room : ";
    public const string StatisticsVisitor = "Statistics setting visitor";
    /// <summary>
    /// Filled by string.Format: {0} takes the booth id and {1} the action's enum name, so the order
    /// of the arguments in StatistcsBooth must match.
    /// </summary>
    public const string StatisticsBoothFormat = "Statistics setting booth action id {0} action {1}";

    public const string BoothTitle = "Development Booth";
    public const string BoothDescription = "A booth answered by the mock back end.";
    public const string BoothWebsite = "http://localhost/";

    private readonly ActionAgent agent;
    private readonly FrameClock clock;
    private readonly MockServerDataBase dataBase;
    /// <summary>
    /// Built once in the constructor and kept as the master copy; callers get clones of its
    /// entries.
    /// </summary>
    private readonly List<MeetingReservationData> reservations;

    public MockWebRequestManager(ActionAgent agent, FrameClock clock, MockServerDataBase dataBase, TimeProvider time)
    {
        this.agent = agent;
        this.clock = clock;
        this.dataBase = dataBase;
        // The start times are fixed from the local time at construction, so they do not move along
        // with later requests: an hour into a session the first reservation has already ended.
        reservations = BuiltInReservations(time.GetLocalNow().DateTime);
    }

    public void RequestAvatarData(Action<AvatarCustomization?> OnComplete) =>
        agent.Delay(() => OnComplete(AvatarCustomization.Default), AvatarDelay);

    public void SaveAvatarData() => Log.Info(SavingAvatarData);

    public void RequestMeetingRooms(Action<List<MeetingRoomData>?> OnComplete)
    {
    }

    /// <summary>
    /// Every request gets a new list of cloned entries, so a receiver that edits its reservations
    /// changes neither the master copy nor a later answer. The cloning happens when the delay ends.
    /// </summary>
    public void RequestMeetingReservations(Action<List<MeetingReservationData>?> OnComplete) =>
        agent.Delay(() => OnComplete(reservations.Select(r => r.Clone()).ToList()), ReservationsDelay);

    public void RequestBooths(Action<List<BoothData>?> OnComplete)
    {
        // The due frame is fixed at the time of the call: a request in frame 100 is answered once
        // the count reaches 103. Comparing with >= still answers when the condition is first
        // checked after that frame. Each answer carries a newly built booth.
        var due = clock.FrameCount + BoothsFrames;
        agent.WaitUntil(() => OnComplete([BuiltInBooth()]), () => clock.FrameCount >= due);
    }

    public void RequestThemeImages(Action<List<ThemeImageData>?> OnComplete)
    {
    }

    public void RequestThemeVideos(Action<List<ThemeVideoData>?> OnComplete)
    {
    }

    public void RequestThemeBanner(Action<List<ThemBannerData>?> OnComplete)
    {
    }

    public void GetImage(string subDomain, URLPrefix uRLPrefix, Action<Texture2D?> OnComplete)
    {
    }

    /// <summary>Logs the request; a caller who waits for the answer hears a confirmation after <see cref="JoinDelay"/> seconds.</summary>
    public void JoinMeeting(int roomReservation, Action<bool>? OnComplete = null)
    {
        Log.Info(JoiningMeeting + roomReservation.ToString(CultureInfo.InvariantCulture));
        // The answer is always true, so a refused confirmation cannot be tried out with this mock.
        if (OnComplete is not null)
        {
            agent.Delay(() => OnComplete(true), JoinDelay);
        }
    }

    public void RequestMyMeetings(Action<List<MeetingData>?> OnComplete)
    {
    }

    /// <summary>Signs in as the mock data base's user; the address and password are not looked at.</summary>
    public void Login(string email, string password, Action<UserInfo?> OnComplete, Action<int>? OnError) =>
        agent.Delay(
            () =>
            {
                // With no record to give (an empty list) there is no answer, as when a sign-in fails.
                var record = dataBase.GetUserInfo();
                // An unreadable record is logged by MockServerDataBase.Read and then gets no
                // answer, just like a missing one. OnError is called in neither case, so a caller
                // waiting for one of the two callbacks hears nothing.
                if (record is not null && MockServerDataBase.Read(record) is { } user)
                {
                    OnComplete(user);
                }
            },
            LoginDelay);

    public void StatistcsVistor() => Log.Info(StatisticsVisitor);

    public void StatistcsBooth(int boothId, BoothStatisticsTypes action) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, StatisticsBoothFormat, boothId, action));

    /// <summary>Every floor may be entered.</summary>
    public void GetUserCount(int floorNumber, Action<GetUserModel?> OnComplete) =>
        agent.Delay(() => OnComplete(new GetUserModel { state = GetUserModel.Available, count = 0 }), UserCountDelay);

    public void StopAllRequest()
    {
    }

    /// <summary>
    /// Makes overlapping one-hour reservations, so that meetings are running from the moment the
    /// mock is created.
    /// </summary>
    private static List<MeetingReservationData> BuiltInReservations(DateTime now)
    {
        var list = new List<MeetingReservationData>(ReservationCount);
        for (var i = 0; i < ReservationCount; i++)
        {
            // Starts lie one minute apart: built at 10:00, entry 0 runs from 10:00 to 11:00 and
            // entry 6 from 10:06 to 11:06, so all seven are running between 10:06 and 11:00.
            var start = now.AddMinutes(i);
            // Only db_id is unique among the ids, from 0 to 6; id is 1 in every entry. The speaker
            // and description texts count from 1, so db_id 3 belongs to "Speaker 4".
            list.Add(new MeetingReservationData
            {
                db_id = i,
                id = 1,
                startTime = start.ToString(MeetingClock.Format, CultureInfo.InvariantCulture),
                endTime = start.AddHours(1).ToString(MeetingClock.Format, CultureInfo.InvariantCulture),
                speaker = "Speaker " + (i + 1).ToString(CultureInfo.InvariantCulture),
                description = "Description " + (i + 1).ToString(CultureInfo.InvariantCulture),
            });
        }

        return list;
    }

    /// <summary>
    /// The six images and the one video are empty objects: they give the booth's lists their
    /// lengths but set no content.
    /// </summary>
    private static BoothData BuiltInBooth() => new()
    {
        id = 1,
        boothType = 1,
        db_id = 8,
        userID = 110,
        title = BoothTitle,
        description = BoothDescription,
        website = BoothWebsite,
        images = [new(), new(), new(), new(), new(), new()],
        vidoes = [new()],
    };
}
