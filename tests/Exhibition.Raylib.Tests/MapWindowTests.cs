/*
 * Drives the map with scripted input and judges it by view state and by counting pixels of
 * expected colours. One test opens it with a click and projects miniature points to screen
 * positions; the other searches for a company and follows the elevator ride to a second
 * PresenceFloor on the same network. Both gather their readings inside window.Run, while the
 * floors are alive, and assert on them afterwards. The static helpers below advance the
 * simulation: input takes effect only as frames are stepped, so pointer moves, clicks and waits go
 * through Frames.
 */
using System.Numerics;
using Autofac;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine;
using Exhibition.Engine.Input;
using Exhibition.Net;
using Exhibition.Raylib.Tests.Fixtures;
using Exhibition.Raylib.Windowing;
using Exhibition.Stage;
using Exhibition.Ui;
using Exhibition.Web;
using Color = Exhibition.Engine.Rendering.Color;

namespace Exhibition.Raylib.Tests;

/// <summary>
/// The map over the hall in the window: the miniature of the floor with the companies' logos on their booths,
/// the label of the booth under the pointer, and the icons of the visitor and of two others where they stand.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MapWindowTests(WindowFixture window)
{
    private const float Frame = WindowFixture.Frame;
    private const int FrameLimit = 3000;

    /// <summary>
    /// The two icon colours lie far apart in red, 255 against 120, so under the tolerance of Close
    /// no pixel can count for both.
    /// </summary>
    private static readonly Color OwnerIcon = Color.FromBytes(255, 196, 64);
    private static readonly Color VisitorIcon = Color.FromBytes(120, 200, 255);

    [WindowFact]
    public void The_map_shows_the_booths_with_their_logos_the_label_under_the_pointer_and_every_visitor()
    {
        var shot = window.Run(h =>
        {
            var world = WindowFixture.NewWorld();
            h.Show(world);
            using var floor = new PresenceFloor();
            Until(h, floor, () => floor.IsServing);
            var amira = floor.AddVisitor(21, "Amira Haddad", new AvatarCustomization(1, 1, 0, 0, 0, 2, 2), world, bindings: ShowcaseBindings);
            PresenceFloor.AddNotificationCenter(amira);
            var ben = floor.AddVisitor(22, "Ben Carter", new AvatarCustomization(0, 2, 1, 1, 1, 0, 0));
            var layla = floor.AddVisitor(26, "ليلى حسن", new AvatarCustomization(1, 3, 2, 0, 3, 1, 1));
            // Waits for both other visitors to be ready in Amira's own world, because the map
            // markers read later are the ones on her side.
            Until(h, floor, () => Own(amira) is { isAvatarReady: true } && Copies(amira) == 2);
            Own(amira)!.Transform.Position = new Vector3(0, 0, -22);
            Own(ben)!.Transform.Position = new Vector3(0, 0, 20);
            Own(layla)!.Transform.Position = new Vector3(-30, 0, 0);
            // Gives the three new positions time to cross the network and reach the markers.
            Frames(h, floor, 30);

            var device = (ScriptedInputDevice)world.Input;
            // The key sends the tutorial away before the map button is used.
            device.Hold(Key.Space);
            Frames(h, floor, 2);
            device.Release(Key.Space);
            Frames(h, floor, 20);

            // The Map button in the lower-right corner opens the map.
            var scene = amira.Resolve<ContainerUtil>().GetSceneContainer();
            var corners = scene.Resolve<StageView>().MapButton.RectTransform.GetWorldCorners();
            // The mean of the corners is the centre: x values of 100, 100, 180 and 180 give 140.
            var button = new Vector2(corners.Average(c => c.X), corners.Average(c => c.Y));
            Click(h, floor, device, button);
            Frames(h, floor, 40);

            var map = scene.Resolve<MapViewController>();
            var booth = map.boothMarkers[BoothTypes.Identity(BoothTypes.Silver, 1, 3)];
            // Aims 2 units above the marker's origin in its local space, then leaves the label
            // time to appear before the capture.
            Point(h, floor, device, map, booth.Transform.TransformPoint(new Vector3(0, 2, 0)));
            Frames(h, floor, 40);

            var image = Capture(h, floor, world, "map.png");
            return new Shot(
                image,
                map.open,
                map.View.image.RectTransform.GetScreenSpaceRect(),
                OnScreen(map, map.dynamicMarker.First(m => m.target == Own(amira)!.Transform).marker.Transform.Position + new Vector3(0, 0.12f, 0)),
                map.dynamicMarker.Where(m => m.target != Own(amira)!.Transform).Select(m => OnScreen(map, m.marker.Transform.Position + new Vector3(0, 0.1f, 0))).ToArray(),
                OnScreen(map, booth.icon!.Transform.Position),
                OnScreen(map, booth.tag!.Transform.Position),
                booth.tag.Content);
        });

        Assert.True(shot.Open, "the map did not open");
        var image = shot.Image;
        var picture = shot.Picture;
        // The last argument is a number of decimal places, not a tolerance in pixels.
        Assert.Equal(270, picture.Width, 1);
        Assert.True(Pixels.Count(image, (int)picture.XMin, (int)picture.YMin, (int)picture.XMax, (int)picture.YMax, c => c.R > 0.75f && c.G > 0.7f && c.B > 0.6f) > 5000, "no miniature floor in the picture");
        Assert.True(Near(image, shot.Owner, 8, c => Close(c, OwnerIcon)) > 6, "no icon of the visitor at " + shot.Owner);
        foreach (var other in shot.Others)
        {
            Assert.True(Near(image, other, 8, c => Close(c, VisitorIcon)) > 4, "no icon of another visitor at " + other);
        }

        Assert.True(Near(image, shot.Logo, 6, c => Close(c, ShowcaseWeb.LogoColor(3))) > 10, "no logo of Cobalt Mobility at " + shot.Logo);
        Assert.Equal("Cobalt Mobility", shot.LabelText);
        Assert.True(Near(image, shot.Label, 30, c => c.R > 0.85f && c.G > 0.85f && c.B > 0.85f) > 15, "no label text at " + shot.Label);
    }

    [WindowFact]
    public void The_search_lists_the_companies_of_both_floors_and_one_chosen_upstairs_is_where_the_ride_ends()
    {
        var shot = window.Run(h =>
        {
            var world = WindowFixture.NewWorld();
            h.Show(world);
            using var floor = new PresenceFloor();
            // Shares the first floor's network so the visitor can travel between them. Disposal
            // runs in reverse order, so this floor goes before the one whose network it uses.
            using var upstairs = new PresenceFloor(floor: 2, network: floor.Network);
            // Keeps the two floors in step: one frame upstairs, then one below together with the
            // window. Waiting with Frames alone would leave the upper floor standing still.
            void Both(int frames)
            {
                for (var i = 0; i < frames; i++)
                {
                    upstairs.StepHeadless(Frame);
                    Frames(h, floor, 1);
                }
            }

            // Tests the condition before each step, so one that already holds costs no frame. It
            // is asked once more at the end to count the last step, and the result is returned,
            // not asserted, so callers wrap it in Assert.True.
            bool Until2(Func<bool> condition, int limit = FrameLimit)
            {
                for (var i = 0; i < limit && !condition(); i++)
                {
                    Both(1);
                }

                return condition();
            }

            Assert.True(Until2(() => floor.IsServing && upstairs.IsServing));
            var amira = floor.AddVisitor(21, "Amira Haddad", new AvatarCustomization(1, 1, 0, 0, 0, 2, 2), world, bindings: ShowcaseBindings);
            PresenceFloor.AddNotificationCenter(amira);
            Assert.True(Until2(() => Own(amira) is { isAvatarReady: true }));
            var device = (ScriptedInputDevice)world.Input;
            device.Hold(Key.Space);
            Both(2);
            device.Release(Key.Space);
            Both(20);

            var scene = amira.Resolve<ContainerUtil>().GetSceneContainer();
            var map = scene.Resolve<MapViewController>();
            map.OpenMap();
            Both(20);
            var field = map.View.searchField.RectTransform.GetWorldCorners();
            // Typing needs the search field focused, which the click does.
            Click(h, floor, device, new Vector2(field.Average(c => c.X), field.Average(c => c.Y)));
            device.Type("co");
            Both(30);
            var search = Capture(h, floor, world, "map-search.png");
            // Rows left inactive are unused by the current result, so they are filtered out.
            var rows = map.View.searchRows.Where(r => r.button.SceneObject.ActiveSelf).Select(r => (r.title.Content, r.floor.Content)).ToArray();
            // Measured while the first results are showing, to match the picture just captured.
            var firstRow = map.View.searchRows[0].button.RectTransform.GetWorldCorners();

            // Zephyr Air is upstairs: the elevator is offered, the visitor says yes and rides.
            map.View.searchField.Text = "zephyr";
            Both(5);
            // Invokes the handler directly, without pointer or hit test.
            map.View.searchRows[0].button.OnClick.Invoke();
            Both(30);
            var dialogs = scene.Resolve<ElevatorViewController>();
            // Read before Yes answers the dialog.
            var offer = dialogs.View.EntringMessage.Content;
            dialogs.Yes();
            // The ride has two stages: the visitor's floor number changes first, then Receive
            // hands her to the upper floor, and the arrival counts once her avatar is ready and
            // the travel plan is empty.
            Assert.True(Until2(() => amira.Resolve<ProjectRuntimeSetting>().floorNumber == 2, 2000), "the ride did not change floor");
            upstairs.Receive(amira);
            Assert.True(Until2(() => Own(amira) is { isAvatarReady: true } && amira.Resolve<TravelPlan>().floor is null, 2000), "the visitor did not arrive upstairs");
            Both(60);
            var arrival = Capture(h, floor, world, "arrival-at-the-booth.png");
            // Asked for again after the ride, so that the booth is looked up in the scene she is
            // in now and not through the earlier container.
            var upstairsScene = amira.Resolve<ContainerUtil>().GetSceneContainer();
            var booth = upstairsScene.Resolve<StageSceneManager>().boothRepo[BoothTypes.Identity(BoothTypes.Information, 2, 13)];
            var at = Own(amira)!.Transform;
            return (search, rows, firstRow, offer, arrival, distance: Vector3.Distance(at.Position, booth.TeleportLocation!.Position), facing: Vector3.Dot(at.Forward, booth.TeleportLocation.Forward), sign: booth.titleSign!.Content);
        });

        // "co" matches anywhere in a name and in either case: Cobalt, Falcon, Cosmetics, Coffee.
        Assert.Equal([("Cobalt Mobility", "Floor 1"), ("Falcon Logistics", "Floor 1"), ("Orchid Cosmetics", "Floor 2"), ("Umber Coffee", "Floor 2")], shot.rows);
        var (min, max) = (new Vector2(shot.firstRow.Min(c => c.X), shot.firstRow.Min(c => c.Y)), new Vector2(shot.firstRow.Max(c => c.X), shot.firstRow.Max(c => c.Y)));
        Assert.True(Pixels.Count(shot.search, (int)min.X, (int)min.Y, (int)max.X, (int)max.Y, c => c.R > 0.85f && c.G > 0.85f && c.B > 0.85f) > 60, "no result text in the first row");
        Assert.Equal("Take the elevator to Floor 2 for Zephyr Air?", shot.offer);
        Assert.True(shot.distance < 0.5f, "the visitor stands " + shot.distance + " m from the booth's front");
        // The dot product of two unit directions: above 0.99 means less than about 8 degrees
        // apart.
        Assert.True(shot.facing > 0.99f);
        Assert.Equal("Zephyr Air", shot.sign);
    }

    internal static void ShowcaseBindings(ContainerBuilder builder)
    {
        builder.RegisterType<ShowcaseWeb>().As<IWebRequestManager>().SingleInstance();
        builder.RegisterType<ShowcaseFloors>().As<IFloorBoothLists>().SingleInstance();
    }

    /// <summary>
    /// A channel may be off by just under 0.12, about 30 steps of 255, which leaves room for
    /// blending and lighting in the drawn picture.
    /// </summary>
    internal static bool Close(Color c, Color expected) =>
        MathF.Abs(c.R - expected.R) < 0.12f && MathF.Abs(c.G - expected.G) < 0.12f && MathF.Abs(c.B - expected.B) < 0.12f;

    /// <summary>
    /// Counts matches in a square around the point, whose coordinates are cut to whole pixels:
    /// (100.7, 50.2) with radius 8 covers 92 to 108 across and 42 to 58 in height.
    /// </summary>
    internal static int Near(ScreenImage image, Vector2 at, int radius, Func<Color, bool> test) =>
        Pixels.Count(image, (int)at.X - radius, (int)at.Y - radius, (int)at.X + radius, (int)at.Y + radius, test);

    /// <summary>A point of the miniature on the screen, through the map camera and the picture's place.</summary>
    internal static Vector2 OnScreen(MapViewController map, Vector3 miniaturePoint)
    {
        // The viewport position is a fraction of the map camera's picture, so it is scaled by the
        // picture's size and moved to its corner. With a left edge at 800 and a width of 270, a
        // viewport X of 0.5 lands at 935. The map's camera must exist by then.
        var viewport = map.camera!.WorldToViewportPoint(miniaturePoint);
        var rect = map.View.image.RectTransform.GetScreenSpaceRect();
        return rect.Min + (new Vector2(viewport.X, viewport.Y) * rect.Size);
    }

    internal static void Point(WindowHost h, PresenceFloor floor, ScriptedInputDevice device, MapViewController map, Vector3 miniaturePoint)
    {
        device.MovePointer(OnScreen(map, miniaturePoint));
        Frames(h, floor, 3);
    }

    /// <summary>
    /// Frames run between move, press and release so that the interface sees them as separate
    /// events; issued within one frame, they could not be told apart.
    /// </summary>
    internal static void Click(WindowHost h, PresenceFloor floor, ScriptedInputDevice device, Vector2 at)
    {
        device.MovePointer(at);
        Frames(h, floor, 3);
        device.Hold(MouseButton.Left);
        Frames(h, floor, 2);
        device.Release(MouseButton.Left);
        Frames(h, floor, 3);
    }

    /// <summary>
    /// Steps floor and world by one more frame, then reads the picture and saves the file from that
    /// same frame. The image is assigned inside the callback, so RunFrame has to call it before
    /// returning.
    /// </summary>
    internal static ScreenImage Capture(WindowHost h, PresenceFloor floor, World world, string file)
    {
        ScreenImage? image = null;
        floor.StepHeadless(Frame);
        h.RunFrame(_ => world.Step(Frame), w =>
        {
            image = w.Capture();
            w.SaveScreenshot(Path.Combine(WindowFixture.ScreenshotFolder, file));
        });
        return image!;
    }

    internal static void Until(WindowHost h, PresenceFloor floor, Func<bool> condition)
    {
        for (var i = 0; i < FrameLimit && !condition(); i++)
        {
            Frames(h, floor, 1);
        }

        // Asks again after the loop, so a condition met by the very last step still passes and a
        // timeout fails the test here.
        Assert.True(condition(), "the floor did not get there in " + FrameLimit + " frames");
    }

    internal static void Frames(WindowHost h, PresenceFloor floor, int count)
    {
        for (var i = 0; i < count; i++)
        {
            // The floor moves first, then the shown world is stepped and drawn. Shown is read anew
            // in each round; while it is null, the floor advances without a window frame.
            floor.StepHeadless(Frame);
            if (floor.Shown is { } shown)
            {
                h.RunFrame(_ => shown.Step(Frame));
            }
        }
    }

    /// <summary>
    /// Null until the client, its local player and the avatar component exist; the waits rely on
    /// this, since their pattern simply fails to match null.
    /// </summary>
    internal static AvatarNetwork? Own(ExhibitionHost host) =>
        host.Resolve<AvatarNetworkManager>().Client?.LocalPlayer?.SceneObject.GetComponent<AvatarNetwork>();

    /// <summary>
    /// Counts the other visitors whose avatars are ready in this host's world; without a client the
    /// count is 0.
    /// </summary>
    private static int Copies(ExhibitionHost host) =>
        host.Resolve<AvatarNetworkManager>().Client?.Spawned.Values.Count(i => i.SceneObject.GetComponent<AvatarNetwork>() is { IsLocalPlayer: false, isAvatarReady: true }) ?? 0;

    private sealed record Shot(ScreenImage Image, bool Open, Engine.Geometry.Rect Picture, Vector2 Owner, Vector2[] Others, Vector2 Logo, Vector2 Label, string LabelText);
}
