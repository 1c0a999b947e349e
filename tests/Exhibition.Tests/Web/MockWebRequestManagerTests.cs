/*
 * Checks the mock of the client's web requests: when each answer arrives, what it contains, and
 * which calls only log or never answer. Delays run on the world's frame clock, so each test makes
 * its request, advances the world with Run or StepFrames and then looks at what the callback
 * received. Meeting times come from a fixed time provider instead, which makes them exact. Sign-in
 * takes its user from the shared mock data base, configured by the test beforehand.
 */
using System.Globalization;
using Exhibition.App;
using Exhibition.Engine.Logging;
using Exhibition.Meetings;
using Exhibition.Net;
using Exhibition.Web;

namespace Exhibition.Tests.Web;

public sealed class MockWebRequestManagerTests
{
    /// <summary>
    /// The whole minute lets the reservation times survive being written as text and parsed back,
    /// even if the text has no seconds.
    /// </summary>
    private static readonly DateTime Now = new(2024, 5, 6, 10, 30, 0);

    private readonly MockWorld mock = new();
    private readonly MockWebRequestManager web;

    public MockWebRequestManagerTests()
    {
        web = new MockWebRequestManager(mock.Agent, mock.World.Clock, mock.DataBase, new FixedTime(Now));
    }

    /// <summary>
    /// Each row pairs an operation with its delay in seconds. An operation added here needs its own
    /// case in the test's switch, whose default branch calls GetUserCount.
    /// </summary>
    public static TheoryData<string, double> Delays => new()
    {
        { "RequestAvatarData", 2 },
        { "RequestMeetingReservations", 1 },
        { "Login", 1.5 },
        { "GetUserCount", 0.5 },
    };

    [Theory]
    [MemberData(nameof(Delays))]
    public void Answers_come_after_their_delay_on_the_frame_clock(string operation, double seconds)
    {
        var calls = 0;
        switch (operation)
        {
            case "RequestAvatarData": web.RequestAvatarData(_ => calls++); break;
            case "RequestMeetingReservations": web.RequestMeetingReservations(_ => calls++); break;
            case "Login": web.Login("any", "thing", _ => calls++, null); break;
            default: web.GetUserCount(2, _ => calls++); break;
        }

        // Stops one 0.1 second frame short of the delay. For Login that is 1.4 of 1.5 seconds.
        mock.Run(seconds - 0.1);
        Assert.Equal(0, calls);

        // The clock stands still while time is paused.
        mock.World.Clock.TimeScale = 0;
        mock.Run(5);
        Assert.Equal(0, calls);

        mock.World.Clock.TimeScale = 1;
        // Two more frames pass the delay by 0.1 second. The five paused seconds did not count,
        // otherwise the answer would have come earlier.
        mock.Run(0.2);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_avatar_is_the_default_look_and_every_floor_is_available()
    {
        AvatarCustomization? avatar = null;
        GetUserModel? count = null;

        web.RequestAvatarData(a => avatar = a);
        web.GetUserCount(9, c => count = c);
        // Long enough for both answers, the avatar's after 2 seconds and the count's after 0.5.
        mock.Run(2.1);

        Assert.Equal(AvatarCustomization.Default, avatar);
        Assert.True(count!.isAvailable);
    }

    [Fact]
    public void Booths_come_after_three_frames_whatever_their_length()
    {
        List<BoothData>? booths = null;

        web.RequestBooths(b => booths = b);
        // Two frames of five seconds each bring no answer, while a third of one millisecond does:
        // the wait counts frames, not time.
        mock.World.StepFrames(2, 5f);
        Assert.Null(booths);
        mock.World.Step(0.001f);

        var booth = Assert.Single(booths!);
        // The combined ID is type 1 * 100000 + location 1 = 100001.
        Assert.Equal((1, 1, 8, 110, 100001), (booth.id, booth.boothType, booth.db_id, booth.userID, booth.ID));
        Assert.Equal(6, booth.images!.Length);
        Assert.All(booth.images, i => Assert.Null(i.url));
        Assert.Single(booth.vidoes!);
        Assert.Null(booth.logo);
        Assert.Null(booth.jitsi_room_name);
    }

    [Fact]
    public void The_seven_reservations_start_a_minute_apart_from_when_the_mock_was_made_and_come_as_copies()
    {
        List<MeetingReservationData>? first = null;
        List<MeetingReservationData>? second = null;

        web.RequestMeetingReservations(r => first = r);
        mock.Run(1.1);
        // Altering the first answer must not reach the second. If the mock handed out its own
        // objects, the loop below would find "changed" instead of "Speaker 1".
        first![0].speaker = "changed";
        web.RequestMeetingReservations(r => second = r);
        mock.Run(1.1);

        Assert.Equal(7, second!.Count);
        for (var i = 0; i < 7; i++)
        {
            var reservation = second[i];
            // Reservation 0 runs from 10:30 to 11:30 and reservation 6 from 10:36 to 11:36. Their
            // db_id counts from 0, while all seven have the id 1.
            var start = Now.AddMinutes(i);
            Assert.Equal((i, 1), (reservation.db_id, reservation.id));
            Assert.Equal(start, DateTime.Parse(reservation.startTime!, CultureInfo.CurrentCulture));
            Assert.Equal(start.AddHours(1), DateTime.Parse(reservation.endTime!, CultureInfo.CurrentCulture));
            Assert.Equal("Speaker " + (i + 1), reservation.speaker);
            Assert.Equal("Description " + (i + 1), reservation.description);
        }
    }

    [Theory]
    [InlineData(MockUserType.Client, 1, "Ben")]
    [InlineData(MockUserType.Assistant, 0, "Asa")]
    [InlineData(MockUserType.Admin, 0, "Root")]
    public void Signing_in_answers_the_configured_mock_user(MockUserType list, int index, string name)
    {
        mock.DataBase.ClientType = list;
        mock.DataBase.index = index;
        UserInfo? user = null;

        // The e-mail and password play no part; the list and index set above decide who is signed
        // in.
        web.Login("ignored@x", "ignored", u => user = u, null);
        mock.Run(1.6);

        Assert.Equal(name, user!.name);
    }

    [Fact]
    public void Signing_in_from_an_empty_list_answers_nothing_and_says_why()
    {
        using var log = Log.Capture();
        mock.DataBase.ClientType = MockUserType.Admin;
        mock.DataBase.AdminInfos = [];
        var calls = 0;

        // Both the success and the error callback raise the same counter, so a count of 0 shows
        // that neither was called.
        web.Login("a", "b", _ => calls++, _ => calls++);
        mock.Run(2);

        Assert.Equal(0, calls);
        // The log entry is the only sign of the failure, and it names the empty list.
        Assert.Equal(["the mock data base has no record in AdminInfos"], log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_posts_only_log_and_the_content_reads_never_answer()
    {
        using var log = Log.Capture();
        var calls = 0;

        web.SaveAvatarData();
        web.JoinMeeting(12);
        web.StatistcsVistor();
        web.StatistcsBooth(8, BoothStatisticsTypes.OpenProducts);
        // This read and the five after it share one counter, which must still be 0 after ten
        // seconds. A caller cannot count on an answer from any of them.
        web.RequestMeetingRooms(_ => calls++);
        web.RequestThemeBanner(_ => calls++);
        web.RequestThemeImages(_ => calls++);
        web.RequestThemeVideos(_ => calls++);
        web.RequestMyMeetings(_ => calls++);
        web.GetImage("a.png", Exhibition.Config.URLPrefix.Base, _ => calls++);
        web.StopAllRequest();
        mock.Run(10, 0.5f);

        Assert.Equal(0, calls);
        // The four posts log in the order they were called, and neither the reads nor
        // StopAllRequest add an entry at this level.
        Assert.Equal(
            ["saving avatar data ..", "joining meeting request to room : 12", "Statistics setting visitor", "Statistics setting booth action id 8 action OpenProducts"],
            log.Messages(LogLevel.Info));
    }
}
