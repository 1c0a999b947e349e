/*
 * Loads the stage scene through StageHarness and checks what StageSceneManager does about floor
 * changes, idle visitors, the local player, chats and meeting teleports. A test builds its own
 * harness, loads the stage, takes the single manager out of the scene, acts on it and then
 * advances frames with Step or Wait. The harness records web requests and host calls, and a
 * recorded request stays open until the test answers it, so a test can place an answer before a
 * timeout, after it, or after the hall was left. Only the seeded floor test uses the class
 * fixture's back end.
 */
using System.Numerics;
using Autofac;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Platform;
using Exhibition.Engine.Scenes;
using Exhibition.Meetings;
using Exhibition.Net;
using Exhibition.Stage;
using Exhibition.Ui;
using Exhibition.Web;

namespace Exhibition.Tests.Stage;

public sealed class StageSceneManagerTests(SeededBackendFixture backend) : IClassFixture<SeededBackendFixture>
{
    [Theory]
    [InlineData(BuildType.Server, false)]
    [InlineData(BuildType.Client, true)]
    [InlineData(BuildType.Admin, true)]
    public void The_booth_list_is_asked_for_in_every_build_and_the_meetings_only_on_clients(BuildType build, bool meetings)
    {
        var floorsAsked = new List<int>();
        // The binding replaces the meeting installer factory, so the test sees which floor the
        // stage asks for, and NoMeetings lets the loading go on without reservations.
        using var harness = new StageHarness(build, floor: 2, extraBindings: b =>
            b.RegisterInstance<MeetingInstallerFactory>(floor =>
            {
                floorsAsked.Add(floor);
                return new NoMeetings();
            }));

        harness.LoadStage();

        Assert.Single(harness.Web.BoothRequests);
        // On clients the factory must run once with the loaded floor, which gives [2]; a second
        // call would give [2, 2] and fail. In the server build it must not run at all.
        Assert.Equal(meetings ? [2] : [], floorsAsked);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public async Task With_the_seeded_floor_every_company_of_the_plan_shows_at_its_booth_and_empty_places_stay_empty(int floor)
    {
        // Booth answers come from the fixture's server here, so their arrival takes an unknown
        // number of frames and the test waits with StepUntil instead of a fixed Step.
        using var harness = new StageHarness(floor: floor, backendHost: backend.Server.HostAndPort);
        var scene = harness.LoadStage();
        var manager = Manager(scene);
        var booths = scene.FindComponents<BaseBoothController>();
        var plan = HallDoc.Load().Floor(floor);

        // The wait ends at the first booth with data, so the checks below count on the whole list
        // being handed out together.
        await harness.StepUntil(() => booths.Any(b => b.Data is not null), "the floor's booth list");

        foreach (var row in plan)
        {
            var booth = Assert.Single(booths, b => b.ID == row.Identity);
            Assert.Same(booth, manager.boothRepo[row.Identity]);
            // An empty place has a null Company in the plan. Its booth must then have no title,
            // while its sign must hold an empty string and not null, hence the fallback in the
            // next check.
            Assert.Equal(row.Company, booth.Data?.title);
            Assert.Equal(row.Company ?? string.Empty, booth.titleSign!.Content);
        }
    }

    /// <summary>
    /// ChangeFloor without an argument picks the target itself: floor 1 goes to 2, and floors 2 and
    /// 3 both go to 1.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    public void Changing_to_the_other_floor_asks_the_other_floor_s_capacity(int floor, int other)
    {
        using var harness = new StageHarness(floor: floor);
        var manager = Manager(harness.LoadStage());

        manager.ChangeFloor();

        Assert.Equal(other, Assert.Single(harness.Web.UserCountRequests).Floor);
    }

    [Fact]
    public void A_floor_with_room_is_told_to_the_host_its_preset_is_selected_and_the_client_connects_a_second_later()
    {
        using var harness = new StageHarness(floor: 1);
        // Floor 3 needs a setting before it can be chosen, because a floor without a preset is
        // refused before any request is made.
        StageHarness.AddFloorsUpTo(harness.Assets.ProjectRuntimeSetting, 3);
        var manager = Manager(harness.LoadStage());
        var network = harness.Host.Resolve<AvatarNetworkManager>();

        // Floor 3's server takes the connection and says nothing, so the client stays connecting however
        // slowly the frames go (with nobody listening, a refusal could come back first).
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system choose a free port, which is known only once the listener has
        // started. The preset therefore reads it from LocalEndpoint afterwards.
        silent.Start();
        var runtime = harness.Assets.ProjectRuntimeSetting;
        // Floors count from 1 and settings from 0, so floor 3 is settings[2], whose
        // networkSettingIndex leads to the preset that holds the address.
        var preset = runtime.NetworkPresets[runtime.settings[2].networkSettingIndex];
        preset.ip = "127.0.0.1";
        preset.port = ((System.Net.IPEndPoint)silent.LocalEndpoint).Port;

        manager.ChangeFloor(3);
        // The floor change waits for this answer; the selected setting, the host call and the
        // connection below all follow from the state being Available.
        harness.Web.UserCountRequests[0].Answer(new GetUserModel { state = GetUserModel.Available, count = 4 });

        Assert.Equal(2, harness.Assets.ProjectRuntimeSetting.settingIndex);
        Assert.Contains("SetFloor 3", harness.Sender.Calls);
        Assert.Same(harness.Assets.ProjectRuntimeSetting.networkSetting.ip, network.networkAddress);
        // The two waits enclose the delay: 0.1 seconds before its end the client must still be
        // idle, and 0.1 seconds after it the client must be active.
        harness.Wait(StageSceneManager.ReconnectDelay - 0.1);
        Assert.False(network.IsClientActive);
        harness.Wait(0.2);
        Assert.True(network.IsClientActive);
        // The listener never replies, so the attempt is still pending and is ended here, before
        // the listener and the harness are disposed.
        network.ManualDisconnect();
    }

    /// <summary>
    /// Both refusals come before the capacity request: each logs its own error, no request is
    /// recorded, and the setting index keeps the 1 that belongs to floor 2.
    /// </summary>
    [Fact]
    public void Changing_to_the_current_floor_or_to_a_floor_without_a_preset_changes_nothing()
    {
        using var harness = new StageHarness(floor: 2);
        var manager = Manager(harness.LoadStage());
        using var log = Log.Capture();

        manager.ChangeFloor(2);
        manager.ChangeFloor(7);

        Assert.True(log.Contains(LogLevel.Error, StageSceneManager.AlreadyAtThisFloor));
        Assert.True(log.Contains(LogLevel.Error, string.Format(System.Globalization.CultureInfo.InvariantCulture, StageSceneManager.NoSuchFloorFormat, 7)));
        Assert.Empty(harness.Web.UserCountRequests);
        Assert.Equal(1, harness.Assets.ProjectRuntimeSetting.settingIndex);
    }

    /// <summary>
    /// Each row holds a label, the answer, whether the continuation runs, and the title of the
    /// window shown, with null for no window. A null answer stands for a response that could not be
    /// read.
    /// </summary>
    public static TheoryData<string, GetUserModel?, bool, string?> FloorAnswers => new()
    {
        { "room", new GetUserModel { state = GetUserModel.Available }, true, null },
        { "full", new GetUserModel { state = "full" }, false, StageSceneManager.FloorIsFullTitle },
        { "unreadable", null, false, StageSceneManager.FloorCheckFailedTitle },
    };

    [Theory]
    [MemberData(nameof(FloorAnswers))]
    public void The_floor_check_goes_on_only_when_the_floor_has_room_and_always_closes_its_notice(string label, GetUserModel? answer, bool goesOn, string? window)
    {
        // The label only names the case in the test results.
        _ = label;
        using var harness = new StageHarness();
        var center = harness.AddNotificationCenter();
        var manager = Manager(harness.LoadStage());
        var ran = 0;

        manager.FloorCheck(2, () => ran++);
        // The notice is checked after one frame and before the answer, which proves that it is
        // open while the question is pending.
        harness.Step();
        Assert.True(LoadingShown(center));
        harness.Web.UserCountRequests[0].Answer(answer);
        harness.Wait(2);

        Assert.Equal(goesOn ? 1 : 0, ran);
        Assert.False(LoadingShown(center));
        Assert.Equal(window is not null, center.okInstance.window.IsOpen);
        if (window is not null)
        {
            Assert.Equal(window, center.okInstance.window.titleText!.Content);
        }
    }

    [Fact]
    public void A_floor_that_never_answers_is_given_up_after_the_time_out_and_its_late_answer_does_nothing()
    {
        using var harness = new StageHarness();
        var center = harness.AddNotificationCenter();
        var manager = Manager(harness.LoadStage());
        var ran = 0;

        manager.FloorCheck(2, () => ran++);
        // Waits two seconds beyond the limit, so the check has failed and its notice has had time
        // to close.
        harness.Wait(StageSceneManager.FloorCheckTimeout + 2);
        Assert.False(LoadingShown(center));
        Assert.Equal(StageSceneManager.FloorCheckFailedTitle, center.okInstance.window.titleText!.Content);

        // This answer would let the change go on if it came in time. That ran stays 0 shows that a
        // check given up can't be revived.
        harness.Web.UserCountRequests[0].Answer(new GetUserModel { state = GetUserModel.Available });
        Assert.Equal(0, ran);
    }

    [Fact]
    public void A_floor_change_whose_hall_was_left_before_the_answer_closes_its_notice_and_goes_no_further()
    {
        using var harness = new StageHarness();
        var center = harness.AddNotificationCenter();
        var scene = harness.LoadStage();
        var manager = Manager(scene);
        var network = harness.Host.Resolve<AvatarNetworkManager>();

        manager.ChangeFloor(2);
        harness.Step();
        Assert.True(LoadingShown(center));
        // The hall is unloaded while the capacity question is still open, so both the answer and
        // the timeout come after the manager's scene is gone.
        harness.World.Scenes.UnloadSceneAsync(scene);
        harness.Step(3);
        Assert.False(LoadingShown(center));

        harness.Web.UserCountRequests[0].Answer(new GetUserModel { state = GetUserModel.Available });
        // Waiting past the timeout as well shows that the abandoned check doesn't open its failure
        // window later on.
        harness.Wait(StageSceneManager.FloorCheckTimeout + 2);

        Assert.DoesNotContain(harness.Sender.Calls, c => c.StartsWith("SetFloor", StringComparison.Ordinal));
        Assert.Equal(0, harness.Assets.ProjectRuntimeSetting.settingIndex);
        Assert.False(network.IsClientActive);
        Assert.False(center.okInstance.window.IsOpen);
    }

    /// <summary>
    /// Each row holds a label, build, role, platform, window focus, kind of input, and whether the
    /// visitor is disconnected. Walking keys count as input on the desktop but not on the touch
    /// platform, the number key doesn't count, and taps count. Without the focus neither keys nor
    /// taps help. The administrator, assistant and server rows stay connected without any input
    /// that counts.
    /// </summary>
    public static TheoryData<string, BuildType, ClientType, RuntimePlatform, bool, string, bool> Idle => new()
    {
        { "a visitor on a touch screen who only presses keys", BuildType.Client, ClientType.Client, RuntimePlatform.Android, true, "keys", true },
        { "a visitor in the desktop window who walks with the keys", BuildType.Client, ClientType.Client, RuntimePlatform.Desktop, true, "keys", false },
        { "a visitor in the desktop window who presses other keys", BuildType.Client, ClientType.Client, RuntimePlatform.Desktop, true, "other keys", true },
        { "a visitor who taps now and then", BuildType.Client, ClientType.Client, RuntimePlatform.Android, true, "taps", false },
        { "a visitor tapping while the window has no focus", BuildType.Client, ClientType.Client, RuntimePlatform.Android, false, "taps", true },
        { "a visitor walking with keys while the window has no focus", BuildType.Client, ClientType.Client, RuntimePlatform.Desktop, false, "keys", true },
        { "an administrator", BuildType.Admin, ClientType.Admin, RuntimePlatform.Android, true, "keys", false },
        { "an assistant", BuildType.Client, ClientType.Assistant, RuntimePlatform.Android, true, "keys", false },
        { "the server", BuildType.Server, ClientType.Client, RuntimePlatform.Desktop, true, "other keys", false },
    };

    [Theory]
    [MemberData(nameof(Idle))]
    public void Only_a_visitor_without_input_in_the_window_with_the_focus_is_disconnected_once(
        string label, BuildType build, ClientType role, RuntimePlatform platform, bool focus, string input, bool disconnected)
    {
        _ = label;
        using var harness = new StageHarness(build, role: role, platform: platform);
        var network = harness.Host.Resolve<AvatarNetworkManager>();
        // Set before the stage loads. With a limit of 20 seconds, the 30 rounds below run about
        // ten seconds past it.
        network.disconnectInactiveConnections = true;
        network.disconnectInactiveTimeout = 20;
        var manager = Manager(harness.LoadStage());
        harness.World.Display.HasFocus = focus;
        var device = (Engine.Input.ScriptedInputDevice)harness.World.Input;
        using var log = Log.Capture();

        // A round is two frames with the input held plus 0.95 seconds of waiting, about one
        // second. Input that counts therefore resets the timer long before 20, while other input
        // lets it pass the limit.
        for (var second = 0; second < 30; second++)
        {
            if (input == "keys")
            {
                var key = second % 2 == 0 ? Engine.Input.Key.W : Engine.Input.Key.A;
                device.Hold(key);
                harness.Step(2);
                device.Release(key);
            }
            else if (input == "other keys")
            {
                device.Hold(Engine.Input.Key.Alpha1);
                harness.Step(2);
                device.Release(Engine.Input.Key.Alpha1);
            }
            else
            {
                device.Hold(Engine.Input.MouseButton.Left);
                harness.Step(2);
                device.Release(Engine.Input.MouseButton.Left);
            }

            harness.Wait(0.95);
        }

        // Counts the entries instead of looking for one, because the seconds left after the limit
        // would reveal a message repeated on each frame.
        Assert.Equal(disconnected ? 1 : 0, log.Count(LogLevel.Info, StageSceneManager.DisconnectingForInactivity));
        // This holds for the exempt rows too: the timer of an administrator, an assistant or the
        // server must not reach the limit either.
        Assert.Equal(disconnected, manager.timeSinceLastInput >= 20);
    }

    [Fact]
    public void Nobody_is_timed_out_while_the_preset_keeps_inactive_connections()
    {
        using var harness = new StageHarness();
        harness.Host.Resolve<AvatarNetworkManager>().disconnectInactiveConnections = false;
        harness.LoadStage();
        using var log = Log.Capture();

        // No input is given for five seconds more than the limit, so the switched-off flag is what
        // keeps the visitor connected.
        harness.Wait(harness.Host.Resolve<AvatarNetworkManager>().disconnectInactiveTimeout + 5);

        Assert.False(log.Contains(LogLevel.Info, StageSceneManager.DisconnectingForInactivity));
    }

    [Fact]
    public void Every_assignment_of_the_local_player_is_announced()
    {
        using var harness = new StageHarness();
        var scene = harness.LoadStage();
        var manager = Manager(scene);
        var announced = 0;
        manager.OnPlayerConnect += () => announced++;
        var avatar = Avatar(harness, scene, 42, ClientType.Client);

        // The same avatar is assigned twice on purpose: the event must follow each assignment, not
        // only a change of value.
        manager.LocalPlayer = avatar;
        manager.LocalPlayer = avatar;

        Assert.Equal(2, announced);
        Assert.True(manager.TryGetPosition(out _));
    }

    /// <summary>
    /// The page opens in all three cases, but the statistic depends on the partner. User 60 is a
    /// visitor and counts nothing. Assistant 77 belongs to both booths in the list, yet only the
    /// first is counted, under id 607. Assistant 99 belongs to neither.
    /// </summary>
    [Theory]
    [InlineData(ClientType.Client, 60, new int[0])]
    [InlineData(ClientType.Assistant, 77, new[] { 607 })]
    [InlineData(ClientType.Assistant, 99, new int[0])]
    public void A_chat_opens_the_host_s_page_and_counts_once_for_the_first_booth_of_an_assistant(ClientType role, int partner, int[] counted)
    {
        using var harness = new StageHarness();
        var scene = harness.LoadStage();
        var manager = Manager(scene);
        manager.LocalPlayer = Avatar(harness, scene, 42, ClientType.Client);
        harness.Web.AnswerBooths([BoothRecords.Of(1, 7, BoothTypes.Bronze, "Seven", 0, 77), BoothRecords.Of(1, 8, BoothTypes.Bronze, "Eight", 0, 77)]);

        manager.StartChat(Avatar(harness, scene, partner, role));

        Assert.Contains("OpenChat " + partner, harness.Sender.Calls);
        Assert.Equal(counted, harness.Web.BoothStatistics.Where(s => s.Action == BoothStatisticsTypes.ChatWithAssistant).Select(s => s.BoothId));
    }

    [Fact]
    public void Teleports_into_a_meeting_room_land_at_random_points_of_its_area_facing_the_door()
    {
        using var harness = new StageHarness();
        var scene = harness.LoadStage();
        var manager = Manager(scene);
        var avatar = Avatar(harness, scene, 42, ClientType.Client);
        manager.LocalPlayer = avatar;

        // The rooms are registered under their keys when the floor's first meeting list arrives.
        harness.Web.AnswerReservations([]);
        var room = harness.Host.Resolve<HallLayout>().meetingRooms[0];
        // Rooms are keyed by place plus a floor term, and the 1 is the floor the harness starts
        // on. The bare place number would not find the room.
        var key = room.place + (1 * BoothTypes.FloorFactor);

        var points = new List<Vector3>();
        for (var i = 0; i < 2; i++)
        {
            manager.TeleportToMeeting(key);
            var at = avatar.Transform.Position;
            points.Add(at);
            // The two corners of the area may be given in either order, so the bounds are sorted
            // before the comparison.
            Assert.InRange(at.X, Math.Min(room.teleportAreaStart.x, room.teleportAreaEnd.x), Math.Max(room.teleportAreaStart.x, room.teleportAreaEnd.x));
            Assert.InRange(at.Z, Math.Min(room.teleportAreaStart.z, room.teleportAreaEnd.z), Math.Max(room.teleportAreaStart.z, room.teleportAreaEnd.z));
            // The height comes from the teleport point and not from the area, which only bounds X
            // and Z.
            Assert.Equal(room.teleportPoint.y, at.Y, 3);
            var door = manager.meetingRoomsRepo[key].door!.Transform.Position;
            // The dot product of two unit vectors is the cosine of the angle between them, so
            // 0.999 allows about 2.5 degrees off the direction to the door.
            Assert.True(Vector3.Dot(Vector3.Normalize(door - at), avatar.Transform.Forward) > 0.999f);
        }

        // A teleport to a fixed point would pass the range checks above but fail here.
        Assert.NotEqual(points[0], points[1]);
    }

    /// <summary>
    /// Fails the calling test at once if the scene holds no manager or more than one.
    /// </summary>
    private static StageSceneManager Manager(Scene scene) => Assert.Single(scene.FindComponents<StageSceneManager>());

    /// <summary>
    /// Looks through the inactive views of the pool too, and judges by whether a notification is
    /// open, not by whether its object exists.
    /// </summary>
    private static bool LoadingShown(NotifcationController center) =>
        center.loadingPool.SceneObject.GetComponentsInChildren<LoadingNotificationView>(includeInactive: true).Any(v => v.notification.IsOpen);

    /// <summary>An avatar as the template makes it, with a user record, standing in the stage.</summary>
    internal static AvatarNetwork Avatar(StageHarness harness, Scene scene, int userId, ClientType role)
    {
        var avatar = harness.Host.Resolve<AvatarTemplate>().Instantiate();
        var network = avatar.GetComponent<AvatarNetwork>()!;
        // The user record is set before the avatar joins the scene, so it is already there when
        // the scene first runs the avatar.
        network.data = new NetworkUserData(new AvatarCustomization(), new UserInfo { userID = userId, roleID = (int)role, name = "User " + userId });
        scene.Add(avatar);
        return network;
    }

    /// <summary>
    /// A meeting installer with no reservations and no rooms; it holds nothing that Dispose would
    /// have to release.
    /// </summary>
    private sealed class NoMeetings : IMeetingInstaller
    {
        public SyncDictionary<MeetingReservationData> Reservations { get; } = new(r => r.db_id, false);

        public IReadOnlyDictionary<int, MeetingRoomController> SceneObjects { get; } = new Dictionary<int, MeetingRoomController>();

        public void Dispose()
        {
        }
    }
}
