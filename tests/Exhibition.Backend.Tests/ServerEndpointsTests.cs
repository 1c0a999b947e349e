/*
 * Sends HTTP requests to one running back end and checks its answers for the user list, the
 * profile, blocking and the user count of a theme. xUnit gives the whole class a single
 * BackendFixture, so what a test writes stays for the tests after it: user 27 remains blocked and
 * theme 1 keeps a count of 7. The tests must pass in whatever order they run, so each sets up the
 * state it changes and leaves alone the ids that others check.
 */
using System.Net;

namespace Exhibition.Backend.Tests;

/// <summary>The floor server's operations with token checks off: they still need the x-api-key.</summary>
public sealed class ServerEndpointsTests : IClassFixture<BackendFixture>
{
    private readonly BackendFixture backend;

    public ServerEndpointsTests(BackendFixture backend)
    {
        this.backend = backend;
    }

    [Fact]
    public async Task The_user_list_has_every_user_but_the_blocked_one_with_id_and_name()
    {
        var users = (await backend.GetJsonAsync("/api/v1/get_users_ids", apiKey: backend.Server.ApiKey)).EnumerateArray().ToList();

        // Comparing the whole list of names fixes their number and order too, so an added field,
        // such as an email, fails here.
        Assert.All(users, u => Assert.Equal(["id", "name"], u.EnumerateObject().Select(p => p.Name)));
        var ids = users.Select(u => u.GetProperty("id").GetInt32()).ToHashSet();
        // Nothing in this class blocks user 31, so the starting data must. The ids below are
        // samples, which lets the data gain users without breaking the test.
        Assert.DoesNotContain(31, ids);
        Assert.Contains(2, ids);
        Assert.Contains(12, ids);
        Assert.Contains(101, ids);
        Assert.Contains(2000, ids);
        // Single also fails when id 12 is listed twice, which the set of ids above would hide.
        Assert.Equal("Mona Mock", users.Single(u => u.GetProperty("id").GetInt32() == 12).GetProperty("name").GetString());
    }

    [Fact]
    public async Task The_profile_answers_the_bearer_with_the_server_side_keys()
    {
        var profile = await backend.GetJsonAsync("/api/v2/profile", bearer: "dev-mock-client-2-token");

        Assert.Equal(2, profile.GetProperty("id").GetInt32());
        Assert.Equal("Omar Mock", profile.GetProperty("name").GetString());
        Assert.Equal("dev-mock-client-2-token", profile.GetProperty("api_token").GetString());
        // Only the presence of a key is checked, so one whose value is null still passes. The key
        // is passed as the assertion message to name the one that is absent.
        foreach (var key in new[] { "id", "role_id", "name", "email", "avatar", "api_token", "company", "position", "phone", "hide_info", "is_guest", "is_blocked" })
        {
            Assert.True(profile.TryGetProperty(key, out _), key);
        }
    }

    /// <summary>
    /// Null sends no header at all, and the empty string sends "Bearer " with nothing after it. The
    /// Basic row carries a token that works as a bearer, so it shows that the scheme counts as well
    /// as the token.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not-a-token")]
    [InlineData("Basic dev-mock-client-2-token")]
    public async Task The_profile_of_a_missing_or_unknown_token_is_401(string? authorization)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/api/v1/profile");
        if (authorization is not null)
        {
            // TryAddWithoutValidation sends the value as written, where the checked Add could
            // refuse a malformed one before it reached the server.
            request.Headers.TryAddWithoutValidation("Authorization", authorization.StartsWith("Basic", StringComparison.Ordinal) ? authorization : "Bearer " + authorization);
        }

        using var response = await backend.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
    }

    [Fact]
    public async Task Blocking_refuses_sign_in_drops_the_user_from_the_list_and_marks_the_profile()
    {
        // The token has to be fetched before the block, because signing in is refused afterwards.
        var token = await backend.TokenOfAsync("george@exhibition.test");

        using var block = await backend.PostEmptyAsync("/api/v1/user/block/27", apiKey: backend.Server.ApiKey);

        Assert.Equal(HttpStatusCode.OK, block.StatusCode);
        using var login = await backend.PostFormAsync("/api/v1/user/login", ("email", "george@exhibition.test"), ("password", BackendOptions.DefaultDemoPassword));
        // The refusal is read from the body, which has no user; the status of the answer is not
        // compared.
        Assert.False((await BackendRequests.ReadJsonAsync(login)).TryGetProperty("user", out _));
        var profile = await backend.GetJsonAsync("/api/v1/profile", bearer: token);
        // The token from before the block still opens the profile, and the flag is the number 1
        // rather than a JSON true.
        Assert.Equal(1, profile.GetProperty("is_blocked").GetInt32());
        var ids = (await backend.GetJsonAsync("/api/v1/get_users_ids", apiKey: backend.Server.ApiKey)).EnumerateArray().Select(u => u.GetProperty("id").GetInt32());
        Assert.DoesNotContain(27, ids);
    }

    /// <summary>
    /// An id counts only in its plain decimal form: a sign, a leading zero or an encoded space
    /// (%20) on either side gives 400, though a lenient integer parser would read 21 from each.
    /// 99999999999 is above the int maximum of 2147483647 and is also 400. A well-formed id that no
    /// user has, or no id at all, gives 404.
    /// </summary>
    [Theory]
    [InlineData("/api/v1/user/block/424242", HttpStatusCode.NotFound)]
    [InlineData("/api/v1/user/block/abc", HttpStatusCode.BadRequest)]
    [InlineData("/api/v1/user/block/+21", HttpStatusCode.BadRequest)]
    [InlineData("/api/v1/user/block/021", HttpStatusCode.BadRequest)]
    [InlineData("/api/v1/user/block/21%20", HttpStatusCode.BadRequest)]
    [InlineData("/api/v1/user/block/%2021", HttpStatusCode.BadRequest)]
    [InlineData("/api/v1/user/block/99999999999", HttpStatusCode.BadRequest)]
    [InlineData("/api/v1/user/block/", HttpStatusCode.NotFound)]
    public async Task Blocking_an_unknown_or_malformed_id_is_refused(string path, HttpStatusCode expected)
    {
        using var response = await backend.PostEmptyAsync(path, apiKey: backend.Server.ApiKey);

        Assert.Equal(expected, response.StatusCode);
    }

    /// <summary>
    /// A bad number in the form gives 400, while a bad or unknown theme in the path gives 404. In
    /// the form %2B8 decodes to "+8" and 8%20 to "8 ", and both are refused like 08. The empty form
    /// has no user_number field.
    /// </summary>
    [Theory]
    [InlineData("/api/v1/themes/set-user-count/1", "user_number=-1", HttpStatusCode.BadRequest)]
    [InlineData("/api/v1/themes/set-user-count/1", "user_number=ten", HttpStatusCode.BadRequest)]
    [InlineData("/api/v1/themes/set-user-count/1", "user_number=%2B8", HttpStatusCode.BadRequest)]
    [InlineData("/api/v1/themes/set-user-count/1", "user_number=08", HttpStatusCode.BadRequest)]
    [InlineData("/api/v1/themes/set-user-count/1", "user_number=8%20", HttpStatusCode.BadRequest)]
    [InlineData("/api/v1/themes/set-user-count/01", "user_number=1", HttpStatusCode.NotFound)]
    [InlineData("/api/v1/themes/set-user-count/1", "", HttpStatusCode.BadRequest)]
    [InlineData("/api/v1/themes/set-user-count/9", "user_number=1", HttpStatusCode.NotFound)]
    [InlineData("/api/v1/themes/set-user-count/x", "user_number=1", HttpStatusCode.NotFound)]
    public async Task A_bad_user_count_report_is_refused_and_the_count_kept(string path, string form, HttpStatusCode expected)
    {
        // A known count is stored first, so the last assertion can tell a kept count from one the
        // refused report changed. No row sends 7 itself.
        using var set = await backend.PostFormAsync("/api/v1/themes/set-user-count/1", [KeyValuePair.Create("user_number", "7")], apiKey: backend.Server.ApiKey);
        // The body is written by hand because a form encoder would escape the percent signs again,
        // and "%2B8" would no longer arrive as "+8".
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(form, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded") };
        request.Headers.Add("x-api-key", backend.Server.ApiKey);

        using var response = await backend.Http.SendAsync(request);

        Assert.Equal(expected, response.StatusCode);
        Assert.Equal(7, (await backend.GetJsonAsync("/api/v1/themes/get-user-count/1")).GetProperty("user_count").GetInt32());
    }
}
