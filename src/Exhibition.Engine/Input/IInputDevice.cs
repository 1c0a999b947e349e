using System.Numerics;

namespace Exhibition.Engine.Input;

/// <summary>
/// Keyboard, pointer and touch state as seen by one frame. <see cref="BeginFrame"/> latches the state at
/// the start of each frame, so every reader in a frame sees the same values. Pointer positions are in
/// pixels with the origin at the bottom left; on desktop the left mouse button is one touch.
/// </summary>
public interface IInputDevice
{
    Vector2 PointerPosition { get; }

    /// <summary>Wheel movement this frame (y positive away from the user).</summary>
    Vector2 ScrollDelta { get; }

    IReadOnlyList<Touch> Touches { get; }

    /// <summary>Characters typed this frame, in order.</summary>
    string TypedText { get; }

    bool AnyKey { get; }

    void BeginFrame();

    bool GetKey(Key key);

    bool GetKeyDown(Key key);

    bool GetKeyUp(Key key);

    bool GetMouseButton(MouseButton button);

    bool GetMouseButtonDown(MouseButton button);

    bool GetMouseButtonUp(MouseButton button);
}
