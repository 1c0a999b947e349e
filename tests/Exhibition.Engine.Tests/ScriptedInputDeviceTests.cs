/*
 * Checks that scripted input is published one frame at a time: holding, releasing, moving,
 * scrolling and typing only queue a change, and BeginFrame makes it readable. Edges, scroll and
 * text last for that one frame, while held state stays until a release is published. Most tests
 * call BeginFrame themselves; one gives the device to a world and lets its steps do so.
 */
using System.Numerics;
using Exhibition.Engine.Input;

namespace Exhibition.Engine.Tests;

public sealed class ScriptedInputDeviceTests
{
    private readonly ScriptedInputDevice input = new();

    [Fact]
    public void Key_down_and_up_edges_last_one_frame_and_held_lasts_while_held()
    {
        input.Hold(Key.W);
        // The key is queued but no frame has begun, so the old state is still what is read.
        Assert.False(input.GetKey(Key.W));

        input.BeginFrame();
        Assert.Equal((true, true, false), (input.GetKey(Key.W), input.GetKeyDown(Key.W), input.GetKeyUp(Key.W)));
        Assert.True(input.AnyKey);

        input.BeginFrame();
        Assert.Equal((true, false, false), (input.GetKey(Key.W), input.GetKeyDown(Key.W), input.GetKeyUp(Key.W)));

        input.Release(Key.W);
        input.BeginFrame();
        Assert.Equal((false, false, true), (input.GetKey(Key.W), input.GetKeyDown(Key.W), input.GetKeyUp(Key.W)));
        Assert.False(input.AnyKey);

        input.BeginFrame();
        Assert.Equal((false, false, false), (input.GetKey(Key.W), input.GetKeyDown(Key.W), input.GetKeyUp(Key.W)));
    }

    [Fact]
    public void The_world_latches_input_at_the_start_of_each_frame()
    {
        var world = new World(input);
        var downs = 0;
        world.Updated += () => downs += input.GetKeyDown(Key.Escape) ? 1 : 0;

        input.Hold(Key.Escape);
        // The key stays held for all three frames, but its down edge is seen in the first one
        // only, so the count is 1. The test never calls BeginFrame here.
        world.StepFrames(3, 0.1f);

        Assert.Equal(1, downs);
        Assert.Same(input, world.Input);
    }

    [Fact]
    public void The_left_mouse_button_is_one_touch_that_begins_moves_rests_and_ends()
    {
        // Holds one entry per frame, with null for a frame without a touch, so the expected list
        // also fixes when the touch appears and goes.
        var touches = new List<Touch?>();
        input.MovePointer(new Vector2(10, 20));
        Frame();
        input.Hold(MouseButton.Left);
        Frame();
        input.MovePointer(new Vector2(15, 18));
        Frame();
        Frame();
        input.Release(MouseButton.Left);
        Frame();
        Frame();

        // The pointer moves before the press, so the touch begins with a zero delta. The later
        // move gives (15, 18) - (10, 20) = (5, -2), and the frame of the release still reports the
        // touch, as ended.
        Assert.Equal(
            [
                null,
                new Touch(0, new Vector2(10, 20), Vector2.Zero, TouchPhase.Began),
                new Touch(0, new Vector2(15, 18), new Vector2(5, -2), TouchPhase.Moved),
                new Touch(0, new Vector2(15, 18), Vector2.Zero, TouchPhase.Stationary),
                new Touch(0, new Vector2(15, 18), Vector2.Zero, TouchPhase.Ended),
                null,
            ],
            touches);

        void Frame()
        {
            input.BeginFrame();
            Assert.InRange(input.Touches.Count, 0, 1);
            touches.Add(input.Touches.Count == 0 ? null : input.Touches[0]);
        }
    }

    [Fact]
    public void Other_buttons_do_not_touch_and_have_their_own_edges()
    {
        input.Hold(MouseButton.Right);
        input.BeginFrame();
        Assert.Empty(input.Touches);
        Assert.True(input.GetMouseButtonDown(MouseButton.Right));
        Assert.False(input.GetMouseButton(MouseButton.Left));
        input.BeginFrame();
        Assert.False(input.GetMouseButtonDown(MouseButton.Right));
        Assert.True(input.GetMouseButton(MouseButton.Right));
    }

    [Fact]
    public void Scroll_and_typed_text_last_one_frame()
    {
        // Calls made before the same frame add up: 1 + 2 gives a scroll of 3, and the typed pieces
        // are joined in call order.
        input.Scroll(new Vector2(0, 1));
        input.Scroll(new Vector2(0, 2));
        input.Type("ab");
        input.Type("ج");

        input.BeginFrame();
        Assert.Equal(new Vector2(0, 3), input.ScrollDelta);
        Assert.Equal("abج", input.TypedText);

        input.BeginFrame();
        Assert.Equal(Vector2.Zero, input.ScrollDelta);
        Assert.Equal(string.Empty, input.TypedText);
    }
}
