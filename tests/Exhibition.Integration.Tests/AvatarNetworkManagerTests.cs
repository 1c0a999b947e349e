/*
 * Runs a real floor server with its back end and several clients in one process, and checks what
 * the network manager does as users come, go or are refused. A typical test adds a client, signs
 * it in, connects it, and then runs frames until a condition holds, because messages need frames
 * to travel. JoinAsync does all of this in one call; tests that must act between the steps do them
 * singly. Results are read on the server, on the client, and from the scene requests that the
 * client's Splash records.
 */
using System.Numerics;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Net;
using Exhibition.Stage;

namespace Exhibition.Integration.Tests;

/// <summary>The network manager on a floor server and its clients: spawning, roles, and the ways back to the splash scene.</summary>
public sealed class AvatarNetworkManagerTests : IAsyncLifetime
{
    private FloorHarness floor = null!;

    /// <summary>
    /// xUnit awaits this before each test on a new instance, so every test has its own floor and
    /// user count.
    /// </summary>
    public async Task InitializeAsync() => floor = await FloorHarness.StartAsync();

    public async Task DisposeAsync() => await floor.DisposeAsync();

    [Fact]
    public async Task Visitors_take_the_start_points_in_turn_within_the_spread_at_the_point_s_height_and_facing()
    {
        var hall = floor.Server.Resolve<HallLayout>();
        var points = hall.startPoints;
        var joined = new List<int>();
        // One visitor more than there are points, so the last one has to wrap round to the first
        // point.
        for (var i = 0; i < points.Length + 1; i++)
        {
            await floor.JoinAsync(FloorHarness.VisitorEmail(i));
            joined.Add(FloorHarness.VisitorId(i));
        }

        for (var i = 0; i < joined.Count; i++)
        {
            var avatar = floor.Server.AvatarOf(joined[i])!;
            // Joining one after another fixes the order: with 3 points, visitor 3 is expected at
            // point 3 % 3 = 0.
            var point = points[i % points.Length];
            var position = avatar.Transform.Position;
            var start = point.position.ToVector3();
            // Height is checked apart from distance, because the spread alone would also allow a
            // visitor above or below the point.
            Assert.Equal(start.Y, position.Y, 3);
            Assert.True(Vector3.Distance(start, position) <= AvatarNetworkManager.SpawnSpread + 1e-3, "visitor " + i + " stands " + Vector3.Distance(start, position) + " from its point");
            Assert.Equal(point.facing, Engine.Objects.Rotations.Yaw(avatar.Transform.Rotation), 1);
        }
    }

    [Fact]
    public async Task After_a_burst_of_connects_and_a_disconnect_the_back_end_holds_the_server_s_count()
    {
        var joined = new List<ClientNode>();
        // Signing in is finished for all four beforehand, so that the connects below follow each
        // other with no frames between them.
        for (var i = 0; i < 4; i++)
        {
            var client = floor.AddClient();
            await floor.SignInAsync(client, FloorHarness.VisitorEmail(i));
            joined.Add(client);
        }

        joined.ForEach(c => c.Manager.Connect());
        Assert.True(await floor.RunUntilAsync(() => joined.All(c => c.HasAvatar)));
        joined[0].Manager.ManualDisconnect();
        Assert.True(await floor.RunUntilAsync(() => floor.Server.Manager.UserCount == 3));
        // The count is reported only after it has settled, so the delay must pass before the back
        // end is asked.
        await floor.RunFramesAsync(floor.FramesFor(AvatarNetworkManager.UserCountSettleDelay));

        // Reports may overtake each other; whatever order they arrived in, the back end settles on the count.
        var reported = -1;
        // Asks up to 20 times. The starting value -1 can't be a real count, so at least one answer
        // is fetched.
        for (var attempt = 0; attempt < 20 && reported != 3; attempt++)
        {
            Web.GetUserModel? answer = null;
            joined[1].Web.GetUserCount(FloorHarness.Floor, a => answer = a);
            Assert.True(await floor.RunUntilAsync(() => answer is not null));
            reported = answer!.count;
        }

        Assert.Equal(3, reported);
    }

    [Fact]
    public async Task A_visitor_seen_before_on_this_server_is_spawned_one_second_after_its_record()
    {
        var first = await floor.JoinAsync(FloorHarness.VisitorEmail(0));
        first.Manager.ManualDisconnect();
        // The server must have dropped the first visit before the second starts, or the old avatar
        // could be taken for the new one.
        Assert.True(await floor.RunUntilAsync(() => floor.Server.Manager.UserCount == 0));

        // Capturing starts after the first visit, so the log line awaited below can only come from
        // the second.
        using var log = Log.Capture();
        var again = floor.AddClient();
        await floor.SignInAsync(again, FloorHarness.VisitorEmail(0));
        again.Manager.Connect();
        Assert.True(await floor.RunUntilAsync(() => log.Contains(LogLevel.Debug, AvatarNetworkManager.OnLoadingSceneDone)));
        // Both times are read from the server world's clock, which makes the wait independent of
        // how fast the test machine runs.
        var recordSent = floor.Server.World.Clock.Time;
        Assert.True(await floor.RunUntilAsync(() => floor.Server.AvatarOf(FloorHarness.VisitorId(0)) is not null));
        var waited = floor.Server.World.Clock.Time - recordSent;

        // The margins absorb the frames between an event and the check that notices it. For a
        // delay of 1 s the range is 0.9 to 1.5 s.
        Assert.InRange(waited, AvatarNetworkManager.ReconnectSpawnDelay - 0.1, AvatarNetworkManager.ReconnectSpawnDelay + 0.5);
        Assert.True(await floor.RunUntilAsync(() => again.HasAvatar));
    }

    [Fact]
    public async Task Booth_assistants_stand_at_their_own_booths_and_one_coming_back_is_placed_a_second_after_its_record()
    {
        var booths = Backend.Seeding.DemoPlan.Floor(FloorHarness.Floor).Booths.Take(2).ToList();
        foreach (var booth in booths)
        {
            await floor.JoinAsync(AssistantEmail(booth.Location));
        }

        var repo = floor.Server.Resolve<BoothRepo>();
        foreach (var booth in booths)
        {
            // Booths are keyed by type and place in one number: type 1, place 3 has the key
            // TypeFactor + 3.
            var place = repo.booths[((int)booth.Type * BoothTypes.TypeFactor) + booth.Place].AgentPosition!;
            var avatar = floor.Server.AvatarOf(booth.AssistantId)!;
            Assert.True(Vector3.Distance(place.Position, avatar.Transform.Position) < 1e-3f);
            // For unit vectors a dot product above 0.999 means less than about 2.6 degrees apart.
            Assert.True(Vector3.Dot(place.Forward, avatar.Transform.Forward) > 0.999f);
            // The repository must hold the very avatar that was spawned, not merely one for the
            // same user.
            Assert.Same(avatar, floor.Server.Resolve<AssistantRepo>().GetProfile(booth.AssistantId)!.avatarNetwork);
        }

        // The assistants joined in booth order, so the first client belongs to booths[0].
        var first = floor.Clients[0];
        first.Manager.ManualDisconnect();
        Assert.True(await floor.RunUntilAsync(() => floor.Server.AvatarOf(booths[0].AssistantId) is null));
        using var log = Log.Capture();
        var again = floor.AddClient();
        await floor.SignInAsync(again, AssistantEmail(booths[0].Location));
        again.Manager.Connect();
        Assert.True(await floor.RunUntilAsync(() => log.Contains(LogLevel.Debug, AvatarNetworkManager.OnLoadingSceneDone)));
        var recordSent = floor.Server.World.Clock.Time;
        Assert.True(await floor.RunUntilAsync(() => floor.Server.AvatarOf(booths[0].AssistantId) is not null));
        Assert.InRange(floor.Server.World.Clock.Time - recordSent, AvatarNetworkManager.ReconnectSpawnDelay - 0.1, AvatarNetworkManager.ReconnectSpawnDelay + 0.5);
    }

    [Fact]
    public async Task An_administrator_in_an_admin_build_is_verified_and_its_token_is_never_replicated()
    {
        // Joins first, so that there is another client to which the administrator's record is
        // replicated.
        var watcher = await floor.JoinAsync(FloorHarness.VisitorEmail(0));

        var admin = await floor.JoinAsync(FloorHarness.AdminEmail, BuildType.Admin);

        var onServer = floor.Server.AvatarOf(FloorHarness.AdminId)!;
        Assert.True(onServer.IsVerifiedAdministrator);
        Assert.Equal((int)ClientType.Admin, onServer.data!.userInfo.roleID);
        // The token has served its purpose once the administrator is verified; the server's record
        // no longer holds it, so replication can't pass it on.
        Assert.Null(onServer.data.userInfo.apiToken);
        // Waits for the copy to exist, since its record is what the next check reads.
        Assert.True(await floor.RunUntilAsync(() => watcher.CopyOf(FloorHarness.AdminId) is not null));
        Assert.Null(watcher.CopyOf(FloorHarness.AdminId)!.data!.userInfo.apiToken);
        Assert.Null(admin.Avatar!.data!.userInfo.apiToken);
    }

    [Fact]
    public async Task An_administrator_in_a_client_build_joins_as_a_visitor_without_its_token()
    {
        var admin = await floor.JoinAsync(FloorHarness.AdminEmail, BuildType.Client);

        // The account is the same as in the admin build test; only the build type differs, and it
        // decides the role.
        var onServer = floor.Server.AvatarOf(FloorHarness.AdminId)!;
        Assert.False(onServer.IsVerifiedAdministrator);
        Assert.Equal((int)ClientType.Client, onServer.data!.userInfo.roleID);
        Assert.Null(onServer.data.userInfo.apiToken);
        // The client's own record is lowered too, so both ends agree on the visitor role.
        Assert.Equal((int)ClientType.Client, admin.UserData.userInfo.roleID);
    }

    /// <summary>
    /// Pairs a label for the failure message with a change to the client's record. The change is
    /// made between sign-in and Connect, so the sign-in is genuine and only the record sent to the
    /// floor server is false.
    /// </summary>
    public static TheoryData<string, Action<UserData>> BadRecords => new()
    {
        { "a visitor claiming the administrator role", u => u.userInfo.roleID = (int)ClientType.Admin },
        { "an administrator record without its token", u => { u.userInfo.roleID = (int)ClientType.Admin; u.userInfo.apiToken = null; } },
        { "a record for another user", u => u.userInfo.userID = FloorHarness.VisitorId(6) },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public async Task A_record_the_server_cannot_accept_closes_the_connection_without_an_avatar(string label, Action<UserData> forge)
    {
        // A client build ends up with the visitor role in its own record, as the test above shows,
        // so the forged administrator role needs an admin build.
        var client = floor.AddClient(BuildType.Admin);
        await floor.SignInAsync(client, FloorHarness.VisitorEmail(1));
        forge(client.UserData);

        client.Manager.Connect();

        // The client's request for the splash scene serves as the sign that its connection was
        // closed.
        Assert.True(await floor.RunUntilAsync(() => client.Splash.Requests.Count > 0), label + ": the connection stayed open");
        Assert.Empty(floor.Server.Avatars);
        Assert.False(client.HasAvatar);
    }

    [Fact]
    public async Task A_lost_connection_returns_to_the_splash_scene_with_the_connection_lost_error()
    {
        var client = await floor.JoinAsync(FloorHarness.VisitorEmail(0));

        // The server drops the connection, so the client has no disconnect of its own to explain
        // the loss. Single holds because just one client has joined.
        floor.Server.Manager.Server!.Connections.Values.Single().Disconnect();

        Assert.True(await floor.RunUntilAsync(() => client.Splash.Requests.Count > 0));
        Assert.Equal((SplashCommand.DisplayError, AvatarNetworkManager.ConnectionLostTitle, AvatarNetworkManager.ConnectionLostMessage), client.Splash.Requests.Single());
        Assert.True(await floor.RunUntilAsync(() => floor.Server.Manager.UserCount == 0));
    }

    [Theory]
    [InlineData(true, SplashCommand.DisplayError, AvatarNetworkManager.TimeOutTitle)]
    [InlineData(false, SplashCommand.GoToNextScene, "")]
    public async Task Disconnect_goes_to_the_splash_scene_with_the_time_out_error_only_after_inactivity(bool inactivity, SplashCommand command, string title)
    {
        var client = await floor.JoinAsync(FloorHarness.VisitorEmail(0));

        client.Manager.Disconnect(inactivity);

        Assert.True(await floor.RunUntilAsync(() => client.Splash.Requests.Count > 0));
        // Ten more frames give a second request time to appear. The closing connection must not
        // add a connection-lost error to the request already made.
        await floor.RunFramesAsync(10);
        var request = Assert.Single(client.Splash.Requests);
        Assert.Equal(command, request.Command);
        Assert.Equal(title, request.Title);
        Assert.Equal(Scenes.Splash, client.World.Scenes.ActiveScene?.Name);
    }

    [Fact]
    public async Task Disconnect_while_not_connected_and_a_manual_disconnect_change_no_scene()
    {
        // Never signed in or connected, so Disconnect finds nothing to close.
        var idle = floor.AddClient();
        idle.Manager.Disconnect(inactivity: false);
        var client = await floor.JoinAsync(FloorHarness.VisitorEmail(0));

        client.Manager.ManualDisconnect();
        // Waits 1.5 s so that a late scene change would show, and so that the manual disconnect
        // flag has been cleared again.
        await floor.RunFramesAsync(floor.FramesFor(1.5));

        Assert.Empty(idle.Splash.Requests);
        Assert.Empty(client.Splash.Requests);
        Assert.False(client.Manager.IsManualDisconnect);
        Assert.Equal(Scenes.Stage01, client.World.Scenes.ActiveScene?.Name);
    }

    [Fact]
    public async Task Changing_floor_stops_the_client_quietly_and_keeps_the_transport_for_an_unknown_kind()
    {
        var client = await floor.JoinAsync(FloorHarness.VisitorEmail(0));
        var transport = client.Manager.ActiveTransport;
        // The value 5 stands for a transport kind the manager doesn't know. It must keep its
        // present transport and still take over the address, connection limit and tick rate.
        var next = new NetworkSettings { ip = "10.0.0.2", tranporter = (TranporterType)5, maxConnections = 7, serverTickRate = 12 };

        client.Manager.ChangeFloor(next);
        await floor.RunFramesAsync(5);

        Assert.False(client.Manager.IsClientActive);
        // A floor change is intended, so the client stopping must not be treated as a lost
        // connection.
        Assert.Empty(client.Splash.Requests);
        Assert.Same(transport, client.Manager.ActiveTransport);
        Assert.Equal("10.0.0.2", client.Manager.networkAddress);
        Assert.Equal(7, client.Manager.maxConnections);
        Assert.Equal(12, client.Manager.serverTickRate);
    }

    /// <summary>
    /// Assistants' accounts are numbered by booth location, not by their order on the floor.
    /// </summary>
    private static string AssistantEmail(int location) => Backend.Seeding.DemoPlan.Email("assistant-" + location);
}
