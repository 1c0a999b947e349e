/*
 * Loads the stage in a harness and compares the hall that was built with the HallLayout it was
 * built from: booths, theme props, meeting rooms, boards, elevator and banners. Other tests cover
 * the load's progress, the layer of what can be tapped, the request for the floor's booths and the
 * screens and services that come with the scene. A test makes its own harness, and LoadStage must
 * run before components are searched, as it steps the frames in which the hall is built and
 * started.
 */
using Autofac;
using System.Numerics;
using Exhibition.Character;
using Exhibition.Config;
using Exhibition.Engine.Physics;
using Exhibition.Engine.Scenes;
using Exhibition.Meetings;
using Exhibition.Stage;

namespace Exhibition.Tests.Stage;

public sealed class StageSceneInstallerTests
{
    /// <summary>
    /// Has the same name as the BoothTypes class and hides it inside this class, which is why the
    /// constants are written with their namespace.
    /// </summary>
    public static TheoryData<int, int, int, bool, bool> BoothTypes => new()
    {
        // type, frames, stands, video screen, web-site sign
        { Exhibition.Stage.BoothTypes.Gold, 11, 4, true, true },
        { Exhibition.Stage.BoothTypes.Silver, 14, 2, true, true },
        { Exhibition.Stage.BoothTypes.Bronze, 9, 1, false, true },
        { Exhibition.Stage.BoothTypes.Information, 4, 0, false, false },
    };

    [Fact]
    public void The_hall_is_built_over_several_frames_while_the_progress_rises()
    {
        using var harness = new StageHarness();

        harness.LoadStage();

        // Values below 0.9 are taken as the building phase. Ten different ones are required, so a
        // hall built in a single frame would fail.
        var building = harness.Progress.Where(p => p < 0.9f).ToList();
        Assert.True(building.Distinct().Count() >= 10, "Only " + building.Distinct().Count() + " building steps.");
        // The recorded values must equal their sorted copy, so progress may stand still between
        // frames but not fall.
        Assert.Equal(harness.Progress.OrderBy(p => p), harness.Progress);
        Assert.Equal(1f, harness.Progress[^1]);
    }

    [Theory]
    [MemberData(nameof(BoothTypes))]
    public void Each_booth_stands_on_its_place_with_the_parts_of_its_type(int type, int frames, int stands, bool screen, bool website)
    {
        using var harness = new StageHarness();
        var scene = harness.LoadStage();
        var layout = harness.Host.Resolve<HallLayout>();
        var booths = scene.FindComponents<BaseBoothController>();

        var places = layout.booths.Where(b => b.type == type).ToList();
        Assert.NotEmpty(places);
        foreach (var place in places)
        {
            // Place number and type are matched together, and exactly one booth may answer to the
            // pair.
            var booth = Assert.Single(booths, b => b.id == place.place && b.TypeID == type);
            Assert.Equal(place.Position, booth.Transform.Position);
            // Order counts as well as name: a bronze booth must list Image01 to Image09 in that
            // sequence.
            Assert.Equal(Enumerable.Range(1, frames).Select(i => "Image" + i.ToString("00")), booth.frames.Select(f => f.Name));
            Assert.Equal(Enumerable.Range(1, stands), StandsOf(booth).Select(s => s.StandNumber));
            // A booth that is neither gold nor silver gives false here, which is what the bronze
            // and information rows expect.
            Assert.Equal(screen, booth is GoldBoothController { videoScreen: not null } or SilverBoothController { videoScreen: not null });
            Assert.Equal(website, WebsiteOf(booth) is not null);
            Assert.NotNull(booth.boothChatArea);
            Assert.NotNull(booth.titleSign);

            // The assistant stands inside the booth facing its front; the map's teleport lands in front, facing it.
            var toFront = Vector3.Normalize(booth.Transform.Forward);
            Assert.True(Inside(booth, booth.characterPosition!.Position, type), "Agent position of place " + place.place + " is outside its booth.");
            Assert.True(Vector3.Dot(booth.characterPosition.Forward, toFront) > 0.99f);
            Assert.False(Inside(booth, booth.TeleportLocation!.Position, type));
            // A value of -1 would be exactly opposite to the booth's front, and -0.99 leaves about
            // 8 degrees of play.
            Assert.True(Vector3.Dot(booth.TeleportLocation.Forward, toFront) < -0.99f);
        }
    }

    [Fact]
    public void Theme_props_meeting_rooms_boards_and_the_elevator_are_built_on_their_places()
    {
        using var harness = new StageHarness();
        var scene = harness.LoadStage();
        var layout = harness.Host.Resolve<HallLayout>();

        // Both sides are sorted, so the order in which components are found does not matter, but a
        // missing or doubled place does.
        Assert.Equal(layout.themeBanners.Select(p => p.place).Order(), scene.FindComponents<ThemeBannerController>().Select(b => b.id).Order());
        Assert.All(scene.FindComponents<ThemeBannerController>(), b => Assert.Equal(2, b.renderers.Length));
        Assert.Equal(layout.themeImages.Select(p => p.place).Order(), scene.FindComponents<ThemeImageController>().Select(b => b.id).Order());
        // The front must be the renderer that a search through the image's children returns, not
        // merely some renderer of the prop.
        Assert.All(scene.FindComponents<ThemeImageController>(), i => Assert.Same(i.front, i.SceneObject.GetComponentInChildren<Exhibition.Engine.Rendering.MeshRenderer>()));
        Assert.Equal(layout.themeVideos.Select(p => p.place).Order(), scene.FindComponents<ThemVideoController>().Select(b => b.id).Order());
        Assert.All(scene.FindComponents<ThemVideoController>(), v => Assert.NotNull(v.videoScreen));
        Assert.Equal(layout.themeChatAreas.Select(a => a.id).Order(), scene.FindComponents<ThemeChatArea>().Select(a => a.id).Order());

        var rooms = scene.FindComponents<MeetingRoomController>();
        Assert.Equal(layout.meetingRooms.Select(r => r.place).Order(), rooms.Select(r => r.id).Order());
        foreach (var room in rooms)
        {
            var place = layout.meetingRooms.Single(r => r.place == room.id);
            Assert.Equal(place.teleportPoint.ToVector3(), room.teleportPoint!.Position);
            Assert.Equal(place.teleportAreaStart.ToVector3(), room.teleportAreaStart!.Position);
            Assert.Equal(place.teleportAreaEnd.ToVector3(), room.teleportAreaEnd!.Position);
            Assert.NotNull(room.door);
            Assert.Equal(room.id.ToString(), room.view!.Number!.Content);
        }

        // A board in every room and the free-standing ones; entry templates stay hidden.
        var boards = scene.FindComponents<MeetingBoardView>();
        Assert.Equal(layout.meetingRooms.Length + layout.meetingBoards.Length, boards.Count);
        Assert.All(boards, b => Assert.False(b.item!.SceneObject.ActiveSelf));

        var elevator = Assert.Single(scene.FindComponents<ElevatorParts>());
        Assert.Equal(layout.elevator.Position, elevator.Transform.Position);
        Assert.All(new[] { elevator.standPoint, elevator.leftDoor, elevator.rightDoor, elevator.room, elevator.signs }, Assert.NotNull);
        // The doors mirror each other about the middle of the elevator, the left one on the
        // negative side: a left door at -0.5 needs a right door at 0.5.
        Assert.Equal(-elevator.leftDoor!.LocalPosition.X, elevator.rightDoor!.LocalPosition.X);
        Assert.True(elevator.leftDoor.LocalPosition.X < 0);
    }

    [Fact]
    public void What_can_be_tapped_lies_on_the_interactive_layer_once_the_hall_has_started()
    {
        using var harness = new StageHarness();
        var scene = harness.LoadStage();

        var tappable = scene.FindComponents<BoothStand>().Select(s => s.SceneObject)
            .Concat(scene.FindComponents<CompanyWebsite>().Select(w => w.SceneObject))
            .Concat(scene.FindComponents<InteractbleEvents>().Select(e => e.SceneObject))
            .Concat(scene.FindComponents<ElevatorParts>().Select(e => e.SceneObject))
            .ToList();

        // Assert.All passes on an empty list, so the count makes sure there is something to check.
        Assert.True(tappable.Count > 20);
        Assert.All(tappable, o => Assert.Equal(Layers.Intractable, o.Layer));

        // Empty picture frames only become tappable when their picture arrives.
        Assert.All(scene.FindComponents<BaseBoothController>().SelectMany(b => b.frames), f => Assert.Equal(0, f.SceneObject.Layer));
    }

    [Theory]
    [InlineData(1, "Ground Floor")]
    [InlineData(2, "First Floor")]
    public void The_floor_banners_show_the_floor_name(int floor, string name)
    {
        using var harness = new StageHarness(floor: floor);
        var scene = harness.LoadStage();

        var banners = Assert.Single(scene.FindComponents<FloorBannerController>()).banners;
        // The count comes from the layout, so a missing banner fails even when the others carry
        // the right name on both sides.
        Assert.Equal(harness.Host.Resolve<HallLayout>().floorBanners.Length, banners.Length);
        Assert.All(banners, b => Assert.Equal([name, name], new[] { b.a!.Content, b.b!.Content }));
    }

    [Theory]
    [InlineData(BuildType.Server)]
    [InlineData(BuildType.Client)]
    public void Every_build_asks_for_the_floor_booths_once_the_booths_have_registered(BuildType build)
    {
        using var harness = new StageHarness(build);

        harness.LoadStage();

        // Single rules out both a forgotten request and a repeated one.
        Assert.Single(harness.Web.BoothRequests);
        var repo = harness.Host.Resolve<BoothRepo>();
        var layout = harness.Host.Resolve<HallLayout>();
        // The keys are built with floor 0 although the harness loads floor 1, so the repository
        // identifies booths by type and place alone.
        Assert.Equal(layout.booths.Select(b => Exhibition.Stage.BoothTypes.Identity(b.type, 0, b.place)).Order(), repo.booths.Keys.Order());
    }

    /// <summary>
    /// A bronze booth holds one stand that may be null. The pattern wraps it in a list when
    /// present, and otherwise it falls through to the empty list, as an information booth does.
    /// </summary>
    private static IEnumerable<BoothStand> StandsOf(BaseBoothController booth) => booth switch
    {
        GoldBoothController gold => gold.stands,
        SilverBoothController silver => silver.stands,
        BronzeBoothController { stand: { } stand } => [stand],
        _ => [],
    };

    private static CompanyWebsite? WebsiteOf(BaseBoothController booth) => booth switch
    {
        GoldBoothController gold => gold.companyWebsite,
        SilverBoothController silver => silver.companyWebsite,
        BronzeBoothController bronze => bronze.companyWebsite,
        _ => null,
    };

    /// <summary>
    /// Works in the booth's own space, so its turn and position in the hall do not matter. The
    /// footprint's Y is the depth and is compared with local Z, while height is ignored. With a
    /// footprint of 6 by 4, a point counts as inside when X is within 3 and Z within 2 of the
    /// centre, edges excluded.
    /// </summary>
    private static bool Inside(BaseBoothController booth, Vector3 world, int type)
    {
        var local = booth.Transform.InverseTransformPoint(world);
        var footprint = BoothModel.For(type).Footprint;
        return MathF.Abs(local.X) < footprint.X * 0.5f && MathF.Abs(local.Z) < footprint.Y * 0.5f;
    }

    /// <summary>
    /// The server row uses the visitor's role and still expects the same screens, so only the
    /// assistant's sound depends on the row.
    /// </summary>
    [Theory]
    [InlineData(BuildType.Client, ClientType.Client, false)]
    [InlineData(BuildType.Client, ClientType.Assistant, true)]
    [InlineData(BuildType.Server, ClientType.Client, false)]
    public void The_stage_s_screens_and_services_are_made_with_the_hall_and_the_assistant_s_sound_only_for_assistants(BuildType build, ClientType role, bool sound)
    {
        using var harness = new StageHarness(build, role: role);
        var scene = harness.LoadStage();
        var container = harness.Host.Resolve<Exhibition.App.ContainerUtil>().GetSceneContainer();

        Assert.Single(scene.FindComponents<StageView>());
        Assert.Single(scene.FindComponents<Exhibition.Ui.TutorialViewController>());
        Assert.Single(scene.FindComponents<Exhibition.Ui.LogoutViewController>());
        Assert.Single(scene.FindComponents<Exhibition.Social.ConsoleViewController>());
        Assert.Single(scene.FindComponents<Exhibition.Social.BusinessCardViewController>());
        Assert.Single(scene.FindComponents<Exhibition.Social.NameTagViewController>());
        Assert.Single(scene.FindComponents<Exhibition.Avatar.CharcterBuilder>());
        Assert.Equal(sound ? 1 : 0, scene.FindComponents<Exhibition.Social.AssisstantSoundController>().Count);
        var manager = Assert.Single(scene.FindComponents<StageSceneManager>());
        // The container must hand out the very component found in the scene, because a second
        // instance would not share its state.
        Assert.Same(manager, container.Resolve<Exhibition.Web.ILocalPlayerPosition>());
        Assert.Equal(Engine.Rendering.Camera.MainCameraTag, container.Resolve<Engine.Rendering.Camera>().SceneObject.Tag);
        // The main receiver is resolved from the host, outside the scene, and loading the stage
        // has to plug the stage's own receiver into it.
        Assert.IsType<Exhibition.Host.StageNativeReceiver>(harness.Host.Resolve<Exhibition.Host.MainNativeReceiver>().nativeReceiver);

        // The joystick stands on its own in the scene and drives the input service.
        var joystick = Assert.Single(scene.FindComponents<Exhibition.Character.JoystickView>());
        Assert.Null(joystick.Transform.Parent);
        // The input service must hold this same joystick object, or moving the one on screen would
        // have no effect on input.
        Assert.Same(joystick.Joystick, harness.Host.Resolve<Exhibition.Character.InputProvider>().joystick);
    }
}
