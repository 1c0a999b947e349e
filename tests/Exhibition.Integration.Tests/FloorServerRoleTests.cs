/*
 * Checks the floor server where its state and a visitor's meet badly: a sign-in before the hall is
 * live, a stale count in the back end, a forged user record, and sockets that never sign in. Each
 * test starts its own FloorHarness and shapes it through the start hooks, for example with
 * HallGate as an additional stage builder or with a lower connection limit. The private helpers
 * speak HTTP to the back end directly, so counts are checked where they are stored and not as the
 * server remembers them.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.WebSockets;
using System.Numerics;
using System.Text.Json;
using Autofac;
using Exhibition.Config;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Scenes;
using Exhibition.Net;
using Exhibition.Stage;

namespace Exhibition.Integration.Tests;

/// <summary>The floor server as visitors meet it at its edges: while its hall loads, idle sockets, forged records, a restart.</summary>
public sealed class FloorServerRoleTests
{
    [Fact]
    public async Task A_visitor_who_signs_in_while_the_hall_loads_waits_for_it_and_is_seen_by_a_later_visitor()
    {
        var gate = new HallGate();
        // waitForHall must be false here: the gate keeps the hall loading, so waiting for
        // IsServing would run into the start limit.
        await using var floor = await FloorHarness.StartAsync(waitForHall: false, serverContainer: b => b.RegisterInstance(gate).As<IStageBuilder>());
        var early = floor.AddClient();
        await floor.SignInAsync(early, FloorHarness.VisitorEmail(0));
        Assert.False(floor.Server.IsServing);

        early.Manager.Connect();
        Assert.True(await floor.RunUntilAsync(() => floor.Server.Resolve<Authenticator>().HeldCount == 1), "the early sign-in was not held");
        // 30 frames are one second in which an avatar could wrongly be spawned; checking at once
        // would miss that.
        await floor.RunFramesAsync(30);
        Assert.Empty(floor.Server.Avatars);

        gate.Open = true;
        Assert.True(await floor.RunUntilAsync(() => early.HasAvatar), "the early visitor got no avatar once the hall was live");
        var later = await floor.JoinAsync(FloorHarness.VisitorEmail(1));

        Assert.True(await floor.RunUntilAsync(() => later.CopyOf(FloorHarness.VisitorId(0)) is not null), "the later visitor does not see the early one");
        // The avatar may stand up to SpawnSpread away from the first start point; the extra 0.001
        // absorbs floating-point rounding.
        var start = floor.Server.Resolve<HallLayout>().startPoints[0].position.ToVector3();
        var position = floor.Server.AvatarOf(FloorHarness.VisitorId(0))!.Transform.Position;
        Assert.True(Vector3.Distance(start, position) <= AvatarNetworkManager.SpawnSpread + 1e-3, "the early visitor stands at " + position);
    }

    [Fact]
    public async Task A_starting_server_reports_its_count_at_once_so_a_count_left_from_before_a_restart_is_gone()
    {
        // The count of 20 is stored before the server starts and nobody joins, so only the
        // server's own report can bring it down to 0.
        await using var floor = await FloorHarness.StartAsync(waitForHall: false, beforeServer: backend => SetCountAsync(backend, 20));

        using var http = new HttpClient { BaseAddress = new Uri(floor.Backend.BaseAddress) };
        var token = await TokenAsync(http, FloorHarness.VisitorEmail(0));
        // Starting at -1 gets the loop going and cannot be taken for a reported 0. 100 rounds of 3
        // frames allow 10 s of harness time.
        var count = -1;
        for (var attempt = 0; attempt < 100 && count != 0; attempt++)
        {
            await floor.RunFramesAsync(3);
            count = await CountAsync(http, token);
        }

        Assert.Equal(0, count);
    }

    /// <summary>
    /// Each row holds a label for the failure message, the index of the visitor who forges, and the
    /// change made to that client's own record after signing in.
    /// </summary>
    public static TheoryData<string, int, Action<App.UserInfo>> ForgedRecords => new()
    {
        { "another user's name", 0, u => u.name = "Nour Admin" },
        { "a private user's contact details shown", 1, u => { u.isPrivateUser = false; u.company = "Fake Corp"; u.email = "fake@example.test"; } },
        { "a made-up picture and guest flag", 0, u => { u.imageUrl = "https://elsewhere.example/face.png"; u.isGuest = true; } },
    };

    [Theory]
    [MemberData(nameof(ForgedRecords))]
    public async Task What_others_see_of_a_visitor_is_the_back_end_s_profile_not_its_claims(string label, int visitor, Action<App.UserInfo> forge)
    {
        await using var floor = await FloorHarness.StartAsync();
        // Visitor 3 is none of the forging visitors in the rows, and joins first so that it is
        // present when the forged record arrives.
        var observer = await floor.JoinAsync(FloorHarness.VisitorEmail(3));
        var forger = floor.AddClient();
        await floor.SignInAsync(forger, FloorHarness.VisitorEmail(visitor));
        // Copied before forging, so the expected values cannot change with the record. It goes
        // through ToNetworkUserData because the comparison is with what an honest client would
        // have sent.
        var honest = Clone(forger.UserData.ToNetworkUserData().userInfo);
        // The change falls between sign-in and connecting: the back end has answered with the true
        // profile, and the client then connects with the altered one.
        forge(forger.UserData.userInfo);

        forger.Manager.Connect();
        Assert.True(await floor.RunUntilAsync(() => observer.CopyOf(FloorHarness.VisitorId(visitor))?.data is not null), label);

        // Compared as tuples, so a failure shows the profile fields side by side. The user id,
        // token and role are not part of the comparison.
        var seen = observer.CopyOf(FloorHarness.VisitorId(visitor))!.data!.userInfo;
        Assert.Equal(
            (honest.name, honest.imageUrl, honest.isPrivateUser, honest.isGuest, honest.company, honest.email, honest.Phone, honest.position),
            (seen.name, seen.imageUrl, seen.isPrivateUser, seen.isGuest, seen.company, seen.email, seen.Phone, seen.position));
    }

    [Fact]
    public async Task Idle_sockets_never_fill_the_server_a_visitor_still_gets_in_and_they_are_closed_at_the_sign_in_deadline()
    {
        // The 20 idle sockets opened below equal maxConnections exactly, so the visitor gets in
        // only if sockets that have not signed in do not use up the places.
        await using var floor = await FloorHarness.StartAsync(TranporterType.WebSocket, configureServer: assets =>
        {
            assets.ProjectRuntimeSetting.networkSetting.maxConnections = 20;
            assets.ProjectRuntimeSetting.networkSetting.signInTimeout = 3;
        });
        var idle = new List<ClientWebSocket>();
        try
        {
            for (var i = 0; i < 20; i++)
            {
                var socket = new ClientWebSocket();
                // Listed before connecting, so the finally block also disposes a socket whose
                // connection attempt throws.
                idle.Add(socket);
                // Awaited without running frames, so the server has to complete the handshake
                // outside its frame loop.
                await socket.ConnectAsync(new Uri("ws://127.0.0.1:" + floor.Server.Manager.ServerPort + "/"), CancellationToken.None);
            }

            // A few frames let the server take in the waiting sockets before the visitor competes
            // with them.
            await floor.RunFramesAsync(5);
            var visitor = await floor.JoinAsync(FloorHarness.VisitorEmail(0));

            Assert.True(visitor.HasAvatar);
            // The one remaining connection is the visitor's. Ten seconds of frames leave room
            // beyond the sign-in timeout of 3.
            Assert.True(await floor.RunUntilAsync(() => floor.Server.Manager.Server!.Connections.Count == 1, floor.FramesFor(10)), "idle sockets outlived the deadline");
            Assert.True(visitor.Manager.IsClientConnected);
        }
        finally
        {
            idle.ForEach(s => s.Dispose());
        }
    }

    /// <summary>
    /// Copies field by field through the constructor; a field added to UserInfo has to be added
    /// here too, or the copy loses it.
    /// </summary>
    private static App.UserInfo Clone(App.UserInfo info) =>
        new(info.userID, info.name, info.email, info.imageUrl, info.company, info.Phone, info.position, info.apiToken, info.roleID, info.isPrivateUser, info.isGuest);

    /// <summary>
    /// Stores a count for the floor using the back end's API key. The status is asserted because a
    /// refused request would leave no stale count, and the restart test would then prove nothing.
    /// </summary>
    private static async Task SetCountAsync(Backend.BackendServer backend, int count)
    {
        using var http = new HttpClient { BaseAddress = new Uri(backend.BaseAddress) };
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/v1/themes/set-user-count/" + FloorHarness.Floor)
        {
            Content = new FormUrlEncodedContent([KeyValuePair.Create("user_number", count.ToString(System.Globalization.CultureInfo.InvariantCulture))]),
        };
        request.Headers.Add("x-api-key", backend.ApiKey);
        using var response = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    /// <summary>
    /// Signs in over plain HTTP, without a client in the harness, so that fetching the token adds
    /// no visitor to the floor.
    /// </summary>
    private static async Task<string> TokenAsync(HttpClient http, string email)
    {
        using var response = await http.PostAsync("/api/v1/user/login", new FormUrlEncodedContent([KeyValuePair.Create("email", email), KeyValuePair.Create("password", FloorHarness.DemoPassword)]));
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return json.RootElement.GetProperty("user").GetProperty("api_token").GetString()!;
    }

    private static async Task<int> CountAsync(HttpClient http, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/api/v1/themes/get-user-count/" + FloorHarness.Floor);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return json.RootElement.GetProperty("user_count").GetInt32();
    }

    /// <summary>A last part of the hall that is not done until the test opens it: the hall stays loading meanwhile.</summary>
    private sealed class HallGate : IStageBuilder
    {
        /// <summary>
        /// Volatile because the test sets it while the hall's build loop polls it, and after an
        /// await the two need not be on the same thread.
        /// </summary>
        public volatile bool Open;

        public void InstallBindings(ContainerBuilder builder)
        {
        }

        /// <summary>
        /// The flag is read again each time the iterator is advanced. While it is closed the
        /// progress stays at 0.5; once it is open, 1 is yielded and the sequence ends.
        /// </summary>
        public IEnumerable<float> Build(Scene scene, Transform root, ILifetimeScope container)
        {
            while (!Open)
            {
                yield return 0.5f;
            }

            yield return 1f;
        }
    }
}
