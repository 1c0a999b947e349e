/*
 * Puts a visitor, Amira, into the world shown in the window and lets her meet the elevator on a
 * running PresenceFloor. One test taps the elevator and checks the dialog; the other lets a second
 * visitor, Ben, ride while the window shows what Amira sees. Hall does the shared set-up and must
 * finish before anything is looked up in her scene. Click, Until, Frames, Capture, Own and Near
 * come in through the using static of MapWindowTests. Screen positions and pictures are gathered
 * inside window.Run and checked after it.
 */
using System.Numerics;
using Autofac;
using Exhibition.App;
using Exhibition.Engine.Input;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Net;
using Exhibition.Raylib.Tests.Fixtures;
using Exhibition.Raylib.Windowing;
using Exhibition.Stage;
using static Exhibition.Raylib.Tests.MapWindowTests;
using Color = Exhibition.Engine.Rendering.Color;

namespace Exhibition.Raylib.Tests;

/// <summary>The elevator in the window: the dialog a visitor gets when he taps it, and the cabin going up seen by someone left behind.</summary>
[Collection(WindowCollection.Name)]
public sealed class ElevatorWindowTests(WindowFixture window)
{
    /// <summary>In the main aisle, some steps in front of the elevator, looking at it.</summary>
    private static readonly Vector3 FacingTheElevator = new(0, 0, 15);

    [WindowFact]
    public void A_tap_on_the_elevator_walks_the_visitor_up_and_asks_whether_to_ride_to_the_other_floor()
    {
        var shot = window.Run(h =>
        {
            var (world, floor, amira, device) = Hall(h);
            // Disposes the floor when the callback ends, so whatever the checks need must be
            // returned as plain values.
            using var _ = floor;
            var scene = Scene(amira);
            var camera = scene.Resolve<Camera>();
            // Single throws unless the stage holds exactly one elevator, so the test cannot tap
            // the wrong one.
            var elevator = scene.Resolve<StageSceneManager>().SceneObject.Scene!.FindComponents<Elevator>().Single();
            // The tap needs a screen point, so a spot on the elevator is projected through the
            // camera. The offset runs along the world's axes, not the elevator's own.
            var onScreen = camera.WorldToScreenPoint(elevator.Transform.Position + new Vector3(0, 2, 2.6f));
            Click(h, floor, device, new Vector2(onScreen.X, onScreen.Y));
            var dialogs = scene.Resolve<ElevatorViewController>();
            // The tap only sets things going, and the dialog comes once the visitor has got there.
            // The 40 frames after it let the picture settle.
            Until(h, floor, () => dialogs.IsEntering);
            Frames(h, floor, 40);

            var image = Capture(h, floor, world, "elevator-dialog.png");
            var panel = dialogs.View.EntringCanvas.Transform as Engine.Ui.RectTransform;
            var corners = panel!.GetWorldCorners();
            // Taking the smallest and largest corner values gives the rectangle whatever order the
            // corners come in.
            return (image, dialogs.View.EntringMessage.Content, min: new Vector2(corners.Min(c => c.X), corners.Min(c => c.Y)), max: new Vector2(corners.Max(c => c.X), corners.Max(c => c.Y)),
                near: elevator.InDistance(Own(amira)!.Transform.Position).InDistance);
        });

        Assert.True(shot.near, "the visitor did not walk up to the elevator");
        Assert.Equal("Take the elevator to Floor 2?", shot.Content);
        // The text is nearly white, so more than 150 such pixels within the panel's rectangle show
        // that it was really drawn.
        Assert.True(Pixels.Count(shot.image, (int)shot.min.X, (int)shot.min.Y, (int)shot.max.X, (int)shot.max.Y, c => c.R > 0.85f && c.G > 0.85f && c.B > 0.85f) > 150, "no dialog text between " + shot.min + " and " + shot.max);
    }

    [WindowFact]
    public void Someone_left_behind_sees_the_doors_closed_and_the_lit_cabin_going_up_behind_the_glass()
    {
        var shot = window.Run(h =>
        {
            var (world, floor, amira, _) = Hall(h);
            using var _ = floor;
            // Ben is given no world, unlike Amira, whose world is the window's. He has his own
            // copy of the elevator, and his ride has to reach hers through the floor.
            var ben = floor.AddVisitor(22, "Ben Carter", new AvatarCustomization(0, 2, 1, 1, 1, 0, 0));
            Until(h, floor, () => Own(ben) is { isAvatarReady: true });
            var benScene = Scene(ben);
            var benElevator = benScene.Resolve<StageSceneManager>().SceneObject.Scene!.FindComponents<Elevator>().Single();
            // Ben is set down close to the elevator instead of walking there. This is possible
            // only after the wait above, since Own can be null before his avatar is spawned.
            Own(ben)!.Transform.Position = benElevator.Transform.Position + (benElevator.Transform.Forward * 3f);
            benScene.Resolve<ElevatorViewController>().Request(benElevator, calledByLine: false);

            var elevator = Scene(amira).Resolve<StageSceneManager>().SceneObject.Scene!.FindComponents<Elevator>().Single();
            // Taken straight after the request, while the cabin is still down, to have a picture
            // to compare the rising cabin with.
            var before = Capture(h, floor, world, "elevator-cabin-at-rest.png");

            // Half-way past the glass: the lit cabin's ceiling shows through it.
            Until(h, floor, () => elevator.room!.LocalPosition.Y > 2.6f);
            var image = Capture(h, floor, world, "elevator-cabin-rising.png");
            var camera = Scene(amira).Resolve<Camera>();
            var cabin = camera.WorldToScreenPoint(elevator.room!.Position + new Vector3(0, 3.1f, 0));
            var door = camera.WorldToScreenPoint(elevator.Transform.Position + new Vector3(0, 1.4f, 2.3f));
            return (image, before, cabin: new Vector2(cabin.X, cabin.Y), door: new Vector2(door.X, door.Y), left: elevator.leftDoor!.LocalPosition.X);
        });

        // The door's local X is 0 when closed; two decimals are compared.
        Assert.Equal(0, shot.left, 2);
        // Behind the glass the shaft was dim; now the lit cabin fills it.
        static bool Bright(Color c) => c.R + c.G + c.B > 2.3f;
        // Both pictures are measured at the same spot, where the risen cabin is, so Amira's camera
        // must not move between them. A pixel is bright when its channels sum to more than 2.3:
        // (0.8, 0.8, 0.8) makes 2.4 and counts, (0.75, 0.75, 0.75) makes 2.25 and does not.
        var lit = Near(shot.image, shot.cabin, 20, Bright);
        var dim = Near(shot.before, shot.cabin, 20, Bright);
        Assert.True(lit > dim + 150, "no lit cabin behind the glass at " + shot.cabin + ": " + lit + " bright pixels against " + dim + " at rest");
    }

    /// <summary>Amira in the window's world, in the main aisle looking at the elevator, the tutorial sent away.</summary>
    private static (Engine.World World, PresenceFloor Floor, ExhibitionHost Amira, ScriptedInputDevice Device) Hall(WindowHost h)
    {
        var world = WindowFixture.NewWorld();
        h.Show(world);
        var floor = new PresenceFloor();
        // The floor has to be serving before a visitor can be added to it.
        Until(h, floor, () => floor.IsServing);
        var amira = floor.AddVisitor(21, "Amira Haddad", new AvatarCustomization(1, 1, 0, 0, 0, 2, 2), world, bindings: ShowcaseBindings);
        PresenceFloor.AddNotificationCenter(amira);
        // The pattern is also false for null, so this waits both for the avatar to be spawned and
        // for it to be ready. Only then can it be moved.
        Until(h, floor, () => Own(amira) is { isAvatarReady: true });
        Own(amira)!.Transform.SetPositionAndRotation(FacingTheElevator, Quaternion.Identity);
        Frames(h, floor, 30);
        var device = (ScriptedInputDevice)world.Input;
        // The key stays down for two frames, so that a step sees it pressed before it is released.
        // The 30 frames after that let the tutorial go away before a test taps or takes pictures.
        device.Hold(Key.Space);
        Frames(h, floor, 2);
        device.Release(Key.Space);
        Frames(h, floor, 30);
        return (world, floor, amira, device);
    }

    private static ILifetimeScope Scene(ExhibitionHost host) => host.Resolve<ContainerUtil>().GetSceneContainer();
}
