/*
 * Checks what moderation calls do to the clients on a floor. Each test starts its own
 * FloorHarness, joins a sender and a target, and calls methods on the sender's own avatar. A kick
 * names its target by the sender's copy of the target's avatar, so the tests wait for that copy
 * before they act. The outcome is then read on the receiving side: a message event, a splash
 * request or a lost connection.
 */
using Exhibition.Config;
using Exhibition.Net;

namespace Exhibition.Integration.Tests;

/// <summary>Moderation end to end: an administrator's broadcast and kicks, with the token and the verified role.</summary>
public sealed class ServerGmClientTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xunit awaits before the test runs.
    /// </summary>
    private FloorHarness floor = null!;

    public async Task InitializeAsync() => floor = await FloorHarness.StartAsync();

    public async Task DisposeAsync() => await floor.DisposeAsync();

    [Fact]
    public async Task An_admin_message_reaches_every_client_including_the_sender()
    {
        var visitor = await floor.JoinAsync(FloorHarness.VisitorEmail(0));
        var admin = await floor.JoinAsync(FloorHarness.AdminEmail, BuildType.Admin);
        var received = new List<string>();
        // The visitor hears the message through its own copy of the administrator's avatar, so
        // that copy must exist before a handler can be attached.
        Assert.True(await floor.RunUntilAsync(() => visitor.CopyOf(FloorHarness.AdminId) is not null));
        visitor.CopyOf(FloorHarness.AdminId)!.AdminMessageShown += m => received.Add("visitor: " + m);
        admin.Avatar!.AdminMessageShown += m => received.Add("admin: " + m);

        admin.Avatar.ShowAdminMessageClient(FloorHarness.ModerationToken, "The hall closes at six.");

        Assert.True(await floor.RunUntilAsync(() => received.Count == 2));
        // The two clients may be reached in either order, so the list is sorted before comparing:
        // "admin" comes before "visitor".
        Assert.Equal(["admin: The hall closes at six.", "visitor: The hall closes at six."], received.Order());
    }

    [Fact]
    public async Task A_soft_kick_disconnects_the_user_who_can_sign_in_again_at_once()
    {
        var visitor = await floor.JoinAsync(FloorHarness.VisitorEmail(0));
        var admin = await floor.JoinAsync(FloorHarness.AdminEmail, BuildType.Admin);
        Assert.True(await floor.RunUntilAsync(() => admin.CopyOf(FloorHarness.VisitorId(0)) is not null));

        admin.Avatar!.DisconnectUser(FloorHarness.ModerationToken, permanent: false, admin.CopyOf(FloorHarness.VisitorId(0))!);

        // A request for the splash scene is the sign that the visitor has lost its connection.
        Assert.True(await floor.RunUntilAsync(() => visitor.Splash.Requests.Count > 0), "the visitor was not disconnected");
        var back = await floor.JoinAsync(FloorHarness.VisitorEmail(0));
        Assert.True(back.HasAvatar);
    }

    [Fact]
    public async Task A_permanent_kick_blocks_the_user_at_the_back_end_so_it_cannot_sign_in_again()
    {
        var visitor = await floor.JoinAsync(FloorHarness.VisitorEmail(0));
        // Kept from before the kick, so that the later attempt carries a token that had been good.
        var token = visitor.UserData.token;
        var admin = await floor.JoinAsync(FloorHarness.AdminEmail, BuildType.Admin);
        Assert.True(await floor.RunUntilAsync(() => admin.CopyOf(FloorHarness.VisitorId(0)) is not null));

        admin.Avatar!.DisconnectUser(FloorHarness.ModerationToken, permanent: true, admin.CopyOf(FloorHarness.VisitorId(0))!);
        Assert.True(await floor.RunUntilAsync(() => visitor.Splash.Requests.Count > 0), "the visitor was not disconnected");

        // The floor server refuses the blocked user's token even though its id is known and free.
        var again = floor.AddClient();
        // User and token are filled in by hand instead of through a new sign-in at the back end,
        // so that it is the floor server's own answer that gets tested.
        again.UserData.SetUser(visitor.UserData.userInfo);
        again.UserData.token = token;
        again.Manager.Connect();
        Assert.True(await floor.RunUntilAsync(() => again.Refused, floor.FramesFor(10)), "the blocked user was let in");
    }

    /// <summary>
    /// Each case breaks one of the two conditions and keeps the other; the flag says whether the
    /// sender is the administrator.
    /// </summary>
    public static TheoryData<string, bool> RefusedKicks => new()
    {
        { "wrong token from the administrator", true },
        { "right token from a visitor", false },
    };

    [Theory]
    [MemberData(nameof(RefusedKicks))]
    public async Task A_kick_without_the_token_or_from_an_unverified_avatar_does_nothing(string label, bool fromAdministrator)
    {
        var target = await floor.JoinAsync(FloorHarness.VisitorEmail(0));
        // The visitor gets the admin build too, so the second case shows that neither the build
        // nor the right token is enough without the role.
        var sender = fromAdministrator
            ? await floor.JoinAsync(FloorHarness.AdminEmail, BuildType.Admin)
            : await floor.JoinAsync(FloorHarness.VisitorEmail(1), BuildType.Admin);
        Assert.True(await floor.RunUntilAsync(() => sender.CopyOf(FloorHarness.VisitorId(0)) is not null));
        var token = fromAdministrator ? "wrongtoken0123456789abcde" : FloorHarness.ModerationToken;

        sender.Avatar!.DisconnectUser(token, permanent: false, sender.CopyOf(FloorHarness.VisitorId(0))!);
        sender.Avatar.ShowAdminMessageClient(token, "spoofed");
        var heard = false;
        target.Avatar!.AdminMessageShown += _ => heard = true;
        // Something that should not happen cannot be waited for, so a second's worth of frames
        // runs before the checks.
        await floor.RunFramesAsync(floor.FramesFor(1));

        Assert.True(target.Manager.IsClientConnected, label + ": the target was disconnected");
        Assert.False(heard, label + ": the message was broadcast");
    }
}
