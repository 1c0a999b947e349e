/*
 * Pins down how the input provider turns keys, the mouse button, a joystick and the pointer into
 * taps, direction flags and a pointer position. Tests script the device, step the scene and read
 * the provider, either after the step or inside the agent's OnUpdate when the exact frame matters.
 * Joystick deflection comes from a FixedJoystick, whose value can be changed between two reads
 * without a frame. A few cases add a UI canvas or a loadable scene to check overlay hits and the
 * return of input after a screen closes.
 */
using System.Numerics;
using Exhibition.Engine.Input;
using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Tests.Character;

public sealed class InputProviderTests
{
    private readonly MovementScene scene = new(bake: false);

    [Theory]
    [InlineData(1, true)]
    [InlineData(10, true)]
    [InlineData(11, false)]
    [InlineData(40, false)]
    public void A_touch_of_one_to_ten_frames_is_one_tap_reported_in_the_first_frame_without_it(int frames, bool tap)
    {
        var provider = scene.Provider;
        var taps = new List<long>();
        // Sampling during the update catches the flag in the frame it is raised, together with
        // that frame's number; a read after a multi-frame step would see only the last frame.
        scene.Agent.OnUpdate += () =>
        {
            if (provider.touch)
            {
                taps.Add(scene.World.Clock.FrameCount);
            }
        };

        scene.Input.Hold(MouseButton.Left);
        scene.Step(frames);
        Assert.Equal(frames, provider.touchFrameCount);
        scene.Input.Release(MouseButton.Left);
        scene.Step();
        // This is the first frame without the button, the one in which a short touch must be
        // reported. The five frames after it would reveal a second report.
        var released = scene.World.Clock.FrameCount;
        scene.Step(5);

        Assert.Equal(tap ? [released] : [], taps);
        Assert.Equal(0, provider.touchFrameCount);
        Assert.False(provider.InteractButton);
    }

    /// <summary>
    /// A null key leaves the joystick alone in charge. The limit is exclusive and applies per axis:
    /// 0.31 counts, 0.3 does not, and (0.9, -0.9) sets two directions at once.
    /// </summary>
    public static TheoryData<Key?, float, float, string> Directions => new()
    {
        { Key.W, 0, 0, "Forward" },
        { Key.S, 0, 0, "Backward" },
        { Key.A, 0, 0, "Left" },
        { Key.D, 0, 0, "Right" },
        { null, 0, 0.31f, "Forward" },
        { null, 0, -0.31f, "Backward" },
        { null, -0.31f, 0, "Left" },
        { null, 0.31f, 0, "Right" },
        { null, 0.3f, 0.3f, "" },
        { null, -0.3f, -0.3f, "" },
        { null, 0.9f, -0.9f, "Backward Right" },
        { Key.E, 0, 0, "" },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Directions_come_from_the_keys_and_from_joystick_deflections_beyond_the_threshold(Key? key, float x, float y, string expected)
    {
        var provider = scene.Provider;
        provider.SetJoyStick(new FixedJoystick { input = new Vector2(x, y) });
        if (key is { } held)
        {
            scene.Input.Hold(held);
        }

        scene.Step();
        Assert.Equal(expected, Held(provider));

        // Switching off takes effect without a step, even though the key or deflection is still
        // there.
        provider.Enable = false;
        Assert.Equal(string.Empty, Held(provider));
    }

    [Fact]
    public void Without_a_joystick_only_the_keys_count()
    {
        scene.Input.Hold(Key.D);
        scene.Step();

        Assert.Null(scene.Provider.joystick);
        Assert.Equal("Right", Held(scene.Provider));
    }

    [Fact]
    public void Any_input_is_a_tap_or_a_joystick_deflection_beyond_the_threshold_but_never_a_key()
    {
        var provider = scene.Provider;
        // The length is what counts for GetAnyInput: (0.2, 0.2) is about 0.28 long and stays below
        // the 0.3 limit, whereas (0.22, 0.22) is about 0.31 and passes, though neither axis would
        // on its own.
        var joystick = new FixedJoystick { input = new Vector2(0.2f, 0.2f) };
        provider.SetJoyStick(joystick);
        scene.Input.Hold(Key.W);
        scene.Input.Hold(Key.Enter);
        scene.Step();
        Assert.False(provider.GetAnyInput());
        Assert.True(provider.GetAnyKey());
        Assert.True(provider.EnterDown);
        // Enter is still held in this second frame, so EnterDown marks the press and not the
        // holding.
        scene.Step();
        Assert.False(provider.EnterDown);

        joystick.input = new Vector2(0.22f, 0.22f);
        Assert.True(provider.GetAnyInput());

        joystick.input = Vector2.Zero;
        scene.Input.ReleaseAll();
        // Tap returns right after the frame that reports the tap, so the flag is still up when
        // read; another step in between would lose it.
        scene.Tap(new Vector2(100, 100));
        Assert.True(provider.GetAnyInput());
        Assert.False(provider.GetAnyKey());
    }

    [Fact]
    public void Enabling_and_disabling_shows_and_hides_the_joystick()
    {
        var joystick = new FixedJoystick();
        scene.Provider.SetJoyStick(joystick);

        scene.Provider.Enable = false;
        Assert.False(joystick.Active);
        scene.Provider.Enable = true;
        Assert.True(joystick.Active);
    }

    [Fact]
    public void Input_switched_off_by_a_screen_comes_back_on_when_its_scene_goes()
    {
        var joystick = new FixedJoystick();
        scene.Provider.SetJoyStick(joystick);
        var hall = Exhibition.Tests.Stage.TestScene.Load(scene.World, _ => { }, "Hall");
        scene.Provider.Enable = false;
        // W stays down until the end. Forward can therefore turn true again only because the
        // provider was enabled once more, not because of a new press.
        scene.Input.Hold(Key.W);
        scene.Step();
        Assert.False(scene.Provider.Forward);

        scene.World.Scenes.UnloadSceneAsync(hall);
        // Unloading is asynchronous, so a few frames pass before the result is checked.
        scene.Step(3);

        Assert.True(scene.Provider.Enable);
        Assert.True(joystick.Active);
        Assert.True(scene.Provider.Forward);
    }

    [Fact]
    public void The_last_pointer_position_is_the_single_touch_and_otherwise_where_the_mouse_points()
    {
        var provider = scene.Provider;
        scene.Input.MovePointer(new Vector2(10, 20));
        scene.Step();
        Assert.Equal(new Vector2(10, 20), provider.GetLastPointerPosition());

        // Holding the button makes the pointer count as a touch, which covers the other source of
        // the position.
        scene.Input.Hold(MouseButton.Left);
        scene.Input.MovePointer(new Vector2(30, 40));
        scene.Step();
        Assert.Equal(new Vector2(30, 40), provider.lastPointerPosition);
        Assert.Equal(new Vector2(30, 40), ((IPointerPositionSource)provider).GetLastPointerPosition());
    }

    [Fact]
    public void In_the_frame_the_mouse_jumps_the_pointer_is_where_the_mouse_is_now()
    {
        scene.Input.MovePointer(new Vector2(10, 20));
        scene.Step();
        var seen = new List<Vector2>();
        // Reading during the update shows whether the position is already current in the very
        // frame of the jump, not one frame late at (10, 20).
        scene.Agent.OnUpdate += () => seen.Add(scene.Provider.GetLastPointerPosition());

        scene.Input.MovePointer(new Vector2(700, 400));
        scene.Step();

        Assert.Equal(new Vector2(700, 400), seen[^1]);
    }

    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(500, 300, false)]
    public void The_pointer_is_over_the_overlay_when_an_overlay_element_lies_under_it(float x, float y, bool over)
    {
        // With no event system in the world there is nothing to ask, and the answer is false.
        Assert.False(scene.Provider.IsPointerOverUIObject());
        scene.World.CreatePersistentObject("EventSystem").AddComponent<EventSystem>();
        var factory = new UiFactory();
        var canvas = factory.CreateCanvas(scene.World.Scenes.Persistent, "Overlay", 0);
        var button = UiFactory.Child(canvas.Transform, "Button", new Vector2(100, 100));
        // The button spans 50 to 150 on both axes from the lower-left corner, so (100, 100) lies
        // on it and (500, 300) does not.
        UiFactory.Anchor(button.GetRectTransform()!, Vector2.Zero, Vector2.Zero, new Vector2(50, 50));
        button.AddComponent<Image>();

        scene.Input.MovePointer(new Vector2(x, y));
        scene.Step();

        Assert.Equal(over, scene.Provider.IsPointerOverUIObject());
    }

    /// <summary>
    /// Names come out in this fixed order, which expected strings such as "Backward Right" must
    /// follow.
    /// </summary>
    private static string Held(Exhibition.Character.InputProvider provider) =>
        string.Join(' ', new[] { ("Forward", provider.Forward), ("Backward", provider.Backward), ("Left", provider.Left), ("Right", provider.Right) }
            .Where(static d => d.Item2).Select(static d => d.Item1));
}
