using System.Numerics;
using System.Text;
using Exhibition.Engine.Input;
using Raylib_cs;
using MouseButton = Exhibition.Engine.Input.MouseButton;

namespace Exhibition.Raylib.Input;

/// <summary>
/// Keyboard, mouse and typed text from the window, latched at the start of each frame. The pointer is in pixels
/// with the origin at the bottom left; the left button is the one touch. A key pressed and released between two
/// frames still counts as held for one frame, so quick taps are not lost. Key repeat is the input field's own.
/// </summary>
internal sealed class RaylibInputDevice : InputState
{
    private readonly Frame frame = new();
    private readonly StringBuilder typed = new();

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

        var mouse = RL.GetMousePosition();
        frame.Pointer = new Vector2(mouse.X, RL.GetScreenHeight() - mouse.Y);
        frame.Scroll = RL.GetMouseWheelMoveV();
        frame.Typed = typed.ToString();
        return frame;
    }

    private sealed class Frame : RawInput
    {
        public override bool IsKeyHeld(Key key)
        {
            var raylib = KeyMap.ToRaylib(key);
            return raylib != KeyboardKey.Null && (RL.IsKeyDown(raylib) || RL.IsKeyPressed(raylib));
        }

        public override bool IsMouseHeld(MouseButton button)
        {
            var raylib = KeyMap.ToRaylib(button);
            return RL.IsMouseButtonDown(raylib) || RL.IsMouseButtonPressed(raylib);
        }
    }
}
