/*
 * Checks the requests a floor server makes: reading a visitor's profile, reporting the user count,
 * blocking a user and listing users. Each test scripts an answer per path, sends through the
 * harness, settles so that callbacks and log lines have arrived, then inspects what the back end
 * recorded. The back end answers in process and is shared by the class, so the constructor clears
 * it; otherwise Single would also find requests left by earlier tests.
 */
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Web;

namespace Exhibition.Tests.Web;

public sealed class ServerWebRequestManagerTests : IClassFixture<InProcessServerFixture>
{
    private const string ProfilePath = "/api/v1/profile";

    private readonly ScriptedHttpServer server;

    public ServerWebRequestManagerTests(InProcessServerFixture fixture)
    {
        server = fixture.Server;
        server.Reset();
    }

    /// <summary>
    /// Both settings must give the same headers. The true case carries the weight: with useToken
    /// on, the user count and user list requests do send the key header, and the profile request
    /// must not.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_profile_request_carries_the_visitors_bearer_token_and_never_the_servers_key(bool useToken)
    {
        using var web = new WebClientHarness(server, BuildType.Server, useToken);
        server.Answer(ProfilePath, CannedAnswer.Json("{\"id\":7,\"role_id\":1,\"name\":\"Ada\",\"api_token\":\"visitor-token\",\"is_blocked\":0}"));
        var profiles = new List<UserProfile?>();

        web.Server.RequestUserProfile("visitor-token", profiles.Add);
        await web.Settle();

        var seen = server.Single(ProfilePath);
        Assert.Equal("Bearer visitor-token", seen.Header(BaseWebRequestManager.AuthorizationHeader));
        Assert.Null(seen.Header(BaseWebRequestManager.ApiKeyField));
        var profile = Assert.Single(profiles);
        Assert.Equal((7, 1, "Ada"), (profile!.id, profile.role_id, profile.name));
    }

    /// <summary>
    /// A refused request and an empty body give null without an error in the log, while a body that
    /// cannot be parsed gives null and one error. A null id counts as unparsable, but a missing one
    /// does not: "{}" still yields a profile.
    /// </summary>
    [Theory]
    [InlineData(401, "{\"error\":\"Unauthenticated.\"}", false, false)]
    [InlineData(200, "", false, false)]
    [InlineData(200, "<html>login</html>", false, true)]
    [InlineData(200, "{\"id\":null}", false, true)]
    [InlineData(200, "{}", true, false)]
    public async Task The_profile_request_always_calls_back_exactly_once(int status, string body, bool hasProfile, bool errorLogged)
    {
        using var log = Log.Capture();
        using var web = new WebClientHarness(server, BuildType.Server);
        server.Answer(ProfilePath, CannedAnswer.Json(body, status));
        var profiles = new List<UserProfile?>();

        web.Server.RequestUserProfile("t", profiles.Add);
        await web.Settle();

        // Assert.Single carries the "exactly once" rule, failing on no callback as well as on two.
        Assert.Equal(hasProfile, Assert.Single(profiles) is not null);
        Assert.Equal(errorLogged ? 1 : 0, log.Messages(LogLevel.Error).Count());
    }

    [Fact]
    public async Task A_profile_request_that_times_out_or_carries_a_line_break_still_calls_back_once()
    {
        using var web = new WebClientHarness(server, BuildType.Server, timeout: WebClientHarness.ShortTimeout);
        // The answer is held back for 30 seconds against a timeout of 300 milliseconds, so the
        // client gives up long before it could arrive.
        server.Answer(ProfilePath, CannedAnswer.Json("{}") with { Delay = TimeSpan.FromSeconds(30) });
        var profiles = new List<UserProfile?>();

        web.Server.RequestUserProfile("slow", profiles.Add);
        // Written out raw, this token would end the Authorization line and start a header of its
        // own. The caller must still get its null, and no recorded request may carry X-Role.
        web.Server.RequestUserProfile("t\r\nX-Role: admin", profiles.Add);
        await web.Settle();

        Assert.Equal([null, null], profiles);
        Assert.DoesNotContain(server.Requests, r => r.Header("X-Role") is not null);
    }

    [Fact]
    public async Task The_user_count_goes_to_the_selected_floor_and_its_answer_is_logged()
    {
        using var log = Log.Capture();
        using var web = new WebClientHarness(server, BuildType.Server, useToken: true);
        // The argument is an index from zero, so 2 selects the third preset, whose floorNumber is
        // 3. Both the v3 segment and the final 3 of the path follow from it; without a selection
        // the blocking test expects v1 and 1.
        web.Runtime.SetSetting(2);
        server.Answer("/api/v3/themes/set-user-count/3", CannedAnswer.Json("{\"ok\":true}"));

        web.Server.SetUserCount(10);
        await web.Settle();

        var seen = server.Single("/api/v3/themes/set-user-count/3");
        Assert.Equal(("POST", "user_number=10"), (seen.Method, seen.Body));
        Assert.Equal("KEY0123456789abc", seen.Header(BaseWebRequestManager.ApiKeyField));
        Assert.Equal([ServerWebRequestManager.UserCountUpdated + "{\"ok\":true}"], log.Messages(LogLevel.Debug));
    }

    [Fact]
    public async Task Blocking_posts_an_empty_form_to_the_users_path_and_logs_a_failure()
    {
        using var log = Log.Capture();
        using var web = new WebClientHarness(server, BuildType.Server);
        server.Answer("/api/v1/user/block/15", CannedAnswer.Json("{}", 500));
        server.Answer("/api/v1/themes/set-user-count/1", CannedAnswer.Json("{}", 503));

        web.Server.BlockUser(15);
        web.Server.SetUserCount(4);
        await web.Settle();

        var seen = server.Single("/api/v1/user/block/15");
        Assert.Equal(("POST", string.Empty), (seen.Method, seen.Body));
        // The two posts may finish in either order, so the messages are sorted and the expected
        // ones must stand in sorted order too. The version and reason phrase are the defaults
        // HttpResponseMessage gives for the status code, as no socket is involved.
        Assert.Equal(
            [ServerWebRequestManager.BlockUserError + "HTTP/1.1 500 Internal Server Error", ServerWebRequestManager.UserCountError + "HTTP/1.1 503 Service Unavailable"],
            log.Messages(LogLevel.Error).Order());
    }

    [Fact]
    public async Task The_user_list_is_read_as_an_array_and_a_failed_read_calls_nothing_back()
    {
        using var web = new WebClientHarness(server, BuildType.Server, useToken: true);
        // The middle element has a null id and is dropped alone, so three elements give two users
        // instead of a failed list.
        server.Answer("/api/v1/get_users_ids", CannedAnswer.Json("[{\"id\":1,\"name\":\"A\"},{\"id\":null,\"name\":\"bad\"},{\"id\":2,\"name\":\"B\",\"email\":\"b@x\"}]"));
        List<ServerUserData>? users = null;

        web.Server.RequestAllUsers(list => users = list);
        await web.Settle();
        Assert.Equal([(1, "A"), (2, "B")], users!.Select(u => (u.id, u.name)));
        // This has to come before the reads below, because Single accepts only one recorded
        // request for the path.
        Assert.Equal("KEY0123456789abc", server.Single("/api/v1/get_users_ids").Header(BaseWebRequestManager.ApiKeyField));

        server.Answer("/api/v1/get_users_ids", CannedAnswer.Json("{}", 500));
        var calls = 0;
        web.Server.RequestAllUsers(_ => calls++);
        // A null callback must be accepted as well; this request fails like the one before it.
        web.Server.RequestAllUsers(null);
        await web.Settle();
        Assert.Equal(0, calls);
    }
}
