/*
 * Exercises the on-screen joystick end to end: scripted pointer input goes in, and the deflection,
 * the handle position and the direction flags of the input provider come out. xUnit builds a new
 * instance for each test case, so the constructor gives each one its own scene, event system and
 * joystick view, handed to the provider before the first frame. Tests then move the pointer or
 * hold the button through Press and Drag, which also step a frame, because scripted input is only
 * acted on when the world steps.
 */
using System.Numerics;
using Exhibition.Character;
using Exhibition.Engine.Input;
using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Tests.Character;

public sealed class DragJoystickTests
{
    /// <summary>
    /// The one-argument constructor puts the same value in X and Y, so this is the middle of a base
    /// that sits one margin in from the left and bottom screen edges.
    /// </summary>
    private static readonly Vector2 Centre = new(JoystickViewTemplate.Margin + (JoystickViewTemplate.BaseDiameter / 2));
    private const float Radius = JoystickViewTemplate.BaseDiameter / 2;

    private readonly MovementScene scene = new(bake: false);
    private readonly JoystickView view;

    public DragJoystickTests()
    {
        scene.World.CreatePersistentObject("EventSystem").AddComponent<EventSystem>();
        view = JoystickViewTemplate.Build(scene.World.Scenes.Persistent, new UiFactory());
        scene.Provider.SetJoyStick(view.Joystick);
        scene.Step();
    }

    [Fact]
    public void Pressing_and_dragging_deflect_it_up_to_the_rim_and_letting_go_centres_it()
    {
        var joystick = view.joystick;
        // Half a radius to the right reads as (0.5, 0), enough for Right but with nothing on the
        // forward axis.
        Press(Centre + new Vector2(Radius / 2, 0));
        Assert.Equal(new Vector2(0.5f, 0), joystick.Raw, new Vector2Comparer(1e-3f));
        Assert.True(scene.Provider.Right);
        Assert.False(scene.Provider.Forward);

        // Far beyond the rim, up and to the left: full deflection along that direction.
        Drag(Centre + new Vector2(-300, 300));
        // The offset is clamped by length, not per axis: (-300, 300) becomes about (-0.707,
        // 0.707), not (-1, 1).
        Assert.Equal(Vector2.Normalize(new Vector2(-1, 1)), joystick.Raw, new Vector2Comparer(1e-3f));
        Assert.Equal(joystick.Raw * Radius * joystick.HandleRange, joystick.handle!.AnchoredPosition, new Vector2Comparer(1e-2f));
        Assert.True(scene.Provider.Forward && scene.Provider.Left);
        Assert.True(scene.Provider.GetAnyInput());

        scene.Input.Release(MouseButton.Left);
        scene.Step();
        Assert.Equal(Vector2.Zero, joystick.Raw);
        Assert.Equal(Vector2.Zero, joystick.handle.AnchoredPosition);
        Assert.False(scene.Provider.Forward || scene.Provider.Left);
    }

    [Fact]
    public void A_press_outside_the_round_base_does_not_move_it()
    {
        // The corner of the base's square lies outside its circle.
        Press(Centre + new Vector2(Radius * 0.95f, Radius * 0.95f));

        Assert.Equal(Vector2.Zero, view.joystick.Raw);
    }

    [Fact]
    public void Hiding_the_joystick_releases_it()
    {
        Press(Centre + new Vector2(0, Radius));
        Assert.True(scene.Provider.Forward);

        // The button is still held here, so the centring comes from hiding. Showing the joystick
        // again must not bring the old deflection back.
        scene.Provider.Enable = false;
        Assert.False(view.joystick.SceneObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, view.joystick.Raw);

        scene.Provider.Enable = true;
        Assert.True(view.joystick.SceneObject.ActiveSelf);
        Assert.False(scene.Provider.Forward);
    }

    /// <summary>
    /// Snapping looks at the angle, not at each axis alone: (0.9, 0.3) is about 18 degrees off the
    /// X axis and gives (1, 0), while (0.5, 0.5) is diagonal and gives (1, 1). An axis with
    /// snapping off keeps its value, as -0.4 does in the sixth case.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, true, false, 1f, 0f)]
    [InlineData(0.9f, 0.3f, true, true, 1f, 0f)]
    [InlineData(0.5f, 0.5f, true, true, 1f, 1f)]
    [InlineData(-0.2f, 0.7f, true, true, 0f, 1f)]
    [InlineData(-0.2f, 0.7f, false, false, -0.2f, 0.7f)]
    [InlineData(-0.6f, -0.4f, true, false, -1f, -0.4f)]
    [InlineData(0f, 0f, true, true, 0f, 0f)]
    public void Snapping_turns_an_axis_into_minus_one_zero_or_one_by_the_direction_s_sector(float x, float y, bool snapX, bool snapY, float expectedX, float expectedY)
    {
        var joystick = view.joystick;
        joystick.SnapX = snapX;
        joystick.SnapY = snapY;
        joystick.Follow(Centre + (new Vector2(x, y) * Radius));

        Assert.Equal(new Vector2(expectedX, expectedY), view.Joystick.input, new Vector2Comparer(1e-3f));
    }

    [Fact]
    public void The_view_sits_in_the_lower_left_corner_and_hands_out_one_wrapper()
    {
        Assert.Same(view.Joystick, view.Joystick);
        var corners = view.joystick.RectTransform.GetWorldCorners();
        // The component-wise minimum of the four corners is the lower-left one.
        Assert.Equal(new Vector3(JoystickViewTemplate.Margin, JoystickViewTemplate.Margin, 0), corners.Aggregate(Vector3.Min), new Vector3Comparer(0.5f));
    }

    private void Press(Vector2 at)
    {
        scene.Input.MovePointer(at);
        scene.Input.Hold(MouseButton.Left);
        scene.Step();
    }

    private void Drag(Vector2 to)
    {
        scene.Input.MovePointer(to);
        scene.Step();
    }
}

internal sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;

    /// <summary>
    /// Equality within a tolerance has no matching hash, so a constant keeps the rule that equal
    /// values share a hash code.
    /// </summary>
    public int GetHashCode(Vector2 obj) => 0;
}
