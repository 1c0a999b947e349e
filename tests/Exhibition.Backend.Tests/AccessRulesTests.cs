/*
 * Checks which credential opens which back-end call, using one running back end with token checks
 * on. The two data sets list client and server calls, and each theory sends a call with the wrong
 * kind of credential, a bad one and a valid one. Further tests cover the booth list, which takes
 * either kind, calls made for another user, a blocked user and the secrecy of the key. Requests go
 * through the fixture, whose state carries over from one test to the next.
 */
using System.Net;

namespace Exhibition.Backend.Tests;

/// <summary>With token checks on: bearer tokens for client calls, the x-api-key for server calls.</summary>
public sealed class AccessRulesTests : IClassFixture<TokenBackendFixture>
{
    /// <summary>
    /// xUnit makes a new test object for each case but shares this fixture across the class, so a
    /// change such as blocking a user outlasts its test.
    /// </summary>
    private readonly TokenBackendFixture backend;

    public AccessRulesTests(TokenBackendFixture backend)
    {
        this.backend = backend;
    }

    /// <summary>
    /// Pairs of path and form text, null when the call has no form. Rows that name a user use 21,
    /// to match the amira token: for another user's id, a visitor gets 403 on the calls tested
    /// further down.
    /// </summary>
    public static TheoryData<string, string?> ClientCalls => new()
    {
        { "/api/v1/user/get_character/21", null },
        { "/api/v1/user/character", "user_id=21&character_data=%7B%22gender%22%3A0%2C%22Hair%22%3A1%2C%22Face%22%3A1%2C%22FacialHair%22%3A1%2C%22Shirt%22%3A1%2C%22Pants%22%3A1%2C%22Shose%22%3A1%7D" },
        { "/api/v1/meetingroom/", null },
        { "/api/v1/reservations/meeting_reservations", null },
        { "/api/v1/themes/images/", null },
        { "/api/v1/themes/videos/", null },
        { "/api/v1/themes/banners/", null },
        { "/api/v1/reservations/meeting_join", "user_id=21&room_reservation_id=1" },
        { "/api/v1/reservations/get_my_schedule/21", null },
        { "/api/v1/themes/set_visitor", "id=21" },
        { "/api/v1/themes/set_booth_visitor", "id=21&booth_id=1&type=1" },
        { "/api/v1/themes/get-user-count/1", null },
    };

    /// <summary>
    /// Calls made by a server rather than a visitor. The block row names user 1999, not an account
    /// another test signs in with, so running it can't spoil those tests.
    /// </summary>
    public static TheoryData<string, string?> ServerCalls => new()
    {
        { "/api/v1/get_users_ids", null },
        { "/api/v1/themes/set-user-count/1", "user_number=3" },
        { "/api/v1/user/block/1999", string.Empty },
        { "/api/v1/insights/occupancy", "minute=2030-03-10T09%3A16%3A00Z&samples=60&cells=-20_0_5" },
    };

    [Theory]
    [MemberData(nameof(ClientCalls))]
    public async Task Client_calls_need_the_bearer_token_of_a_signed_in_user(string path, string? form)
    {
        var token = await backend.TokenOfAsync("amira@exhibition.test");

        // Sends the correct API key without a token, so the 401 shows that the key is no
        // substitute for a bearer token here.
        using var none = await SendAsync(path, form, bearer: null, apiKey: TokenBackendFixture.Key);
        using var wrong = await SendAsync(path, form, bearer: "not-a-token", apiKey: null);
        using var valid = await SendAsync(path, form, bearer: token, apiKey: null);

        Assert.Equal(HttpStatusCode.Unauthorized, none.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        Assert.Equal(HttpStatusCode.OK, valid.StatusCode);
    }

    [Theory]
    [MemberData(nameof(ServerCalls))]
    public async Task Server_calls_need_the_api_key(string path, string? form)
    {
        // An administrator's token is used so that the 401 below shows that even that role can't
        // replace the API key.
        var token = await backend.TokenOfAsync("admin@exhibition.test");

        using var none = await SendAsync(path, form, bearer: token, apiKey: null);
        // The right key with one extra character: a check that compared only the beginning would
        // let it through.
        using var wrong = await SendAsync(path, form, bearer: null, apiKey: TokenBackendFixture.Key + "x");
        using var valid = await SendAsync(path, form, bearer: null, apiKey: TokenBackendFixture.Key);

        Assert.Equal(HttpStatusCode.Unauthorized, none.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        Assert.Equal(HttpStatusCode.OK, valid.StatusCode);
    }

    /// <summary>
    /// The booth list is in neither data set because it accepts both kinds of credential.
    /// </summary>
    [Fact]
    public async Task The_booth_list_takes_a_visitor_s_bearer_token_or_the_floor_server_s_api_key()
    {
        var token = await backend.TokenOfAsync("amira@exhibition.test");

        using var none = await SendAsync("/api/v1/booth/", null, bearer: null, apiKey: null);
        using var wrongKey = await SendAsync("/api/v1/booth/", null, bearer: null, apiKey: TokenBackendFixture.Key + "x");
        // A bad token with a good key is still refused, so the key does not rescue a request whose
        // bearer token fails.
        using var wrongToken = await SendAsync("/api/v1/booth/", null, bearer: "not-a-token", apiKey: TokenBackendFixture.Key);
        using var asVisitor = await SendAsync("/api/v1/booth/", null, bearer: token, apiKey: null);
        using var asServer = await SendAsync("/api/v1/booth/", null, bearer: null, apiKey: TokenBackendFixture.Key);

        // The expected codes follow the order of the responses in the array: three refusals, then
        // the visitor and the server.
        Assert.Equal(
            [HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.OK, HttpStatusCode.OK],
            new[] { none, wrongKey, wrongToken, asVisitor, asServer }.Select(r => r.StatusCode));
    }

    [Fact]
    public async Task Sign_in_and_media_need_no_credentials_and_the_profile_needs_only_the_bearer()
    {
        // Signing in and fetching the picture send no credentials; the token from this sign-in is
        // then the only credential on the successful profile call.
        var user = await backend.LoginAsync("chen@exhibition.test", BackendOptions.DefaultDemoPassword);
        using var picture = await backend.Http.GetAsync("/storage/users/23.png");
        using var profileWithKeyOnly = await backend.GetAsync("/api/v1/profile", apiKey: TokenBackendFixture.Key);
        var profile = await backend.GetJsonAsync("/api/v1/profile", bearer: user.GetProperty("api_token").GetString());

        Assert.Equal(HttpStatusCode.OK, picture.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, profileWithKeyOnly.StatusCode);
        // Comparing the id shows that the profile belongs to the token's owner, not just that some
        // profile came back.
        Assert.Equal(23, profile.GetProperty("id").GetInt32());
    }

    /// <summary>
    /// The rows act for user 22, which is not the diego account. Its token is valid, so the refusal
    /// is 403 rather than the 401 given for a missing or unknown token.
    /// </summary>
    [Theory]
    [InlineData("/api/v1/user/character", "user_id=22&character_data=%7B%22gender%22%3A0%2C%22Hair%22%3A1%2C%22Face%22%3A1%2C%22FacialHair%22%3A1%2C%22Shirt%22%3A1%2C%22Pants%22%3A1%2C%22Shose%22%3A1%7D")]
    [InlineData("/api/v1/reservations/meeting_join", "user_id=22&room_reservation_id=1")]
    [InlineData("/api/v1/reservations/get_my_schedule/22", null)]
    [InlineData("/api/v1/themes/set_visitor", "id=22")]
    [InlineData("/api/v1/themes/set_booth_visitor", "id=22&booth_id=1&type=1")]
    public async Task A_visitor_acts_only_for_itself_and_an_administrator_for_anyone(string path, string? form)
    {
        var visitor = await backend.TokenOfAsync("diego@exhibition.test");
        var admin = await backend.TokenOfAsync("moderator@exhibition.test");

        using var asOther = await SendAsync(path, form, visitor, null);
        using var asAdmin = await SendAsync(path, form, admin, null);

        Assert.Equal(HttpStatusCode.Forbidden, asOther.StatusCode);
        Assert.Equal(HttpStatusCode.OK, asAdmin.StatusCode);
    }

    /// <summary>
    /// Blocks user 28, the hana account, for the rest of the class's run. No other test here signs
    /// in with it; one that did would depend on test order.
    /// </summary>
    [Fact]
    public async Task A_blocked_users_token_no_longer_opens_client_calls()
    {
        var token = await backend.TokenOfAsync("hana@exhibition.test");
        // The call must work first, or the later 403 would not prove that the block caused it.
        using (var before = await backend.GetAsync("/api/v1/booth/", bearer: token))
        {
            Assert.Equal(HttpStatusCode.OK, before.StatusCode);
        }

        using var block = await backend.PostEmptyAsync("/api/v1/user/block/28", apiKey: TokenBackendFixture.Key);
        using var after = await backend.GetAsync("/api/v1/booth/", bearer: token);

        Assert.Equal(HttpStatusCode.OK, block.StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, after.StatusCode);
    }

    /// <summary>
    /// Uses the token without signing in first, and expects it to belong to user 12.
    /// </summary>
    [Fact]
    public async Task The_mock_users_tokens_work_as_bearer_tokens()
    {
        var profile = await backend.GetJsonAsync("/api/v1/profile", bearer: "dev-mock-client-12-token");
        using var booths = await backend.GetAsync("/api/v1/booth/", bearer: "dev-mock-client-12-token");

        Assert.Equal(12, profile.GetProperty("id").GetInt32());
        Assert.Equal(HttpStatusCode.OK, booths.StatusCode);
    }

    /// <summary>
    /// Confirms that the server took the configured key before searching the output, since the
    /// absence of an unused key would prove nothing.
    /// </summary>
    [Fact]
    public void The_given_key_is_used_and_never_printed()
    {
        Assert.Equal(TokenBackendFixture.Key, backend.Server.ApiKey);
        // The server's output callback adds lines under this same lock, and a line added during
        // the search would break the enumeration.
        lock (backend.Output)
        {
            Assert.DoesNotContain(backend.Output, line => line.Contains(TokenBackendFixture.Key, StringComparison.Ordinal));
        }
    }

    private Task<HttpResponseMessage> SendAsync(string path, string? form, string? bearer, string? apiKey) => backend.SendAsync(path, form, bearer, apiKey);
}
