/*
 * Translates engine input values to raylib's through a table for keys and a switch for mouse
 * buttons. The key table is built once, when the class is initialised, by filling the letter,
 * digit and function-key runs arithmetically and the remaining keys from a list of pairs; after
 * that a lookup is a plain array read.
 */
using Exhibition.Engine.Input;
using Raylib_cs;
using MouseButton = Exhibition.Engine.Input.MouseButton;

namespace Exhibition.Raylib.Input;

/// <summary>The engine's keys and buttons as raylib's.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Indexed by the numeric value of Key. Entries that Build leaves unset hold zero, which is
    /// KeyboardKey.Null.
    /// </summary>
    private static readonly KeyboardKey[] Keys = Build();

    public static KeyboardKey ToRaylib(Key key) => (int)key < Keys.Length ? Keys[(int)key] : KeyboardKey.Null;

    /// <summary>
    /// Left is also the answer for any button value not listed.
    /// </summary>
    public static Raylib_cs.MouseButton ToRaylib(MouseButton button) => button switch
    {
        MouseButton.Right => Raylib_cs.MouseButton.Right,
        MouseButton.Middle => Raylib_cs.MouseButton.Middle,
        _ => Raylib_cs.MouseButton.Left,
    };

    private static KeyboardKey[] Build()
    {
        // Sized by the number of Key members, so their values must run from 0 without gaps; a
        // larger value would make Build fail.
        var keys = new KeyboardKey[Enum.GetValues<Key>().Length];
        for (var k = Key.A; k <= Key.Z; k++)
        {
            // Needs the letters to be consecutive in both enums: Key.C is 2 past Key.A and lands
            // on KeyboardKey.C.
            keys[(int)k] = KeyboardKey.A + (k - Key.A);
        }

        for (var k = Key.Alpha0; k <= Key.Alpha9; k++)
        {
            keys[(int)k] = KeyboardKey.Zero + (k - Key.Alpha0);
        }

        for (var k = Key.F1; k <= Key.F12; k++)
        {
            keys[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        }

        (Key Key, KeyboardKey Raylib)[] named =
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.KeypadEnter, KeyboardKey.KpEnter),
            (Key.Escape, KeyboardKey.Escape), (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Delete, KeyboardKey.Delete), (Key.Insert, KeyboardKey.Insert), (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Home, KeyboardKey.Home),
            (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.LeftSuper, KeyboardKey.LeftSuper), (Key.RightSuper, KeyboardKey.RightSuper),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Backslash, KeyboardKey.Backslash),
            (Key.Semicolon, KeyboardKey.Semicolon), (Key.Apostrophe, KeyboardKey.Apostrophe),
            (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket), (Key.Grave, KeyboardKey.Grave),
        ];
        // A new Key outside the three runs needs a pair in this list, or it translates to Null.
        foreach (var (key, raylib) in named)
        {
            keys[(int)key] = raylib;
        }

        return keys;
    }
}
