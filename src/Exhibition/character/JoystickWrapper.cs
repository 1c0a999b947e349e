/*
 * Adapts a DragJoystick to IJoystick, reading both axes on every access and switching its whole
 * scene object.
 */
using System.Numerics;

namespace Exhibition.Character;

/// <summary>The joystick control behind <see cref="IJoystick"/>.</summary>
public sealed class JoystickWrapper(DragJoystick joystick) : IJoystick
{
    public Vector2 input => new(joystick.Horizontal, joystick.Vertical);

    public void SetActive(bool value) => joystick.SceneObject.SetActive(value);
}
