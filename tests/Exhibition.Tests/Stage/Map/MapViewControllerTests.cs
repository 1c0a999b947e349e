/*
 * Drives the hall's map through its picture: a test opens a loaded stage with the map over it,
 * taps or rests the scripted pointer, then reads the visitor's position, the markers and whether
 * the map is still open. MapStage does the setup and turns positions into pointer moves: a hall
 * point goes through WorldSpaceToUI to the miniature, through the map camera to a 0 to 1 spot on
 * the picture, and from there to a screen pixel. Time passes only when frames are stepped, so
 * input and animations need their steps before anything is asserted.
 */
using System.Numerics;
using Autofac;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Input;
using Exhibition.Engine.Scenes;
using Exhibition.Meetings;
using Exhibition.Net;
using Exhibition.Stage;
using Exhibition.Ui;
using Exhibition.Web;

namespace Exhibition.Tests.Stage.Map;

public sealed class MapViewControllerTests
{
    /// <summary>A walkable spot of the main aisle, in front of the elevator.</summary>
    private static readonly Vector3 NorthAisle = new(0, 0, 20);

    [Fact]
    public void On_a_1920_by_1080_screen_the_picture_is_540_pixels_square_follows_the_window_and_is_released_with_the_stage()
    {
        // The picture's side is half the screen height, so 1080 gives 540, and 720 further down
        // gives 360.
        using var map = MapStage.Open(ClientType.Client, width: 1920, height: 1080);

        Assert.Equal((540, 540), (map.Controller.Texture!.Width, map.Controller.Texture.Height));
        Assert.Same(map.Controller.Texture, map.Controller.camera!.TargetTexture);
        Assert.Equal(new Vector2(540), map.PictureRect().Size);
        Assert.Equal(540, map.PictureRect().Center.Y, 1);

        map.Harness.World.Display.SetResolution(1280, 720, false);
        map.Harness.Step(2);

        // Read again from the controller after the resize, and held in a local so that its release
        // can still be checked once the scene is unloaded.
        var texture = map.Controller.Texture;
        Assert.Equal((360, 360), (texture.Width, texture.Height));
        Assert.Equal(new Vector2(360), map.PictureRect().Size);

        map.Harness.World.Scenes.UnloadSceneAsync(map.Scene);
        map.Harness.Step(3);
        Assert.True(texture.IsReleased);
    }

    /// <summary>
    /// A quarter turn to the right carries the aisle a quarter of the way round the picture: top
    /// middle at 0, left at 90, bottom at 180, right at 270. The numbers are bounds on the 0 to 1
    /// picture, x first.
    /// </summary>
    [Theory]
    [InlineData(0, 0.4f, 0.6f, 0.6f, 1f)]
    [InlineData(90, 0f, 0.4f, 0.4f, 0.6f)]
    [InlineData(180, 0.4f, 0.6f, 0f, 0.4f)]
    [InlineData(270, 0.6f, 1f, 0.4f, 0.6f)]
    public void The_north_aisle_shows_where_the_turn_puts_it_and_a_tap_there_brings_the_visitor_to_it(int turn, float xMin, float xMax, float yMin, float yMax)
    {
        using var map = MapStage.Open(ClientType.Client);
        for (var i = 0; i < turn / 90; i++)
        {
            map.Controller.RotateRight();
        }

        // The spot is measured after a second of frames, so that a turn still in motion cannot
        // shift it between measuring and tapping.
        map.Harness.Wait(1);
        var onPicture = map.Viewport(NorthAisle);

        Assert.InRange(onPicture.X, xMin, xMax);
        Assert.InRange(onPicture.Y, yMin, yMax);

        map.Tap(onPicture);

        // The tap passes through the picture and back to the floor, so the landing place is
        // compared by distance instead of exactly.
        Assert.True(Vector3.Distance(NorthAisle, map.Avatar.Transform.Position) < 0.6f, "the visitor stands at " + map.Avatar.Transform.Position);
        Assert.False(map.Controller.open);
    }

    [Fact]
    public void Booths_with_a_company_get_a_live_marker_with_name_and_logo_and_empty_places_stay_inert()
    {
        using var map = MapStage.Open(ClientType.Client);
        var record = BoothRecords.Of(1, 3, BoothTypes.Silver, "Cobalt Mobility", 14);
        record.logo = "logos/cobalt.png";

        map.Harness.Web.AnswerBooths([record]);

        // Markers are keyed by booth identity, made of type, floor and place, which is also the ID
        // a booth record carries.
        var live = map.Controller.boothMarkers[record.ID];
        Assert.True(live.IsLive);
        Assert.True(live.MarkerCollider!.Enabled);
        Assert.Equal("Cobalt Mobility", live.tag!.Content);
        // Answering the booth list makes the marker ask for its logo, and that request is the
        // newest in the list.
        Assert.Equal(("logos/cobalt.png", URLPrefix.Base), (map.Harness.Web.Downloads[^1].Url, map.Harness.Web.Downloads[^1].Prefix));
        var inert = map.Controller.boothMarkers[BoothTypes.Identity(BoothTypes.Silver, 1, 4)];
        Assert.False(inert.IsLive);
        Assert.False(inert.MarkerCollider!.Enabled);
        // These counts include the inert markers, since a place has its marker before any company
        // or meeting is known.
        Assert.Equal(14, map.Controller.boothMarkers.Count);
        Assert.Equal(3, map.Controller.meetingRoomMarkers.Count);

        // A place the miniature does not have changes nothing.
        map.Controller.AddStaticMarker("Nowhere", 999999, MapMarkerType.Booth, live.Transform, null);
        map.Controller.AddStaticMarker("Nowhere", 1099, MapMarkerType.MeetingRoom, live.Transform, null);
    }

    /// <summary>
    /// The same tap is made in both roles: it moves a visitor, leaves an assistant standing, and
    /// closes the map either way.
    /// </summary>
    [Theory]
    [InlineData(ClientType.Client, true)]
    [InlineData(ClientType.Assistant, false)]
    public void A_tap_on_a_booth_marker_takes_a_visitor_in_front_of_the_booth_rather_than_to_the_floor_under_it(ClientType role, bool moves)
    {
        using var map = MapStage.Open(role);
        var record = BoothRecords.Of(1, 1, BoothTypes.Gold, "Aurora Robotics", 11);
        map.Harness.Web.AnswerBooths([record]);
        var marker = map.Controller.boothMarkers[record.ID];
        var before = map.Avatar.Transform.Position;

        // Aims two units up in the marker's own space, so the pointer is on the marker's body and
        // not at its foot.
        map.Tap(map.ViewportOf(marker.Transform.TransformPoint(new Vector3(0, 2, 0))));

        var location = map.Harness.Host.Resolve<ContainerUtil>().GetSceneContainer().Resolve<StageSceneManager>().boothRepo[record.ID].TeleportLocation!;
        var at = map.Avatar.Transform.Position;
        if (moves)
        {
            // Height is left out, and the landing point may lie up to BoothSpread from the
            // teleport location, with half a unit of slack. The facing check after it allows about
            // 8 degrees, as the cosine of 8 degrees is roughly 0.99.
            Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(location.Position.X, location.Position.Z)) <= MapViewController.BoothSpread + 0.5f, "the visitor stands at " + at);
            Assert.True(Vector3.Dot(location.Forward, map.Avatar.Transform.Forward) > 0.99f);
        }
        else
        {
            Assert.Equal(before, at);
        }

        Assert.False(map.Controller.open);
    }

    [Fact]
    public void A_tap_on_a_meeting_room_marker_takes_even_an_assistant_into_the_room()
    {
        using var map = MapStage.Open(ClientType.Assistant);
        // The same key, 1002, finds the room in the scene manager's repository and its marker on
        // the map.
        var key = 1000 + 2;
        var downloads = map.Harness.Web.Downloads.Count;

        // The floor's meeting list registers the rooms; a room with a meeting then brings its marker alive
        // through the map's interface for meeting rooms.
        for (var i = 0; i < 300 && map.Harness.Web.ReservationRequests.Count == 0; i++)
        {
            map.Harness.Step();
        }

        // The empty answer still registers the rooms but carries no meeting, so the marker can
        // only come alive through the ShowMeetingRoom call below.
        map.Harness.Web.AnswerReservations([]);
        map.Harness.Step();
        var scene = map.Harness.Host.Resolve<ContainerUtil>().GetSceneContainer();
        var room = scene.Resolve<StageSceneManager>().meetingRoomsRepo[key];
        // Requires exactly one implementation in the scene container, and the marker read from the
        // controller afterwards shows that the call reached this map.
        Assert.Single(scene.Resolve<IEnumerable<IMeetingRoomMarkers>>()).ShowMeetingRoom("Product launch", key, room.teleportPoint!);
        var marker = map.Controller.meetingRoomMarkers[key];
        Assert.True(marker.IsLive);
        Assert.Equal("Product launch", marker.tag!.Content);

        map.Tap(map.ViewportOf(marker.Transform.TransformPoint(new Vector3(0, 2, 0))));

        var at = map.Avatar.Transform.Position;
        // The two corners of the area may come in either order on both axes, hence the Min and Max
        // in the range checks.
        var (start, end) = (room.teleportAreaStart!.Position, room.teleportAreaEnd!.Position);
        Assert.InRange(at.X, Math.Min(start.X, end.X), Math.Max(start.X, end.X));
        Assert.InRange(at.Z, Math.Min(start.Z, end.Z), Math.Max(start.Z, end.Z));
        // Unlike a booth with a logo, a meeting room's marker must not add a picture download.
        Assert.Equal(downloads, map.Harness.Web.Downloads.Count);
        Assert.False(map.Controller.open);
    }

    [Fact]
    public void Resting_on_a_marker_shows_its_label_resting_on_the_label_keeps_it_and_only_a_tap_on_the_label_takes_the_visitor_there()
    {
        using var map = MapStage.Open(ClientType.Client);
        var record = BoothRecords.Of(1, 2, BoothTypes.Gold, "Blue Cedar Foods", 11);
        map.Harness.Web.AnswerBooths([record]);
        var marker = map.Controller.boothMarkers[record.ID];
        var tag = marker.tag!;
        var start = map.Avatar.Transform.Position;

        map.Point(map.ViewportOf(marker.Transform.TransformPoint(new Vector3(0, 2, 0))));
        Assert.True(tag.SceneObject.ActiveSelf);
        map.Point(map.ViewportOf(tag.Transform.Position));
        // A full second on the label gives a fade-out started by leaving the marker time to show,
        // as an alpha below 1 or a hidden tag.
        map.Harness.Wait(1);

        Assert.True(tag.SceneObject.ActiveSelf);
        Assert.Equal(1f, tag.canvasGroup!.Alpha, 3);
        Assert.Equal(start, map.Avatar.Transform.Position);
        Assert.True(map.Controller.open);

        map.Tap(map.ViewportOf(tag.Transform.Position));

        Assert.NotEqual(start, map.Avatar.Transform.Position);
        Assert.False(map.Controller.open);
    }

    [Fact]
    public void Avatar_icons_follow_their_avatars_on_the_miniature_while_the_map_is_open_and_go_with_them()
    {
        using var map = MapStage.Open(ClientType.Client);
        var other = StageSceneManagerTests.Avatar(map.Harness, map.Scene, 7, ClientType.Client);
        other.Transform.Position = new Vector3(-20, 0, 10);

        // The icon is added while the avatar is at (-20, 0, 10), and the avatar then moves to (30,
        // 0, -5). Matching the second position proves that the icon follows and is not merely
        // placed once.
        map.Controller.AddClientMarker(other.Transform);
        other.Transform.Position = new Vector3(30, 0, -5);
        map.Harness.Step();

        var icon = Assert.Single(map.Controller.dynamicMarker);
        Assert.Equal(map.Controller.WorldSpaceToUI(other.Transform.Position), icon.marker.Transform.LocalPosition);
        Assert.Same(map.Controller.camera!.Transform, icon.marker.cameraTransform);

        // The visitor's own avatar was not given an icon here, so removing it must leave the other
        // avatar's icon alone.
        map.Controller.RemoveMarker(map.Avatar.Transform);
        Assert.Single(map.Controller.dynamicMarker);
        map.Controller.RemoveMarker(other.Transform);
        map.Harness.Step();
        Assert.Empty(map.Controller.dynamicMarker);
        Assert.True(icon.marker.IsDestroyed);
    }

    [Fact]
    public void Icons_that_moved_or_came_while_the_map_was_closed_stand_in_place_and_face_the_map_camera_as_it_opens()
    {
        using var map = MapStage.Open(ClientType.Client);
        var early = StageSceneManagerTests.Avatar(map.Harness, map.Scene, 7, ClientType.Client);
        early.Transform.Position = new Vector3(-20, 0, 10);
        map.Controller.AddClientMarker(early.Transform);
        map.Harness.Step();
        map.Controller.Close();
        map.Harness.Wait(1);

        early.Transform.Position = new Vector3(30, 0, -15);
        var late = StageSceneManagerTests.Avatar(map.Harness, map.Scene, 8, ClientType.Client);
        late.Transform.Position = new Vector3(-35, 0, 18);
        map.Controller.AddClientMarker(late.Transform);
        map.Harness.Step(5);

        // No frame is stepped after this call, so opening itself has to place and turn the icons,
        // both the one that moved and the one added while the map was closed.
        map.Controller.OpenMap();
        var camera = map.Controller.camera!.Transform.Position;
        foreach (var avatar in new[] { early, late })
        {
            var icon = map.Controller.dynamicMarker.Single(m => ReferenceEquals(m.target, avatar.Transform)).marker.Transform;
            Assert.Equal(map.Controller.WorldSpaceToUI(avatar.Transform.Position), icon.LocalPosition);
            var away = icon.Position - camera;
            // Dropping the height leaves a turn about the vertical axis only: icons point away
            // from the camera along the floor and do not tilt towards it.
            var expected = Vector3.Normalize(away with { Y = 0 });
            Assert.True(Vector3.Dot(expected, icon.Forward) > 0.9999f, avatar.SceneObject.Name + " faces " + icon.Forward + ", not " + expected);
        }
    }

    [Fact]
    public void A_tap_where_nobody_can_stand_is_refused_and_the_map_stays_open()
    {
        using var map = MapStage.Open(ClientType.Client);
        var start = map.Avatar.Transform.Position;

        // Without a walkable floor there is no point to stand on anywhere.
        map.Harness.World.Navigation.SetGrid(null);
        // With the grid in place the same tap brings the visitor to the aisle, so the missing
        // floor is what refuses it here.
        map.Tap(map.Viewport(NorthAisle));

        Assert.Equal(start, map.Avatar.Transform.Position);
        Assert.True(map.Controller.open);
    }

    [Fact]
    public void Turning_right_four_times_comes_back_to_the_start_and_left_from_the_start_is_270()
    {
        using var map = MapStage.Open(ClientType.Client);

        map.Controller.RotateLeft();
        // Turning left from 0 wraps to 270 and not to -90. The next turn right returns to 0, and
        // the four after it run 90, 180, 270, 0.
        Assert.Equal(270, map.Controller.rotationPosition.value);
        map.Controller.RotateRight();
        for (var i = 0; i < 4; i++)
        {
            map.Controller.RotateRight();
        }

        map.Harness.Wait(1);
        Assert.Equal(0, map.Controller.rotationPosition.value);
        // The turn's value changes at once, while the rig is checked only after the wait. The dot
        // product is the cosine of half the angle, so this allows under 2 degrees, and it also
        // fails for the negated quaternion of the same rotation.
        Assert.True(Quaternion.Dot(Quaternion.Identity, map.Controller.Miniature!.cameraRig.LocalRotation) > 0.9999f);
    }
}

/// <summary>The stage of floor 1 with a visitor standing in the hall and the map open over it.</summary>
internal sealed class MapStage : IDisposable
{
    /// <summary>
    /// Private, so that instances come only from Open, with the stage loaded and the map already
    /// open.
    /// </summary>
    private MapStage(StageHarness harness, Scene scene, MapViewController controller, AvatarNetwork avatar, FakeFloorBoothLists lists)
    {
        Lists = lists;
        Harness = harness;
        Scene = scene;
        Controller = controller;
        Avatar = avatar;
    }

    public StageHarness Harness { get; }

    public Scene Scene { get; }

    public MapViewController Controller { get; }

    public AvatarNetwork Avatar { get; }

    public ScriptedInputDevice Device => (ScriptedInputDevice)Harness.World.Input;

    /// <summary>Every floor's booth list, for the search.</summary>
    public FakeFloorBoothLists Lists { get; }

    public MapSearchController Search => Harness.Host.Resolve<ContainerUtil>().GetSceneContainer().Resolve<MapSearchController>();

    /// <summary>
    /// The fake booth lists are registered before the caller's bindings, so a caller that registers
    /// the same service replaces them, as the last registration wins in Autofac. The resolution is
    /// set before the stage loads, so the map starts at the requested size.
    /// </summary>
    public static MapStage Open(ClientType role, int width = 960, int height = 540, Action<ContainerBuilder>? bindings = null)
    {
        var lists = new FakeFloorBoothLists();
        var harness = new StageHarness(role: role, extraBindings: b =>
        {
            b.RegisterInstance<IFloorBoothLists>(lists);
            bindings?.Invoke(b);
        });
        harness.World.Display.SetResolution(width, height, false);
        harness.AddNotificationCenter();
        var scene = harness.LoadStage();
        var container = harness.Host.Resolve<ContainerUtil>().GetSceneContainer();
        var manager = container.Resolve<StageSceneManager>();
        var avatar = StageSceneManagerTests.Avatar(harness, scene, 42, role);
        // The start lies 42 units from the north aisle, so a visitor who was moved there cannot be
        // mistaken for one who stayed.
        avatar.Transform.Position = new Vector3(0, 0, -22);
        manager.LocalPlayer = avatar;
        var controller = container.Resolve<MapViewController>();
        controller.OpenMap();
        // Twenty frames of 0.02 seconds give the map 0.4 seconds to open before a test measures or
        // taps it.
        harness.Step(20);
        return new MapStage(harness, scene, controller, avatar, lists);
    }

    /// <summary>Puts the text in the search field, as typing it does.</summary>
    public void Type(string text)
    {
        Controller.View.searchField.Text = text;
        Harness.Step();
    }

    public Engine.Geometry.Rect PictureRect() => Controller.View.image.RectTransform.GetScreenSpaceRect();

    /// <summary>Where a hall point shows on the picture, in 0 .. 1 of its width and height.</summary>
    public Vector2 Viewport(Vector3 hallPoint)
    {
        var miniature = Controller.Miniature!;
        // WorldSpaceToUI answers in the local space of uiMax's parent, so the point must go
        // through that parent before the camera can project it.
        var onMiniature = miniature.uiMax.Parent!.TransformPoint(Controller.WorldSpaceToUI(hallPoint));
        var viewport = Controller.camera!.WorldToViewportPoint(onMiniature);
        return new Vector2(viewport.X, viewport.Y);
    }

    /// <summary>Where a point of the miniature shows on the picture.</summary>
    public Vector2 ViewportOf(Vector3 miniaturePoint)
    {
        var viewport = Controller.camera!.WorldToViewportPoint(miniaturePoint);
        return new Vector2(viewport.X, viewport.Y);
    }

    /// <summary>Rests the pointer there.</summary>
    public void Point(Vector2 viewport)
    {
        Device.MovePointer(ScreenPoint(viewport));
        Harness.Step(3);
    }

    public Vector2 ScreenPoint(Vector2 viewport)
    {
        var rect = PictureRect();
        // Picture and screen are measured from the same corner, so no axis is flipped: on a 540
        // pixel picture, 0.5 lands 270 pixels from Min.
        return rect.Min + (viewport * rect.Size);
    }

    /// <summary>Moves the pointer there and taps, as the mouse does.</summary>
    public void Tap(Vector2 viewport)
    {
        // The pointer rests for three frames before the press, so hovering is settled first. The
        // button is then held across two frames so that press and release fall in different ones,
        // and three more let the tap take effect.
        Device.MovePointer(ScreenPoint(viewport));
        Harness.Step(3);
        Device.Hold(MouseButton.Left);
        Harness.Step(2);
        Device.Release(MouseButton.Left);
        Harness.Step(3);
    }

    public void Dispose() => Harness.Dispose();
}
