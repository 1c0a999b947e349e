using System.Numerics;
using System.Text;
using Exhibition.Engine.Input;
using Raylib_cs;
using MouseButton = Exhibition.Engine.Input.MouseButton;

namespace Exhibition.Raylib.Input;

/// <summary>
/// Keyboard, mouse and typed text from the window, latched at the start of each frame. The pointer is in pixels
/// with the origin at the bottom left; the left button is the one touch. A key or button pressed and released
/// between two frames still counts as held for one frame, so quick taps are not lost: keys come from the window's
/// queue of presses, buttons from the X server's raw presses (<see cref="X11ButtonPresses"/>) while the pointer is
/// over the window. Key repeat is the input field's own.
/// </summary>
internal sealed class RaylibInputDevice : InputState, IDisposable
{
    private readonly Frame frame = new();
    private readonly StringBuilder typed = new();
    private X11ButtonPresses? buttons;
    private bool buttonsTried;

    public void Dispose()
    {
        buttons?.Dispose();
        buttons = null;
    }

    protected override RawInput ReadFrame()
    {
        typed.Clear();
        for (var codepoint = RL.GetCharPressed(); codepoint != 0; codepoint = RL.GetCharPressed())
        {
            if (Rune.IsValid(codepoint))
            {
                typed.Append(new Rune(codepoint).ToString());
            }
        }

        frame.PressedKeys.Clear();
        for (var key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed())
        {
            frame.PressedKeys.Add((KeyboardKey)key);
        }

        if (!buttonsTried)
        {
            // The X connection is opened once the window exists, on the thread that runs its frames.
            buttonsTried = true;
            buttons = X11ButtonPresses.TryStart();
        }

        buttons?.Collect(frame.PressedButtons);
        if (!RL.IsCursorOnScreen())
        {
            // A press elsewhere on the desktop is not a click in this window.
            Array.Clear(frame.PressedButtons);
        }

        var mouse = RL.GetMousePosition();
        frame.Pointer = new Vector2(mouse.X, RL.GetScreenHeight() - mouse.Y);
        frame.Scroll = RL.GetMouseWheelMoveV();
        frame.Typed = typed.ToString();
        return frame;
    }

    private sealed class Frame : RawInput
    {
        public HashSet<KeyboardKey> PressedKeys { get; } = [];

        public bool[] PressedButtons { get; } = new bool[3];

        public override bool IsKeyHeld(Key key)
        {
            var raylib = KeyMap.ToRaylib(key);
            return raylib != KeyboardKey.Null && (RL.IsKeyDown(raylib) || RL.IsKeyPressed(raylib) || PressedKeys.Contains(raylib));
        }

        public override bool IsMouseHeld(MouseButton button)
        {
            var raylib = KeyMap.ToRaylib(button);
            return RL.IsMouseButtonDown(raylib) || RL.IsMouseButtonPressed(raylib) || PressedButtons[(int)button];
        }
    }
}
