/*
 * Checks what people on one floor perceive of each other, from console lines and name labels to
 * business cards, sounds and booth chat areas. Clients run in one process, each with its own world
 * and scene container, which the Scene and Lines helpers look up. A test moves an avatar on its
 * owner's client and reads the effect on another client's copy, so it first waits for the copy and
 * often for its body. Frames run only when the test asks for them, which lets it measure delays in
 * seconds of world time.
 */
using System.Numerics;
using Autofac;
using Exhibition.App;
using Exhibition.Engine.Audio;
using Exhibition.Engine.Rendering;
using Exhibition.Net;
using Exhibition.Social;
using Exhibition.Stage;
using Exhibition.Ui;
using static Exhibition.Backend.Seeding.DemoCatalog;

namespace Exhibition.Integration.Tests;

/// <summary>How avatars appear to each other: console lines, names, the local player, card readers and the assistant's ear.</summary>
public sealed class AvatarPresenceTests : IAsyncLifetime
{
    /// <summary>A spot in the main aisle, facing north with open floor ahead.</summary>
    private static readonly Vector3 AisleByTheEntrance = new(0, 0, -22);

    private FloorHarness floor = null!;

    public async Task InitializeAsync() => floor = await FloorHarness.StartAsync();

    public async Task DisposeAsync() => await floor.DisposeAsync();

    [Fact]
    public async Task Arrivals_and_departures_are_console_lines_in_the_colour_of_who_came_or_left()
    {
        var amira = await floor.JoinAsync(FloorHarness.VisitorEmail(0));
        var chen = await floor.JoinAsync(FloorHarness.VisitorEmail(2));
        var booth = Backend.Seeding.DemoPlan.Floor(FloorHarness.Floor).Booths[0];
        var assistant = await floor.JoinAsync(Backend.Seeding.DemoPlan.Email("assistant-" + booth.Location));
        var assistantName = Backend.Seeding.DemoPlan.AssistantsOf(FloorHarness.Floor)[0].Name;
        // Two lines each: Amira sees Chen and the assistant, the assistant sees Amira and Chen. On
        // failure the message prints both consoles.
        Assert.True(await floor.RunUntilAsync(() => Lines(amira).Count() == 2 && Lines(assistant).Count() == 2), string.Join(" | ", Lines(amira)) + " || " + string.Join(" | ", Lines(assistant)));

        chen.Manager.ManualDisconnect();
        Assert.True(await floor.RunUntilAsync(() => Lines(amira).Count() == 3));

        Assert.Equal(
            [Line(Visitors[2].Name, "entered ", AvatarNetwork.GuestLineColor), Line(assistantName, "entered ", AvatarNetwork.AssistantLineColor), Line(Visitors[2].Name, "left", AvatarNetwork.GuestLineColor)],
            Lines(amira));

        // Whoever was there already is announced to the newcomer too.
        Assert.Equal([Line(Visitors[0].Name, "entered ", ReachTextUtil.Color.white), Line(Visitors[2].Name, "entered ", AvatarNetwork.GuestLineColor)], Lines(assistant).Take(2));
    }

    [Fact]
    public async Task The_own_avatar_is_the_stage_s_local_player_and_only_other_avatars_show_their_names()
    {
        var amira = await floor.JoinAsync(FloorHarness.VisitorEmail(0));
        var ben = await floor.JoinAsync(FloorHarness.VisitorEmail(1));
        Assert.True(await floor.RunUntilAsync(() => amira.CopyOf(Visitors[1].Id) is not null));

        // Compares the object itself: the stage must hold this client's own avatar, not a copy of
        // another's.
        Assert.Same(amira.Avatar, Scene(amira).Resolve<StageSceneManager>().LocalPlayer);
        Assert.False(amira.Avatar!.nameView!.SceneObject.ActiveSelf);
        var benOnAmira = amira.CopyOf(Visitors[1].Id)!;
        Assert.True(benOnAmira.nameView!.SceneObject.ActiveSelf);
        Assert.Equal(Visitors[1].Name, benOnAmira.nameView.text.Content);
        Assert.True(amira.Avatar.AvatarEntered);
        Assert.Same(ben.Avatar, Scene(ben).Resolve<StageSceneManager>().LocalPlayer);
    }

    [Fact]
    public async Task Each_program_counts_its_own_visit_once_though_several_run_in_one_process()
    {
        // A second store over the back end's own data directory, so the test reads the visits
        // which the running back end has recorded.
        var visits = new Backend.Storage.StatisticsStore(new Backend.Storage.BackendDatabase(floor.Backend.DataDirectory), TimeProvider.System);
        // The total is compared with this starting value, so visits already stored don't matter.
        var before = (await visits.CountsAsync()).Visits;
        var amira = await floor.JoinAsync(FloorHarness.VisitorEmail(0));
        var ben = await floor.JoinAsync(FloorHarness.VisitorEmail(1));

        // The first own avatar of each world sends the visit; a second one in the same world (a floor change) does not.
        amira.Manager.ManualDisconnect();
        amira.Manager.Connect();
        Assert.True(await floor.RunUntilAsync(() => amira.Avatar is not null && ben.Avatar is not null));
        var counted = before;
        // A visit takes a while to reach the store, so this looks up to 20 times, 10 frames apart,
        // until both have arrived.
        for (var i = 0; i < 20 && counted < before + 2; i++)
        {
            await floor.RunFramesAsync(10);
            counted = (await visits.CountsAsync()).Visits;
        }

        // A surplus third visit gets 30 more frames to arrive. Without them the loop would stop at
        // two and miss it.
        await floor.RunFramesAsync(30);
        Assert.Equal(before + 2, (await visits.CountsAsync()).Visits);
        Assert.True(amira.Avatar!.AvatarEntered && ben.Avatar!.AvatarEntered);
    }

    [Fact]
    public async Task Another_visitor_s_name_fades_out_as_it_passes_right_by_the_camera()
    {
        var amira = await floor.JoinAsync(FloorHarness.VisitorEmail(0));
        var ben = await floor.JoinAsync(FloorHarness.VisitorEmail(1));
        Assert.True(await floor.RunUntilAsync(() => amira.CopyOf(Visitors[1].Id) is { isAvatarReady: true } && ben.Avatar is { isAvatarReady: true }));
        var camera = Scene(amira).Resolve<Camera>().Transform;
        var benOnAmira = amira.CopyOf(Visitors[1].Id)!;
        var name = benOnAmira.nameView!;
        // The label hangs above the avatar's origin. Subtracting this offset below puts the label
        // itself, not the feet, at the wanted distance from the camera.
        var nameAboveFeet = name.Transform.Position - benOnAmira.Transform.Position;
        // Flattened and normalised again, so that a camera looking up or down doesn't shorten the
        // distance or shift the label's height.
        var forward = Vector3.Normalize(camera.Forward with { Y = 0 });
        // Stops Ben's own movement, so that he stays where the loop puts him even if his feet are
        // off the floor.
        ben.Avatar!.SetMovmentState(false);

        // Full at 8 m, gone at 1 m, half at 3 m. The middle distance comes last, so the label must
        // also be able to come back from zero.
        foreach (var (metres, alpha) in new[] { (8f, 1f), (1f, 0f), (3f, 0.5f) })
        {
            var feet = camera.Position + (forward * metres) - nameAboveFeet;
            ben.Avatar.Transform.Position = feet;
            Assert.True(await floor.RunUntilAsync(() => Vector3.Distance(benOnAmira.Transform.Position, feet) < 0.01f), "Ben's copy did not arrive " + metres + " m from the camera");
            // The label's alpha is worked out in a frame, so it needs a little time after the copy
            // has arrived.
            await floor.RunFramesAsync(2);
            Assert.Equal(alpha, name.canvasGroup.Alpha, 0.05f);
        }
    }

    [Fact]
    public async Task Opening_a_business_card_tells_its_owner_who_is_reading_it_each_time()
    {
        var amira = await floor.JoinAsync(FloorHarness.VisitorEmail(0));
        var ben = await floor.JoinAsync(FloorHarness.VisitorEmail(1));
        // Also waits for a first line in Ben's console, because Amira's arrival line coming later
        // would be counted as a reading notice.
        Assert.True(await floor.RunUntilAsync(() => amira.CopyOf(Visitors[1].Id) is not null && Lines(ben).Any()));
        var card = Scene(amira).Resolve<BusinessCardViewController>();
        var benOnAmira = amira.CopyOf(Visitors[1].Id)!;
        var before = Lines(ben).Count();

        card.Open(benOnAmira.data!.userInfo, benOnAmira);
        card.Close();
        // Opening the same card again must send a second notice, hence the two extra lines
        // expected below.
        card.Open(benOnAmira.data!.userInfo, benOnAmira);

        // The notice is white and names the reader, Amira, not the owner of the card.
        var reading = "<color=white>" + string.Format(System.Globalization.CultureInfo.InvariantCulture, AvatarNetwork.ReadingYourInfoFormat, Visitors[0].Name) + "</color>";
        Assert.True(await floor.RunUntilAsync(() => Lines(ben).Count() == before + 2), "the card's owner was not told");
        Assert.All(Lines(ben).Skip(before), line => Assert.Equal(reading, line));
    }

    [Fact]
    public async Task Pointing_at_another_avatar_shows_its_name_tag_and_buttons_and_a_tap_opens_its_card()
    {
        var amira = await floor.JoinAsync(FloorHarness.VisitorEmail(0));
        var ben = await floor.JoinAsync(FloorHarness.VisitorEmail(1));
        Assert.True(await floor.RunUntilAsync(() => amira.Avatar is { isAvatarReady: true } && amira.CopyOf(Visitors[1].Id) is { isAvatarReady: true } && ben.Avatar is { isAvatarReady: true }));
        // Spawns are spread at random: Amira stands in the main aisle, so nothing of the hall is between the two.
        var me = amira.Avatar!.Transform;
        me.SetPositionAndRotation(AisleByTheEntrance, System.Numerics.Quaternion.Identity);
        // Gives the camera time to follow Amira to her new place before anything is measured
        // through it.
        await floor.RunFramesAsync(30);
        // Four metres straight ahead, since the identity rotation faces along +Z.
        ben.Avatar!.Transform.Position = me.Position + (System.Numerics.Vector3.UnitZ * 4);
        var benOnAmira = amira.CopyOf(Visitors[1].Id)!;
        Assert.True(await floor.RunUntilAsync(() => System.Numerics.Vector3.Distance(benOnAmira.Transform.Position, ben.Avatar.Transform.Position) < 0.01f));
        await floor.RunFramesAsync(20);
        // Counted after the arrivals and moves, so that just the card notice is added later.
        var before = Lines(ben).Count();

        // A key sends the tutorial away; it covers the hall until then.
        var device = (Engine.Input.ScriptedInputDevice)amira.World.Input;
        device.Hold(Engine.Input.Key.Space);
        await floor.RunFramesAsync(2);
        device.Release(Engine.Input.Key.Space);
        await floor.RunFramesAsync(floor.FramesFor(1));
        var camera = Scene(amira).Resolve<Engine.Rendering.Camera>();
        // Aims 1.2 m above the feet, at the body. The point is taken from the camera as it stands,
        // so neither avatar may move before the tap.
        var chest = camera.WorldToScreenPoint(benOnAmira.Transform.Position + new System.Numerics.Vector3(0, 1.2f, 0));
        device.MovePointer(new System.Numerics.Vector2(chest.X, chest.Y));
        await floor.RunFramesAsync(5);

        var tag = Scene(amira).Resolve<NameTagViewController>();
        // Pointing alone is enough for the tag and the buttons; nothing has been pressed yet.
        Assert.Same(benOnAmira.nameView!.Transform, tag.target);
        Assert.True(benOnAmira.chatButton!.canvas.SceneObject.ActiveSelf && benOnAmira.infoButton!.canvas.SceneObject.ActiveSelf);

        // Down for two frames and then up at the same spot, which makes it a tap and not a drag.
        device.Hold(Engine.Input.MouseButton.Left);
        await floor.RunFramesAsync(2);
        device.Release(Engine.Input.MouseButton.Left);
        await floor.RunFramesAsync(3);

        var card = Scene(amira).Resolve<BusinessCardViewController>();
        Assert.Same(benOnAmira, card.target);
        Assert.Equal(Visitors[1].Name, card.View.userName.Content);
        // Walking input is off while the card is open, and closing the card must turn it on again,
        // as checked below.
        Assert.False(amira.Host.Resolve<Character.InputProvider>().Enable);
        Assert.True(await floor.RunUntilAsync(() => Lines(ben).Count() == before + 1), "Ben was not told");

        card.Close();
        Assert.True(amira.Host.Resolve<Character.InputProvider>().Enable);
        Assert.True(amira.Avatar.characterController!.Enabled);
    }

    [Fact]
    public async Task An_assistant_hears_visitors_arrive_and_a_visitor_hears_nothing()
    {
        var booth = Backend.Seeding.DemoPlan.Floor(FloorHarness.Floor).Booths[1];
        var assistant = await floor.JoinAsync(Backend.Seeding.DemoPlan.Email("assistant-" + booth.Location));
        var amira = await floor.JoinAsync(FloorHarness.VisitorEmail(0));
        await floor.JoinAsync(FloorHarness.VisitorEmail(1));
        // The console lines show that both clients have handled the arrivals, so a missing sound
        // is not just a late one.
        Assert.True(await floor.RunUntilAsync(() => Lines(assistant).Count() == 2 && Lines(amira).Count() == 2));

        // Two visitors came after the assistant, so the clip is played twice.
        Assert.Equal([AssisstantSoundController.DefaultUserEnterClip, AssisstantSoundController.DefaultUserEnterClip], ((SilentSoundPlayer)assistant.World.Audio).Played);
        // Amira saw Ben arrive as well, yet played nothing: her scene has no sound controller at
        // all.
        Assert.Empty(((SilentSoundPlayer)amira.World.Audio).Played);
        Assert.Null(Scene(amira).ResolveOptional<AssisstantSoundController>());
    }

    [Fact]
    public async Task An_avatar_cannot_be_set_moving_before_its_body_arrives_and_walks_once_it_has_it()
    {
        var amira = await floor.JoinAsync(FloorHarness.VisitorEmail(0));
        var avatar = amira.Avatar!;
        // The join ends as soon as the avatar exists; its body is loaded later, and that gap is
        // what the test uses.
        Assert.False(avatar.isAvatarReady);

        // The request has no effect without a body. Movement is switched on when the body arrives,
        // with no second request.
        avatar.SetMovmentState(true);
        Assert.False(avatar.characterController!.Enabled);
        Assert.False(avatar.navAgent!.Enabled);

        Assert.True(await floor.RunUntilAsync(() => avatar.isAvatarReady));
        Assert.True(avatar.characterController.Enabled);
        Assert.True(avatar.characterController.EnableMovement);
        // With the character controller on, the avatar's separate collider is off.
        Assert.False(avatar.collider!.Enabled);
        Assert.NotNull(avatar.bodyAnimator);
        Assert.True(avatar.bodyAnimator.Transform.IsChildOf(avatar.Transform));
    }

    [Fact]
    public async Task In_load_test_mode_the_own_avatar_wanders_by_itself_once_it_has_its_body()
    {
        var bot = floor.AddClient();
        // Must be set before connecting, so that the avatar already finds the mode on when it is
        // spawned. The setting belongs to this client's host.
        bot.Host.Resolve<Config.Constants>().loadTest = true;
        await floor.SignInAsync(bot, FloorHarness.VisitorEmail(3));
        bot.Manager.Connect();
        Assert.True(await floor.RunUntilAsync(() => bot.Avatar is { isAvatarReady: true }));
        var start = bot.Avatar!.Transform.Position;

        Assert.NotNull(bot.Avatar.SceneObject.GetComponent<Avatar.AvatarRandomMover>());
        // Up to ten seconds of frames to get more than 1 m away with no input given.
        Assert.True(await floor.RunUntilAsync(() => System.Numerics.Vector3.Distance(start, bot.Avatar.Transform.Position) > 1f, floor.FramesFor(10)), "the avatar did not wander");
    }

    [Fact]
    public async Task An_assistant_turns_but_does_not_walk_and_keeps_the_stage_view()
    {
        var booth = Backend.Seeding.DemoPlan.Floor(FloorHarness.Floor).Booths[2];
        var assistant = await floor.JoinAsync(Backend.Seeding.DemoPlan.Email("assistant-" + booth.Location));
        var avatar = assistant.Avatar!;
        Assert.True(await floor.RunUntilAsync(() => avatar.isAvatarReady));
        var place = avatar.Transform.Position;
        var facing = avatar.Transform.Forward;

        var keys = (Engine.Input.ScriptedInputDevice)assistant.World.Input;
        // Forward and turn are held together for one second, so one run shows that the first is
        // ignored and the second obeyed.
        keys.Hold(Engine.Input.Key.W);
        keys.Hold(Engine.Input.Key.D);
        await floor.RunFramesAsync(floor.FramesFor(1));
        keys.ReleaseAll();

        Assert.False(avatar.characterController!.EnableMovement);
        Assert.True(System.Numerics.Vector3.Distance(place, avatar.Transform.Position) < 0.01f);
        // A dot product below 0.99 means a turn of more than about 8 degrees.
        Assert.True(System.Numerics.Vector3.Dot(facing, avatar.Transform.Forward) < 0.99f, "the assistant did not turn");
        Assert.True(Scene(assistant).Resolve<StageView>().SceneObject.ActiveSelf);
    }

    [Fact]
    public async Task A_chat_area_is_entered_after_five_seconds_inside_and_left_on_any_trigger_exit()
    {
        var (amira, avatar, manager, area, events) = await JoinBesideABoothChatAreaAsync();
        var stage = Scene(amira);
        // The centre of the chat area's volume; the spot where the avatar was spawned serves as
        // the place outside.
        var inside = area.Transform.Position;
        var outside = avatar.Transform.Position;

        // In and out again within five seconds: nothing.
        manager.TeleportPlayer(inside, area.Transform.Forward);
        // Three of the five seconds: the entry is pending but not complete.
        await floor.RunFramesAsync(floor.FramesFor(3));
        Assert.True(avatar.IsEnteringRoom);
        manager.TeleportPlayer(outside, Vector3Forward);
        // Six seconds have now passed since the avatar went in, so a countdown that leaving had
        // not cancelled would have fired by now.
        await floor.RunFramesAsync(floor.FramesFor(3));
        Assert.Empty(events);
        Assert.False(avatar.IsEnteringRoom);

        // Five seconds inside enters; an unrelated volume that ends while inside leaves the room.
        manager.TeleportPlayer(inside, area.Transform.Forward);
        // Half a second beyond the delay leaves room for the frames in which the volume is first
        // noticed.
        await floor.RunFramesAsync(floor.FramesFor(AvatarNetwork.RoomEntryDelay + 0.5));
        Assert.Equal(["enter"], events);
        // The avatar's room is the area's own scene object, and it is set only while the room is
        // entered.
        Assert.Same(area.SceneObject, avatar.room);

        var unrelated = stage.Resolve<Engine.Scenes.Scene>().CreateObject("Unrelated volume");
        unrelated.Transform.Position = inside;
        var box = unrelated.AddComponent<Engine.Physics.BoxCollider>();
        box.Size = new System.Numerics.Vector3(3, 3, 3);
        box.IsTrigger = true;
        // The overlap must be noticed for some frames first, or removing the box would cause no
        // trigger exit.
        await floor.RunFramesAsync(3);
        unrelated.Destroy();
        await floor.RunFramesAsync(3);
        // The avatar never left the chat area. The exit of the other volume alone ends the room,
        // so code that adds triggers near a chat area has to reckon with this.
        Assert.Equal(["enter", "exit"], events);
        Assert.Null(avatar.room);
    }

    [Fact]
    public async Task A_teleport_inside_the_same_area_and_the_way_to_the_customization_scene_each_leave_the_room()
    {
        var (amira, avatar, manager, area, events) = await JoinBesideABoothChatAreaAsync();
        var inside = area.Transform.Position;
        var outside = avatar.Transform.Position;
        // Only 20 cm, so the second teleport ends inside the same volume.
        var nudge = new System.Numerics.Vector3(0.2f, 0, 0);

        manager.TeleportPlayer(inside, area.Transform.Forward);
        await floor.RunFramesAsync(floor.FramesFor(AvatarNetwork.RoomEntryDelay + 0.5));
        Assert.Equal(["enter"], events);

        // Still inside the volume, yet the teleport has left the room.
        manager.TeleportPlayer(inside + nudge, area.Transform.Forward);
        await floor.RunFramesAsync(3);
        Assert.Equal(["enter", "exit"], events);
        // The room is cleared although the avatar still stands in the area; being inside and
        // having entered are separate states.
        Assert.Null(avatar.room);

        // Goes out and comes back, so that the volume is entered afresh and the full delay runs
        // again.
        manager.TeleportPlayer(outside, Vector3Forward);
        await floor.RunFramesAsync(3);
        manager.TeleportPlayer(inside, area.Transform.Forward);
        await floor.RunFramesAsync(floor.FramesFor(AvatarNetwork.RoomEntryDelay + 0.5));
        Assert.Equal(["enter", "exit", "enter"], events);

        manager.ChangeAvatar();
        // Checked without a frame in between, so ChangeAvatar must leave the room at once and not
        // when the scene goes.
        Assert.Equal(["enter", "exit", "enter", "exit"], events);
        // Waits for both the new scene and the client's stop, since either may come first.
        Assert.True(
            await floor.RunUntilAsync(() => amira.World.Scenes.ActiveScene?.Name == Config.Scenes.CustomizeScene && !amira.Manager.IsClientActive),
            "the customization scene did not open");
        Assert.True(await floor.RunUntilAsync(() => floor.Server.AvatarOf(FloorHarness.VisitorId(0)) is null));
        // Leaving for the customization scene is intended, so no connection-lost error may send
        // the client to the splash scene.
        Assert.Empty(amira.Splash.Requests);
    }

    /// <summary>Amira in the hall with her body, and the first booth's chat area recording its enters and exits.</summary>
    private async Task<(ClientNode Amira, AvatarNetwork Avatar, StageSceneManager Manager, BoothChatArea Area, List<string> Events)> JoinBesideABoothChatAreaAsync()
    {
        var amira = await floor.JoinAsync(FloorHarness.VisitorEmail(0));
        var avatar = amira.Avatar!;
        Assert.True(await floor.RunUntilAsync(() => avatar.isAvatarReady));
        var stage = Scene(amira);
        var area = stage.Resolve<Engine.Scenes.Scene>().FindComponents<BaseBoothController>().First().boothChatArea!;
        var events = new List<string>();
        // Recording starts after the join and before any teleport, so the list holds just what the
        // test causes.
        area.OnEnter += () => events.Add("enter");
        area.OnExit += () => events.Add("exit");
        return (amira, avatar, stage.Resolve<StageSceneManager>(), area, events);
    }

    /// <summary>
    /// Looked up on each call and not kept, because the container belongs to the scene the client
    /// is in.
    /// </summary>
    private static ILifetimeScope Scene(ClientNode client) => client.Host.Resolve<ContainerUtil>().GetSceneContainer();

    /// <summary>
    /// Copied into a list, so that lines arriving later don't change a result already taken.
    /// </summary>
    private static IEnumerable<string> Lines(ClientNode client) => Scene(client).Resolve<ConsoleViewController>().Lines.Select(t => t.Content).ToList();

    private static readonly System.Numerics.Vector3 Vector3Forward = System.Numerics.Vector3.UnitZ;

    /// <summary>
    /// The verb carries its own spacing: "entered " gives "[Ben] has entered  the floor" with two
    /// spaces, "left" gives one. The comparison is exact, so the space in "entered " must stay.
    /// </summary>
    private static string Line(string name, string verb, string color) => "<color=" + color + ">[" + name + "] has " + verb + " the floor</color>";
}
