/*
 * Drives the web client against a scripted in-process HTTP server and checks what it sends, what
 * it hands to callbacks and what it logs. A typical test builds a WebClientHarness on the shared
 * server, selects a setting, scripts an answer for a path, starts an operation and awaits Settle
 * before asserting. The operations return nothing to await, so assertions made before Settle could
 * run ahead of the answer. Failure handling differs by operation: some call back with null or
 * false, others only log.
 */
using System.Net;
using Exhibition.App;
using Exhibition.Engine.Logging;
using Exhibition.Net;
using Exhibition.Web;

namespace Exhibition.Tests.Web;

public sealed class WebRequestManagerTests : IClassFixture<InProcessServerFixture>
{
    /// <summary>
    /// The 42 in these paths and in the expected forms is the user id the client sends under the
    /// harness; the tests never set it themselves.
    /// </summary>
    private const string CharacterPath = "/api/v2/user/get_character/42";
    private const string LoginPath = "/api/v2/user/login";
    /// <summary>
    /// Every field but gender and FacialHair has a different value, so a swapped pair of those
    /// fields would show in the comparison.
    /// </summary>
    private const string Avatar = "{\"gender\":1,\"Hair\":2,\"Face\":3,\"FacialHair\":0,\"Shirt\":4,\"Pants\":5,\"Shose\":6}";

    private readonly ScriptedHttpServer server;

    /// <summary>
    /// xUnit builds a new instance for each test case but shares the fixture across the class, so
    /// the server is reset here to keep answers and requests of one case out of the next.
    /// </summary>
    public WebRequestManagerTests(InProcessServerFixture fixture)
    {
        server = fixture.Server;
        server.Reset();
    }

    /// <summary>
    /// Each row gives the operation, its HTTP method, its path and the decoded form body, empty for
    /// a GET. GetUserCount is the only row under v1, and the 3 in its path comes from the argument,
    /// not from the selected setting.
    /// </summary>
    [Theory]
    [InlineData("RequestAvatarData", "GET", "/api/v2/user/get_character/42", "")]
    [InlineData("SaveAvatarData", "POST", "/api/v2/user/character", "user_id=42&character_data={\"gender\":0,\"Hair\":2,\"Face\":1,\"FacialHair\":0,\"Shirt\":3,\"Pants\":1,\"Shose\":0}")]
    [InlineData("RequestMeetingRooms", "GET", "/api/v2/meetingroom/", "")]
    [InlineData("RequestMeetingReservations", "GET", "/api/v2/reservations/meeting_reservations", "")]
    [InlineData("RequestBooths", "GET", "/api/v2/booth/", "")]
    [InlineData("RequestThemeImages", "GET", "/api/v2/themes/images/", "")]
    [InlineData("RequestThemeVideos", "GET", "/api/v2/themes/videos/", "")]
    [InlineData("RequestThemeBanner", "GET", "/api/v2/themes/banners/", "")]
    [InlineData("JoinMeeting", "POST", "/api/v2/reservations/meeting_join", "user_id=42&room_reservation_id=7")]
    [InlineData("RequestMyMeetings", "GET", "/api/v2/reservations/get_my_schedule/42", "")]
    [InlineData("Login", "POST", "/api/v2/user/login", "email=a@b.c&password=p w&")]
    [InlineData("StatistcsVistor", "POST", "/api/v2/themes/set_visitor", "id=42")]
    [InlineData("StatistcsBooth", "POST", "/api/v2/themes/set_booth_visitor", "id=42&booth_id=5&type=4")]
    [InlineData("GetUserCount", "GET", "/api/v1/themes/get-user-count/3", "")]
    public async Task Each_operation_asks_its_path_of_the_selected_floor_with_its_form(string operation, string method, string path, string form)
    {
        // The token is switched on so that the Authorization header can be checked for every
        // operation, Login included.
        using var web = new WebClientHarness(server, useToken: true);
        web.Runtime.SetSetting(1);
        // The arguments run gender, hair, face, facial hair, shirt, pants, shoes, which is how 0,
        // 2, 1, 0, 3, 1, 0 becomes the character_data of the SaveAvatarData row.
        web.Data.avatarCustomization = new AvatarCustomization(0, 2, 1, 0, 3, 1, 0);
        var client = web.Client;

        switch (operation)
        {
            case "RequestAvatarData": client.RequestAvatarData(_ => { }); break;
            case "SaveAvatarData": client.SaveAvatarData(); break;
            case "RequestMeetingRooms": client.RequestMeetingRooms(_ => { }); break;
            case "RequestMeetingReservations": client.RequestMeetingReservations(_ => { }); break;
            case "RequestBooths": client.RequestBooths(_ => { }); break;
            case "RequestThemeImages": client.RequestThemeImages(_ => { }); break;
            case "RequestThemeVideos": client.RequestThemeVideos(_ => { }); break;
            case "RequestThemeBanner": client.RequestThemeBanner(_ => { }); break;
            case "JoinMeeting": client.JoinMeeting(7); break;
            case "RequestMyMeetings": client.RequestMyMeetings(_ => { }); break;
            case "Login": client.Login("a@b.c", "p w&", _ => { }, null); break;
            case "StatistcsVistor": client.StatistcsVistor(); break;
            case "StatistcsBooth": client.StatistcsBooth(5, BoothStatisticsTypes.PlayVideo); break;
            case "GetUserCount": client.GetUserCount(3, _ => { }); break;
            // A row naming an operation without a case fails here with a clear cause, not later as
            // a missing request.
            default: throw new ArgumentOutOfRangeException(nameof(operation), operation, null);
        }

        await web.Settle();

        var seen = server.Single(path);
        Assert.Equal(method, seen.Method);
        // The body is compared after decoding, so the rows stay readable; PlayVideo, for instance,
        // appears as type=4.
        Assert.Equal(form, Decode(seen.Body));
        Assert.Equal("Bearer tok-42", seen.Header(BaseWebRequestManager.AuthorizationHeader));
    }

    /// <summary>
    /// character_data may be an object or a string that itself holds JSON, and both give the same
    /// avatar. The outer key must match in case, so "Character_Data" counts as absent. An empty
    /// body, a null, a wrong field type, HTML and an error status all end in a null answer.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"character_data\":" + Avatar + "}", true)]
    [InlineData(200, "{\"character_data\":\"{\\\"gender\\\":1,\\\"Hair\\\":2,\\\"Face\\\":3,\\\"FacialHair\\\":0,\\\"Shirt\\\":4,\\\"Pants\\\":5,\\\"Shose\\\":6}\"}", true)]
    [InlineData(200, "", false)]
    [InlineData(200, "{}", false)]
    [InlineData(200, "{\"Character_Data\":" + Avatar + "}", false)]
    [InlineData(200, "{\"character_data\":null}", false)]
    [InlineData(200, "<html>Server Error</html>", false)]
    [InlineData(200, "{\"character_data\":{\"gender\":\"tall\"}}", false)]
    [InlineData(500, "{\"error\":\"boom\"}", false)]
    [InlineData(404, "", false)]
    public async Task The_avatar_read_always_calls_back_once(int status, string body, bool hasAvatar)
    {
        using var web = new WebClientHarness(server);
        web.Runtime.SetSetting(1);
        server.Answer(CharacterPath, CannedAnswer.Json(body, status));
        var answers = new List<AvatarCustomization?>();

        web.Client.RequestAvatarData(answers.Add);
        await web.Settle();

        // Single proves that the callback ran exactly once, even for a null answer, so a caller
        // waiting on it is not left hanging.
        var answer = Assert.Single(answers);
        Assert.Equal(hasAvatar ? new AvatarCustomization(1, 2, 3, 0, 4, 5, 6) : null, answer);
    }

    [Fact]
    public async Task An_avatar_read_that_times_out_calls_back_with_nothing()
    {
        using var log = Log.Capture();
        using var web = new WebClientHarness(server, timeout: WebClientHarness.ShortTimeout);
        web.Runtime.SetSetting(1);
        // The delay far outlasts the harness's short timeout, so the client gives up before the
        // answer arrives.
        server.Answer(CharacterPath, CannedAnswer.Json("{}") with { Delay = TimeSpan.FromSeconds(30) });
        var answers = new List<AvatarCustomization?>();

        web.Client.RequestAvatarData(answers.Add);
        await web.Settle();

        Assert.Null(Assert.Single(answers));
        // A timeout is logged at Info level, whereas an unreadable body is logged as an error.
        Assert.Equal([HttpExchange.RequestTimeout], log.Messages(LogLevel.Info));
    }

    [Fact]
    public async Task An_unreadable_avatar_is_logged_as_a_parsing_error()
    {
        using var log = Log.Capture();
        using var web = new WebClientHarness(server);
        web.Runtime.SetSetting(1);
        server.Answer(CharacterPath, CannedAnswer.Json("not json"));

        web.Client.RequestAvatarData(_ => { });
        await web.Settle();

        // The exact list also proves that one bad body produces one error entry, not several.
        Assert.Equal([WebRequestManager.CharacterParsingError], log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// With status 200, anything that yields no readable user, such as a message alone, a null
    /// user, HTML or a non-numeric id, reaches the success callback as null.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"user\":{\"id\":5,\"name\":\"Nora\",\"api_token\":\"t5\",\"role_id\":2,\"hide_info\":1}}", 5)]
    [InlineData(200, "{\"message\":\"wrong password\"}", null)]
    [InlineData(200, "{\"user\":null}", null)]
    [InlineData(200, "<html>oops</html>", null)]
    [InlineData(200, "{\"user\":{\"id\":\"five\"}}", null)]
    public async Task A_sign_in_answer_calls_back_with_its_user_or_nothing(int status, string body, int? userId)
    {
        using var web = new WebClientHarness(server);
        web.Runtime.SetSetting(1);
        server.Answer(LoginPath, CannedAnswer.Json(body, status));
        var answers = new List<UserInfo?>();

        // The second callback fails the test if it runs, so an unreadable answer must go through
        // the first one.
        web.Client.Login("a@b.c", "secret", answers.Add, _ => Assert.Fail("no error code is ever given"));
        await web.Settle();

        Assert.Equal(userId, Assert.Single(answers)?.userID);
    }

    /// <summary>
    /// An error status differs from an unreadable 200: neither callback runs, and the status line
    /// in the log is the only trace.
    /// </summary>
    [Theory]
    [InlineData(401, "HTTP/1.1 401 Unauthorized")]
    [InlineData(500, "HTTP/1.1 500 Internal Server Error")]
    public async Task A_refused_sign_in_is_logged_and_calls_nothing_back(int status, string error)
    {
        using var log = Log.Capture();
        using var web = new WebClientHarness(server);
        web.Runtime.SetSetting(1);
        server.Answer(LoginPath, CannedAnswer.Json("{\"error\":\"no\"}", status));
        // Both callbacks raise the same counter, so zero rules out either of them.
        var calls = 0;

        web.Client.Login("a@b.c", "secret", _ => calls++, _ => calls++);
        await web.Settle();

        Assert.Equal(0, calls);
        Assert.Equal([error], log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// These posts are called without a callback, so the log entry is their only visible result: a
    /// prefix for the operation followed by the status line. Both statistics calls share one
    /// prefix.
    /// </summary>
    [Theory]
    [InlineData("SaveAvatarData", "/api/v2/user/character", WebRequestManager.SaveAvatarError)]
    [InlineData("JoinMeeting", "/api/v2/reservations/meeting_join", WebRequestManager.JoinMeetingError)]
    [InlineData("StatistcsVistor", "/api/v2/themes/set_visitor", WebRequestManager.StatisticsError)]
    [InlineData("StatistcsBooth", "/api/v2/themes/set_booth_visitor", WebRequestManager.StatisticsError)]
    public async Task A_failed_post_is_only_logged(string operation, string path, string prefix)
    {
        using var log = Log.Capture();
        using var web = new WebClientHarness(server);
        web.Runtime.SetSetting(1);
        server.Answer(path, CannedAnswer.Json("{}", 500));

        switch (operation)
        {
            case "SaveAvatarData": web.Client.SaveAvatarData(); break;
            case "JoinMeeting": web.Client.JoinMeeting(1); break;
            case "StatistcsVistor": web.Client.StatistcsVistor(); break;
            default: web.Client.StatistcsBooth(1, BoothStatisticsTypes.ReadBio); break;
        }

        await web.Settle();

        Assert.Equal([prefix + "HTTP/1.1 500 Internal Server Error"], log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// With a callback, JoinMeeting reports the outcome as a single bool. A failure gives false and
    /// still logs one error; a success gives true and logs none.
    /// </summary>
    [Theory]
    [InlineData(200, true, 0)]
    [InlineData(404, false, 1)]
    [InlineData(500, false, 1)]
    public async Task A_join_tells_who_waits_for_it_whether_the_back_end_confirmed(int status, bool confirmed, int errors)
    {
        using var log = Log.Capture();
        using var web = new WebClientHarness(server);
        web.Runtime.SetSetting(1);
        server.Answer("/api/v2/reservations/meeting_join", CannedAnswer.Json("{\"message\":\"Joined the meeting.\"}", status));
        var answers = new List<bool>();

        web.Client.JoinMeeting(7, answers.Add);
        await web.Settle();

        Assert.Equal([confirmed], answers);
        Assert.Equal(errors, log.Messages(LogLevel.Error).Count());
    }

    [Fact]
    public async Task A_saved_avatar_logs_the_answer()
    {
        using var log = Log.Capture();
        using var web = new WebClientHarness(server);
        web.Runtime.SetSetting(1);
        server.Answer("/api/v2/user/character", CannedAnswer.Json("{\"message\":\"saved\"}"));

        web.Client.SaveAvatarData();
        await web.Settle();

        // The raw response body is appended to the prefix without being parsed.
        Assert.Equal([WebRequestManager.SaveAvatarMessage + "{\"message\":\"saved\"}"], log.Messages(LogLevel.Info));
    }

    [Fact]
    public async Task Booths_are_read_through_the_booth_parser_skipping_a_malformed_one()
    {
        using var log = Log.Capture();
        using var web = new WebClientHarness(server);
        web.Runtime.SetSetting(1);
        // The middle entry has text for its booth_id and an array for its location. It must be
        // dropped alone, leaving the booths on both sides of it intact.
        server.Answer("/api/v2/booth/", CannedAnswer.Json(
            "[{\"booth_id\":3,\"location\":2005,\"booth_type_id\":2,\"user_id\":9,\"assistance_id\":77,\"title\":\"Acme\",\"images\":[{\"id\":1,\"image\":\"a.png\"}]},"
            + "{\"booth_id\":\"x\",\"location\":[]},"
            + "{\"booth_id\":4,\"location\":2013,\"booth_type_id\":4,\"title\":\"Info\"}]"));
        List<BoothData>? booths = null;

        web.Client.RequestBooths(list => booths = list);
        await web.Settle();

        // userID comes from assistance_id (77), not from user_id (9), and is -1 when assistance_id
        // is missing. The last number is the type times 100000 plus the location: 4 and 2013 give
        // 402013.
        Assert.Equal([(3, 2005, 77, 202005), (4, 2013, -1, 402013)], booths!.Select(b => (b.db_id, b.id, b.userID, b.ID)));
        Assert.Equal("a.png", Assert.Single(booths![0].images!).url);
        // One skipped booth leaves one error in the log.
        Assert.Single(log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Availability depends on the exact lower-case word "available"; "Available" reads as false.
    /// The count is filled in either way.
    /// </summary>
    [Theory]
    [InlineData("{\"message\":\"available\",\"user_count\":3}", true, 3)]
    [InlineData("{\"message\":\"Available\",\"user_count\":3}", false, 3)]
    [InlineData("{\"message\":\"full\",\"user_count\":100}", false, 100)]
    public async Task The_user_count_is_read_under_version_one(string body, bool available, int count)
    {
        using var web = new WebClientHarness(server);
        // Selecting 2 does not move this call off v1.
        web.Runtime.SetSetting(2);
        server.Answer("/api/v1/themes/get-user-count/2", CannedAnswer.Json(body));
        GetUserModel? model = null;

        web.Client.GetUserCount(2, m => model = m);
        await web.Settle();

        Assert.Equal((available, count), (model!.isAvailable, model.count));
    }

    /// <summary>
    /// Turns plus signs and percent escapes back into characters, so the expected forms can be
    /// written as plain text.
    /// </summary>
    private static string Decode(string form) => WebUtility.UrlDecode(form);
}
