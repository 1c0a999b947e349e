/*
 * Tests who may enter a floor and what the server does with those it turns away. Clients come in
 * two ways: JoinAsync for the plain case, or AddClient, SignInAsync and Connect as separate steps
 * where a test must act in between. Results are read on both sides, from the client's refusal and
 * avatar and from the server's user count and connections.
 */
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Net;

namespace Exhibition.Integration.Tests;

/// <summary>Sign-in to a floor server against the development back end: the token proof and the user registry.</summary>
public sealed class SignInTests : IAsyncLifetime
{
    private FloorHarness floor = null!;

    public async Task InitializeAsync() => floor = await FloorHarness.StartAsync();

    public async Task DisposeAsync() => await floor.DisposeAsync();

    [Fact]
    public async Task A_visitor_with_its_own_token_is_accepted_counted_and_reported_to_the_back_end()
    {
        // Capturing starts before the join, or the answer logged during sign-in would be missed.
        using var log = Log.Capture();

        var client = await floor.JoinAsync(FloorHarness.VisitorEmail(0));

        Assert.True(log.Contains(LogLevel.Info, string.Format(Authenticator.AuthenticationResponse, "Success")));
        Assert.Equal(1, floor.Server.Manager.UserCount);
        // The report may come after the join has finished, so it is waited for, and only the fixed
        // start of the message is compared.
        Assert.True(await floor.RunUntilAsync(() => log.Messages(LogLevel.Debug).Any(m => m.StartsWith(Web.ServerWebRequestManager.UserCountUpdated, StringComparison.Ordinal))), "the count was not reported");
        Assert.Equal(FloorHarness.VisitorId(0), client.Avatar!.data!.userInfo.userID);
    }

    /// <summary>
    /// Each case spoils one field of a client that has signed in properly. In the last one visitor
    /// 1 keeps its own token but claims the id of visitor 5.
    /// </summary>
    public static TheoryData<string, Action<ClientNode>> ForgedSignIns => new()
    {
        { "no token", c => c.UserData.token = string.Empty },
        { "a token the back end does not know", c => c.UserData.token = "0123456789abcdef0123456789abcdef" },
        { "this token with another user's id", c => c.UserData.userID = FloorHarness.VisitorId(5) },
    };

    [Theory]
    [MemberData(nameof(ForgedSignIns))]
    public async Task A_sign_in_without_the_user_s_own_token_is_refused_and_closed_a_second_later(string label, Action<ClientNode> forge)
    {
        var client = floor.AddClient();
        // A genuine sign-in comes first so that the forged field is the only thing wrong, and the
        // forging must be done before Connect sends the data.
        await floor.SignInAsync(client, FloorHarness.VisitorEmail(1));
        forge(client);

        client.Manager.Connect();

        Assert.True(await floor.RunUntilAsync(() => client.Refused), label + ": not refused");
        Assert.True(await floor.RunUntilAsync(() => client.Splash.Requests.Count > 0), label + ": no way back to the splash scene");
        Assert.Equal(AvatarNetworkManager.ConnectionLostTitle, client.Splash.Requests[0].Title);
        Assert.False(client.HasAvatar);
        Assert.Equal(0, floor.Server.Manager.UserCount);
        // The client hears of the refusal before the server closes the connection. The limit of
        // 1.5 seconds leaves half a second over the delay in the test's name.
        Assert.True(await floor.RunUntilAsync(() => floor.Server.Manager.Server!.Connections.Count == 0, floor.FramesFor(1.5)), label + ": the refused connection stayed open");
    }

    [Fact]
    public async Task A_user_already_connected_is_refused_until_its_connection_ends_then_accepted_at_once()
    {
        var first = await floor.JoinAsync(FloorHarness.VisitorEmail(2));
        var second = floor.AddClient();
        await floor.SignInAsync(second, FloorHarness.VisitorEmail(2));

        second.Manager.Connect();
        Assert.True(await floor.RunUntilAsync(() => second.Refused), "the second connection of one user was accepted");
        // Refusing the second connection must not cost the first one its place.
        Assert.True(first.Manager.IsClientConnected);

        first.Manager.ManualDisconnect();
        // The server has to notice the departure before the third client tries, or that client
        // could still be refused as a duplicate.
        Assert.True(await floor.RunUntilAsync(() => floor.Server.Manager.UserCount == 0));
        var third = floor.AddClient();
        await floor.SignInAsync(third, FloorHarness.VisitorEmail(2));
        third.Manager.Connect();
        Assert.True(await floor.RunUntilAsync(() => third.Manager.IsClientConnected), "the freed user was not accepted");
    }

    [Fact]
    public async Task Two_users_signing_in_together_each_get_their_own_answer()
    {
        var a = floor.AddClient();
        var b = floor.AddClient();
        await floor.SignInAsync(a, FloorHarness.VisitorEmail(3));
        await floor.SignInAsync(b, FloorHarness.VisitorEmail(4));

        // No frames are run between the two calls, so the sign-ins overlap. Checking ids 3 and 4
        // on their own clients would show answers that had been swapped.
        a.Manager.Connect();
        b.Manager.Connect();

        Assert.True(await floor.RunUntilAsync(() => a.HasAvatar && b.HasAvatar));
        Assert.Equal(FloorHarness.VisitorId(3), a.Avatar!.data!.userInfo.userID);
        Assert.Equal(FloorHarness.VisitorId(4), b.Avatar!.data!.userInfo.userID);
        Assert.Equal(2, floor.Server.Manager.UserCount);
    }
}
