/*
 * Checks the mock of the web client used by the server: the list of all users, the profile looked
 * up by token, and the calls that have no effect. The manager schedules its answers on the agent
 * of MockWorld, so nothing arrives until a test advances that world with Run.
 */
using Exhibition.Web;

namespace Exhibition.Tests.Web;

public sealed class MockServerWebRequestManagerTests
{
    private readonly MockWorld mock = new();
    private readonly MockServerWebRequestManager web;

    public MockServerWebRequestManagerTests()
    {
        // The manager must use the agent of the same world that Run steps, or its delays would
        // never elapse.
        web = new MockServerWebRequestManager(mock.Agent, mock.DataBase);
    }

    [Fact]
    public void All_users_come_after_three_seconds_clients_first_then_assistants_and_no_administrators()
    {
        List<ServerUserData>? users = null;

        web.RequestAllUsers(u => users = u);
        // A null callback is allowed and must not disturb the answer to the first request.
        web.RequestAllUsers(null);
        mock.Run(2.9);
        Assert.Null(users);
        mock.Run(0.2);

        // Ann and Asa share the id 12 and both stay in the list, so users are not merged by id.
        Assert.Equal([(12, "Ann"), (2, "Ben"), (12, "Asa")], users!.Select(u => (u.id, u.name)));
    }

    /// <summary>
    /// Tokens are compared with regard to case. An unknown or empty token still gets one answer, a
    /// null profile, which the assertion reads as a pair of nulls.
    /// </summary>
    [Theory]
    [InlineData("tok-ben", 2, "Ben")]
    [InlineData("tok-asa", 12, "Asa")]
    [InlineData("tok-root", 30, "Root")]
    [InlineData("TOK-BEN", null, null)]
    [InlineData("unknown", null, null)]
    [InlineData("", null, null)]
    public void A_profile_is_the_mock_user_whose_token_matches_and_always_comes_once(string token, int? id, string? name)
    {
        var profiles = new List<UserProfile?>();

        web.RequestUserProfile(token, profiles.Add);
        mock.Run(1);

        var profile = Assert.Single(profiles);
        Assert.Equal((id, name), (profile?.id, profile?.name));
    }

    [Fact]
    public void A_profile_carries_the_users_record()
    {
        UserProfile? profile = null;

        web.RequestUserProfile("tok-asa", p => profile = p);
        mock.Run(1);

        // The assistant's record has no hide_info key, so that field is 0, as is is_blocked.
        Assert.Equal((3, "Acme", "tok-asa", 0, 0), (profile!.role_id, profile.company, profile.api_token, profile.hide_info, profile.is_blocked));
    }

    [Fact]
    public void Blocking_and_counting_do_nothing()
    {
        web.BlockUser(2);
        web.SetUserCount(3);
        mock.Run(5, 0.5f);

        Assert.Equal(0, mock.Agent.RunningCount);
    }
}
