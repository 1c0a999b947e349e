/*
 * Gives input devices and their callers shared names for keys, mouse buttons and touch phases.
 */
namespace Exhibition.Engine.Input;

public enum Key
{
    None = 0,
    /// <summary>
    /// Values count up from None, so A is 1, Z 26 and Alpha0 27; inserting a name shifts those
    /// after it.
    /// </summary>
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, KeypadEnter, Escape, Tab, Backspace, Delete, Insert,
    Left, Right, Up, Down, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, LeftSuper, RightSuper,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash, Backslash, Semicolon, Apostrophe, LeftBracket, RightBracket, Grave,
}

public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

public enum TouchPhase
{
    /// <summary>
    /// Has the value 0, so a default Touch reads as Began.
    /// </summary>
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
