/*
 * Checks how a tracker of interactive objects turns the pointer into enter, exit and interact
 * events. Booth places a box whose events are written to a shared list, Track builds the tracker
 * and runs it on the agent's update, and Point or Tap moves the pointer to the screen position of
 * a world point and steps frames. Assertions compare the list as a whole, so order and repetition
 * count as much as content. The camera looks straight down from a height of 30, which makes
 * heights decide what a ray meets first.
 */
using System.Numerics;
using Exhibition.Character;
using Exhibition.Engine.Input;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Physics;
using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Tests.Character;

public sealed class TrackerTests
{
    private readonly MovementScene scene = new(bake: false);
    private readonly List<string> events = [];

    [Fact]
    public void A_tap_ending_over_an_object_selects_it_once_and_hover_follows_the_pointer()
    {
        var booth = Booth("booth", new Vector3(2, 0.5f, 2));
        var tracker = Track(scene.World.CreatePersistentObject("EventSystem").AddComponent<EventSystem>());

        Point(new Vector3(-4, 0, -4));
        Assert.Empty(events);

        // The unit box is centred at 0.5, so y = 1 is the middle of its top face, the first
        // surface the ray from above reaches.
        Point(new Vector3(2, 1, 2));
        Assert.Equal(["enter booth"], events);
        Assert.Same(booth, tracker.Hovered);

        scene.Input.Hold(MouseButton.Left);
        // Four frames is short enough for a tap, but nothing is raised until the button is lifted.
        scene.Step(4);
        Assert.Equal(["enter booth"], events);
        scene.Input.Release(MouseButton.Left);
        scene.Step(1);
        Assert.Equal(["enter booth", "interact booth"], events);
        Assert.Null(tracker.target);
        scene.Step(5);
        Assert.Equal(2, events.Count);

        Point(new Vector3(-4, 0, -4));
        Assert.Equal(["enter booth", "interact booth", "exit booth"], events);
        Assert.Null(tracker.Hovered);
    }

    [Fact]
    public void A_long_press_over_an_object_selects_nothing()
    {
        Booth("booth", new Vector3(2, 0.5f, 2));
        _ = Track(null);
        Point(new Vector3(2, 1, 2));

        scene.Input.Hold(MouseButton.Left);
        // One frame past the threshold makes the hold too long for a tap. The pointer never leaves
        // the booth, so the enter event stands alone with no exit after it.
        scene.Step(InputProvider.TouchFrameThreshold + 1);
        scene.Input.Release(MouseButton.Left);
        scene.Step(3);

        Assert.Equal(["enter booth"], events);
    }

    [Fact]
    public void Moving_from_one_object_to_the_next_exits_the_first_before_entering_the_second()
    {
        Booth("left", new Vector3(-2, 0.5f, 0));
        Booth("right", new Vector3(2, 0.5f, 0));
        var tracker = Track(null);

        Point(new Vector3(-2, 1, 0));
        Point(new Vector3(2, 1, 0));
        // Ends the hover by hand while the pointer still rests on the second booth, which supplies
        // the last exit event.
        tracker.ReleaseHover();

        Assert.Equal(["enter left", "exit left", "enter right", "exit right"], events);
    }

    public static TheoryData<string, bool> Blockers => new()
    {
        { "overlay", false },
        { "overlay without event system", true },
        { "wall", false },
        { "off the mask", false },
        { "too far", false },
        { "nothing", true },
    };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void Overlays_walls_the_mask_and_the_distance_keep_an_object_from_being_selected(string blocker, bool selected)
    {
        var booth = Booth("booth", new Vector3(2, 0.5f, 2));
        var point = new Vector3(2, 1, 2);
        var distance = 50f;
        EventSystem? eventSystem = null;
        switch (blocker)
        {
            case "overlay":
            case "overlay without event system":
                var system = scene.World.CreatePersistentObject("EventSystem").AddComponent<EventSystem>();
                // Both overlay cases build the same panel over the booth. A tracker that was given
                // no event system cannot notice the panel and still selects.
                eventSystem = blocker == "overlay" ? system : null;
                var factory = new UiFactory();
                var canvas = factory.CreateCanvas(scene.World.Scenes.Persistent, "Overlay", 0);
                var panel = UiFactory.Child(canvas.Transform, "Button", new Vector2(60, 60));
                UiFactory.Anchor(panel.GetRectTransform()!, Vector2.Zero, new Vector2(0.5f), scene.ScreenPoint(point));
                panel.AddComponent<Image>();
                break;
            case "wall":
                // The roof spans heights 2.9 to 3.1, above the booth's top at 1. Its default layer
                // is in the tracker's mask, so it stops the ray first.
                scene.Box("roof", new Vector3(2, 3, 2), new Vector3(2, 0.2f, 2));
                break;
            case "off the mask":
                scene.Step();
                // The tracker's mask holds only "intractable" and "Default", so a booth on the
                // avatar layer is passed over.
                booth.SceneObject.Layer = Layers.Avatar;
                break;
            case "too far":
                // The booth's top is 29 below the camera, out of reach at 20 but within the usual
                // 50.
                distance = 20f;
                break;
        }

        _ = Track(eventSystem, distance);
        Point(point);
        scene.Tap(scene.ScreenPoint(point));

        Assert.Equal(selected ? ["enter booth", "interact booth"] : [], events);
    }

    /// <summary>
    /// The high booth fills heights 9.5 to 10.5, the low one 0 to 1. A plane at 5 starts the ray
    /// below the high booth, leaving only the low one to hit. A plane at 40 is above the camera and
    /// takes nothing out of the ray's way, and NaN stands for no plane; both leave the high booth
    /// first.
    /// </summary>
    [Theory]
    [InlineData(5f, "low")]
    [InlineData(40f, "high")]
    [InlineData(float.NaN, "high")]
    public void A_source_plane_moves_the_start_of_the_ray_to_where_it_crosses_the_plane(float planeHeight, string selected)
    {
        Booth("low", new Vector3(0, 0.5f, 0));
        Booth("high", new Vector3(0, 10f, 0));
        Transform? plane = null;
        if (!float.IsNaN(planeHeight))
        {
            // Facing the camera's way, as the local avatar's plane does.
            plane = scene.World.CreatePersistentObject("Plane").Transform;
            plane.Position = new Vector3(0, planeHeight, 0);
            plane.Rotation = scene.Camera.Transform.Rotation;
        }

        _ = Track(null, raycastSourcePlane: plane);
        Point(new Vector3(0, 1, 0));

        Assert.Equal(["enter " + selected], events);
    }

    [Fact]
    public void A_screen_point_function_takes_the_place_of_the_engine_pointer()
    {
        Booth("booth", new Vector3(2, 0.5f, 2));
        var mapped = scene.ScreenPoint(new Vector3(2, 1, 2));
        _ = Track(null, screenInput: () => mapped);

        // The tap lands on bare floor and supplies only the press; the position comes from the
        // function, which keeps pointing at the booth.
        scene.Tap(scene.ScreenPoint(new Vector3(-5, 0, -5)));

        Assert.Equal(["enter booth", "interact booth"], events);
    }

    private InteractbleEvents Booth(string name, Vector3 centre)
    {
        var box = scene.Box(name, centre, Vector3.One, Layers.Intractable);
        var events = box.SceneObject.AddComponent<InteractbleEvents>();
        // The local variable hides the field of the same name, so the list has to be reached
        // through "this".
        events.Enter += () => this.events.Add("enter " + name);
        events.Exit += () => this.events.Add("exit " + name);
        events.OnInteract += () => this.events.Add("interact " + name);
        return events;
    }

    /// <summary>A tracker of interactive objects that runs every frame, as the local avatar runs its own.</summary>
    private Tracker<IIntractable> Track(EventSystem? eventSystem, float distance = 50f, Func<Vector2>? screenInput = null, Transform? raycastSourcePlane = null)
    {
        var tracker = PointingTrackers.Intractables(LayerMask.GetMask("intractable", "Default"), distance, scene.Provider, scene.Camera, eventSystem, screenInput, raycastSourcePlane);
        // The handler is not removed, so the tracker keeps running each frame until the test's
        // scene is dropped.
        scene.Agent.OnUpdate += tracker.Update;
        return tracker;
    }

    /// <summary>Rests the pointer over a world point for a frame.</summary>
    private void Point(Vector3 world)
    {
        scene.Input.MovePointer(scene.ScreenPoint(world));
        scene.Step();
    }
}
