/*
 * Sends the same requests with different credentials and compares the status codes, to pin down
 * what stays protected when anonymous calls are allowed. Server operations depend on the API key
 * alone, while user operations accept a call without a token but hold a sent token to its owner.
 * The calls go through SendAsync, where a null bearer or key stands for a credential that isn't
 * sent.
 */
using System.Net;

namespace Exhibition.Backend.Tests;

/// <summary>With token checks off: server operations still need the key, and a token that is sent still counts.</summary>
public sealed class OpenAccessTests : IClassFixture<BackendFixture>
{
    private readonly BackendFixture backend;

    public OpenAccessTests(BackendFixture backend)
    {
        this.backend = backend;
    }

    /// <summary>
    /// The paths and forms come from AccessRulesTests, so a server call added there is tested here
    /// too.
    /// </summary>
    [Theory]
    [MemberData(nameof(AccessRulesTests.ServerCalls), MemberType = typeof(AccessRulesTests))]
    public async Task Server_calls_need_the_api_key_even_with_token_checks_off(string path, string? form)
    {
        var admin = await backend.TokenOfAsync("admin@exhibition.test");

        using var none = await SendAsync(path, form, bearer: null, apiKey: null);
        // Even an administrator's token doesn't replace the key.
        using var adminToken = await SendAsync(path, form, bearer: admin, apiKey: null);
        using var wrong = await SendAsync(path, form, bearer: null, apiKey: backend.Server.ApiKey + "x");
        // The valid call goes last, so the refused ones are answered before the operation has been
        // carried out once.
        using var valid = await SendAsync(path, form, bearer: null, apiKey: backend.Server.ApiKey);

        Assert.Equal(
            [HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.OK],
            new[] { none, adminToken, wrong, valid }.Select(r => r.StatusCode));
    }

    [Fact]
    public async Task Without_a_key_nobody_blocks_a_user_or_marks_a_floor_full()
    {
        using var block = await SendAsync("/api/v1/user/block/30", string.Empty, bearer: null, apiKey: null);
        using var full = await SendAsync("/api/v1/themes/set-user-count/1", "user_number=100000", bearer: null, apiKey: null);

        // The status codes alone don't prove that nothing changed. The floor must still report
        // itself available after the refused count of 100000, and user 30 must still be able to
        // log in after the refused block.
        Assert.Equal((HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized), (block.StatusCode, full.StatusCode));
        Assert.Equal("available", (await backend.GetJsonAsync("/api/v1/themes/get-user-count/1")).GetProperty("message").GetString());
        var julia = await backend.LoginAsync("julia@exhibition.test", BackendOptions.DefaultDemoPassword);
        Assert.Equal(30, julia.GetProperty("id").GetInt32());
    }

    /// <summary>
    /// The {0} marks where the user id goes: in the path for the schedule, in the form for the
    /// other two.
    /// </summary>
    [Theory]
    [InlineData("/api/v1/reservations/get_my_schedule/{0}", null)]
    [InlineData("/api/v1/themes/set_visitor", "id={0}")]
    [InlineData("/api/v1/reservations/meeting_join", "user_id={0}&room_reservation_id=1")]
    public async Task A_sent_token_acts_only_for_its_owner(string pathFormat, string? formFormat)
    {
        var diego = await backend.TokenOfAsync("diego@exhibition.test");
        string Path(int id) => string.Format(System.Globalization.CultureInfo.InvariantCulture, pathFormat, id);
        string? Form(int id) => formFormat is null ? null : string.Format(System.Globalization.CultureInfo.InvariantCulture, formFormat, id);

        // User 22 is asked for three times with different credentials; only the call for user 24
        // matches Diego's own token.
        using var anonymous = await SendAsync(Path(22), Form(22), bearer: null, apiKey: null);
        using var own = await SendAsync(Path(24), Form(24), bearer: diego, apiKey: null);
        using var other = await SendAsync(Path(22), Form(22), bearer: diego, apiKey: null);
        // A token that isn't recognised gives Unauthorized, although the same request without a
        // token succeeds: a bad token isn't treated as a missing one.
        using var unknown = await SendAsync(Path(22), Form(22), bearer: "not-a-token", apiKey: null);

        Assert.Equal(
            [HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.Forbidden, HttpStatusCode.Unauthorized],
            new[] { anonymous, own, other, unknown }.Select(r => r.StatusCode));
    }

    private Task<HttpResponseMessage> SendAsync(string path, string? form, string? bearer, string? apiKey) => backend.SendAsync(path, form, bearer, apiKey);
}
