/*
 * Plays three scenarios in a hall filled from the seeded back end, and checks both the state of
 * its objects and the pixels drawn. Each test hands one function to the window thread, where
 * InHall starts a floor, connects a visitor, waits for the content and passes a Hall to the
 * scenario. Within a scenario time advances only through frames of the floor, so each action is
 * followed by enough frames to take effect. Results return as a tuple, and the assertions run on
 * the test thread after InHall has disposed the floor.
 */
using System.Numerics;
using Autofac;
using Exhibition.App;
using Exhibition.Engine;
using Exhibition.Engine.Cameras;
using Exhibition.Engine.Input;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Net;
using Exhibition.Raylib.Tests.Fixtures;
using Exhibition.Raylib.Windowing;
using Exhibition.Stage;
using Exhibition.Web;
using Color = Exhibition.Engine.Rendering.Color;

namespace Exhibition.Raylib.Tests;

/// <summary>
/// The hall filled from the development back end, drawn in the window: the main aisle from the entrance and the
/// hall from above, a booth picture opened in the viewer, and a stand's products one by one. The pictures are
/// written to out/screenshots (hall-entrance.png, hall-overview.png, hall-picture-viewer.png, hall-stand-view.png).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HallContentWindowTests(WindowFixture window, SeededBackend backend) : IClassFixture<SeededBackend>
{
    private const float Frame = WindowFixture.Frame;
    /// <summary>
    /// At 60 frames a second this allows each wait about 67 simulated seconds.
    /// </summary>
    private const int FrameLimit = 4000;

    private static readonly AvatarCustomization AmiraLook = new(1, 1, 0, 0, 0, 2, 2);

    [WindowFact]
    public void The_filled_hall_from_the_entrance_and_from_above()
    {
        var shots = window.Run(h => InHall(h, hall =>
        {
            // The pictures of the hall are taken without the stage's buttons and joystick over them.
            hall.Scene.Resolve<StageView>().SceneObject.SetActive(false);
            hall.Scene.Resolve<Character.JoystickView>().SceneObject.SetActive(false);
            var entrance = Look(h, hall, "hall-entrance.png", new Vector3(0, 1.75f, -29f), new Vector3(0, 1.9f, 0));
            var frame = hall.Booth(1).frames[0];
            var onScreen = hall.Camera.WorldToScreenPoint(frame.Transform.Position);
            var overview = Look(h, hall, "hall-overview.png", new Vector3(34f, 8f, -29f), new Vector3(-5f, 0, 3f));
            return (entrance, onScreen, hall.Booths, hall.Placeholder);
        }));

        // Every booth with a company shows a picture in each frame and its logo; the empty ones keep the placeholder.
        foreach (var booth in shots.Booths)
        {
            // True only when the booth has data with at least one picture for each frame. No data,
            // a null picture array or too few pictures all count as unfilled: with 3 pictures for
            // 4 frames, all four frames are expected to keep the placeholder.
            var filled = booth.Data is { images.Length: var pictures } && pictures >= booth.FrameCount;
            foreach (var frame in booth.frames)
            {
                var texture = frame.SharedMaterial!.MainTexture;
                Assert.True(filled ? texture != shots.Placeholder : texture == shots.Placeholder, booth.SceneObject.Name + " " + frame.SceneObject.Name);
            }

            // The logo depends on the data alone, so a booth with a company but too few pictures
            // must still show it.
            Assert.Equal(booth.Data is not null, booth.logo!.SceneObject.ActiveSelf);
        }

        // The first frame of the first gold booth is a picture on screen, not a white or grey square.
        var colour = shots.entrance.GetPixel((int)shots.onScreen.X, (int)shots.onScreen.Y);
        Assert.False(colour.R > 0.9f && colour.G > 0.9f && colour.B > 0.9f, "a white square at " + shots.onScreen);
    }

    [WindowFact]
    public void A_tap_on_a_booth_picture_opens_it_large_in_the_viewer()
    {
        var shot = window.Run(h => InHall(h, hall =>
        {
            var booth = hall.Booth(3);
            var frame = booth.frames[2];
            // The visitor has to stand in front of the frame before its screen position is taken,
            // because that position depends on where the camera ends up.
            Stand(h, hall, booth, frame.Transform.Position, 3.5f);
            Tap(h, hall, hall.Camera.WorldToScreenPoint(frame.Transform.Position));
            var viewer = hall.Scene.Resolve<PictureViewerController>();
            hall.Floor.Frames(h, 30);
            // These values are read out before Next changes the viewer, so the first picture can
            // still be checked after paging.
            var first = (viewer.IsOpen, viewer.Index, Title: viewer.View.title.Content, Counter: viewer.View.counter.Content, Picture: viewer.View.picture.Texture);
            viewer.Next();
            hall.Floor.Frames(h, 30);
            var image = hall.Floor.Capture(h, "hall-picture-viewer.png");
            var next = (viewer.Index, viewer.View.picture.Texture, Expected: booth.FramePicture(3));
            // No frame runs between the capture and this line, so the corners match the picture in
            // the screenshot.
            var corners = viewer.View.picture.RectTransform.GetWorldCorners();
            return (first, next, image, corners, Wanted: booth.FramePicture(2));
        }));

        Assert.True(shot.first.IsOpen, "the viewer did not open");
        Assert.Equal(2, shot.first.Index);
        Assert.Equal("Cobalt Mobility", shot.first.Title);
        // The counter counts from one while the index counts from zero, so index 2 reads as 3.
        Assert.Equal("3 / 14", shot.first.Counter);
        Assert.Same(shot.Wanted, shot.first.Picture);
        Assert.Equal(3, shot.next.Index);
        Assert.Same(shot.next.Expected, shot.next.Texture);

        // The picture fills the middle of the screen: lit, coloured pixels, not the dark backdrop.
        var min = new Vector2(shot.corners.Min(c => c.X), shot.corners.Min(c => c.Y));
        var max = new Vector2(shot.corners.Max(c => c.X), shot.corners.Max(c => c.Y));
        // More than half of the window's width of 960.
        Assert.True(max.X - min.X > 500, "the picture is small: " + min + " .. " + max);
        // A sum above 0.9 means an average above 0.3 per channel. The 20000 pixels are about 4
        // percent of the 960 by 540 window, so dark parts within the picture do not fail the test.
        Assert.True(Pixels.Count(shot.image, (int)min.X, (int)min.Y, (int)max.X, (int)max.Y, c => c.R + c.G + c.B > 0.9f) > 20000, "no picture in the viewer");
    }

    [WindowFact]
    public void A_tap_on_a_stand_shows_its_products_one_by_one()
    {
        var shot = window.Run(h => InHall(h, hall =>
        {
            var booth = hall.Booth(1);
            // Only a GoldBoothController has stands, so the booth at place 1 must be one or the
            // cast throws.
            var stand = ((GoldBoothController)booth).stands[1];
            Stand(h, hall, booth, stand.Transform.Position, 3f);
            Tap(h, hall, hall.Camera.WorldToScreenPoint(stand.Transform.Position + new Vector3(0, 1.0f, 0)));
            var view = hall.Scene.Resolve<StandViewController>();
            hall.Floor.Frames(h, 60);
            // Read after a second of frames, which gives the camera time to reach the product, and
            // before Next moves both on.
            var opened = (view.IsOpen, stand.index.value, Camera: hall.Camera.Transform.Position, Item: stand.items[0].Transform.Position);
            view.Next();
            hall.Floor.Frames(h, 60);
            var image = hall.Floor.Capture(h, "hall-stand-view.png");
            var paged = (stand.index.value, Caption: view.View.caption.Content, Camera: hall.Camera.Transform.Position, Item: stand.items[stand.index.value].Transform.Position);
            view.StopShow();
            // The view's object is looked at only after these frames, so closing may take a
            // moment.
            hall.Floor.Frames(h, 40);
            return (opened, paged, image, Closed: !view.View.SceneObject.ActiveSelf, Count: stand.items.Count);
        }));

        Assert.True(shot.opened.IsOpen, "the stand view did not open");
        Assert.Equal(0, shot.opened.value);
        Assert.True(Vector3.Distance(shot.opened.Camera, shot.opened.Item) < 1f, "the camera did not move to the product: " + shot.opened.Camera);
        // One Next from index 0 must land on the last product. With two products that is the step
        // from 0 to 1; with more it means going backwards past the start.
        Assert.Equal(shot.Count - 1, shot.paged.value);
        Assert.EndsWith(shot.Count + " / " + shot.Count, shot.paged.Caption, StringComparison.Ordinal);
        Assert.True(Vector3.Distance(shot.paged.Camera, shot.paged.Item) < 1f, "the camera did not follow to the last product");
        Assert.True(shot.Closed, "the stand view did not close");

        // The product fills the middle of the screen.
        // The product's picture fills the middle of the screen: its light ground and its dark shape.
        Assert.True(Pixels.Count(shot.image, 380, 170, 580, 370, c => c.R + c.G + c.B > 1.5f) > 5000, "no light ground of a product in the middle of the stand view");
        // Both counts use the same 200 by 200 square around the window's centre at (480, 270),
        // 40000 pixels in all. Sums from 1.1 to 1.5 count for neither, which keeps the light
        // ground and the dark shape apart.
        Assert.True(Pixels.Count(shot.image, 380, 170, 580, 370, c => c.R + c.G + c.B < 1.1f) > 2000, "no shape of a product in the middle of the stand view");
    }

    /// <summary>Amira alone on floor 1 of the seeded exhibition, with the tutorial away and every picture arrived.</summary>
    private T InHall<T>(WindowHost h, Func<Hall, T> then)
    {
        var world = WindowFixture.NewWorld();
        h.Show(world);
        using var floor = new PresenceFloor(backend.Server.HostAndPort);
        // AddVisitor reads the server's port and connects at once, so the server must be up first.
        // Until then no world counts as shown, and these frames step the server alone.
        floor.Until(h, () => floor.IsServing, FrameLimit);
        var amira = floor.AddVisitor(21, "Amira Haddad", AmiraLook, world);
        // The floor gives its visitors a splash that does nothing, so the notification center has
        // to be added by hand.
        PresenceFloor.AddNotificationCenter(amira);
        floor.Until(h, () => Own(amira) is { isAvatarReady: true }, FrameLimit);
        var scene = amira.Resolve<ContainerUtil>().GetSceneContainer();
        var queue = scene.Resolve<ClientImageLoadManager>();
        var manager = scene.Resolve<StageSceneManager>();
        // Booths and banners must exist before the queue is judged: it is also empty before
        // anything has been requested. InProcess covers a picture that has left the queue but is
        // still loading. A missing banner installer makes its comparison false, so the wait goes
        // on.
        floor.Until(h, () => manager.boothRepo.Count > 0 && manager.bannerInstaller?.SceneObjects.Count > 0 && queue.Requests.Count == 0 && queue.InProcess is null, FrameLimit);

        var device = (ScriptedInputDevice)world.Input;
        // The key is held over two frames so that a frame's input check sees it down, and the
        // frames after the release let the tutorial go away.
        device.Hold(Key.Space);
        floor.Frames(h, 2);
        device.Release(Key.Space);
        floor.Frames(h, 30);
        var hall = new Hall(world, floor, amira, scene, scene.Resolve<Camera>(), device, scene.Resolve<HallKit>().Palette.Picture.MainTexture!, [.. manager.boothRepo.Values]);
        return then(hall);
    }

    /// <summary>A still camera at <paramref name="from"/> looking at <paramref name="at"/>; the picture it takes.</summary>
    private static ScreenImage Look(WindowHost h, Hall hall, string file, Vector3 from, Vector3 at)
    {
        var holder = hall.World.Scenes.ActiveScene!.CreateObject("Look");
        holder.Transform.Position = from;
        // The two points must differ, since normalizing a zero vector gives NaN.
        holder.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(at - from), Vector3.UnitY);
        // The high priority is there to win over the visitor's own camera, and the second of
        // frames that follows lets the view settle before the picture is taken.
        holder.AddComponent(new VirtualCamera { Priority = 1000, FieldOfView = 60 });
        hall.Floor.Frames(h, 60);
        var image = hall.Floor.Capture(h, file);
        holder.Destroy();
        hall.Floor.Frames(h, 40);
        return image;
    }

    /// <summary>Puts the visitor <paramref name="distance"/> metres in front of <paramref name="target"/> of a booth, on the floor, facing it.</summary>
    private static void Stand(WindowHost h, Hall hall, BaseBoothController booth, Vector3 target, float distance)
    {
        // Height is dropped before normalizing, so the direction stays level and the distance is
        // measured along the floor.
        var front = Vector3.Normalize(new Vector3(booth.Transform.Forward.X, 0, booth.Transform.Forward.Z));
        // The target's own height is ignored. For a target at (2, 1.5, 5), a front of (0, 0, -1)
        // and a distance of 3.5, the spot is (2, 0.12, 1.5).
        var spot = new Vector3(target.X, 0.12f, target.Z) + (front * distance);
        hall.Manager.TeleportPlayer(spot, -front);
        // A second and a half for visitor and camera to come to rest. Callers project a point to
        // the screen right after this, and a camera still moving would make the tap miss.
        hall.Floor.Frames(h, 90);
    }

    /// <summary>
    /// Moves the pointer to a screen point and clicks there with the left button; the depth in Z is
    /// not used.
    /// </summary>
    private static void Tap(WindowHost h, Hall hall, Vector3 screen)
    {
        var target = new Vector2(screen.X, screen.Y);
        for (var step = 0; step <= 8; step++)
        {
            // The pointer glides in over nine frames instead of jumping: it starts (60, -40) away,
            // is (30, -20) away at step 4 and exactly on the target at step 8.
            hall.Device.MovePointer(Vector2.Lerp(target + new Vector2(60, -40), target, step / 8f));
            hall.Floor.Frames(h, 1);
        }

        hall.Floor.Frames(h, 10);
        // Press and release each get frames of their own; without a frame between them the press
        // could go unseen.
        hall.Device.Hold(MouseButton.Left);
        hall.Floor.Frames(h, 2);
        hall.Device.Release(MouseButton.Left);
        hall.Floor.Frames(h, 2);
    }

    /// <summary>
    /// Null while there is no client, no local player or no avatar component yet. The wait in
    /// InHall treats null as not ready.
    /// </summary>
    private static AvatarNetwork? Own(ExhibitionHost host) =>
        host.Resolve<AvatarNetworkManager>().Client?.LocalPlayer?.SceneObject.GetComponent<AvatarNetwork>();

    /// <summary>
    /// What a scenario works with, valid only while InHall runs it. Booths is an array copied from
    /// the repository once loading has finished.
    /// </summary>
    private sealed record Hall(World World, PresenceFloor Floor, ExhibitionHost Amira, ILifetimeScope Scene, Camera Camera, ScriptedInputDevice Device, Texture Placeholder, BaseBoothController[] Booths)
    {
        public StageSceneManager Manager => Scene.Resolve<StageSceneManager>();

        /// <summary>
        /// The last three digits of the id give the place, so 1003 is place 3. Single throws when
        /// no booth or several match, which requires the booths to be of one floor: 2003 would be
        /// place 3 as well.
        /// </summary>
        public BaseBoothController Booth(int place) => Booths.Single(b => b.id % 1000 == place);
    }
}
