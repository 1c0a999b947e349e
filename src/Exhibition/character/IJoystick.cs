using System.Numerics;

namespace Exhibition.Character;

/// <summary>The on-screen joystick as the input service sees it.</summary>
public interface IJoystick
{
    /// <summary>The deflection, each axis in -1 .. 1 (x right, y up).</summary>
    Vector2 input { get; }

    /// <summary>Shows or hides the joystick.</summary>
    void SetActive(bool value);
}
