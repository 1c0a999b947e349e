using Exhibition.Engine.Objects;

namespace Exhibition.Character;

/// <summary>The screen part that holds the on-screen joystick; the stage hands its <see cref="Joystick"/> to the input service.</summary>
public sealed class JoystickView : Component
{
    private JoystickWrapper? wrapper;

    public DragJoystick joystick = null!;

    /// <summary>The joystick as <see cref="IJoystick"/>; the same wrapper on every call.</summary>
    public IJoystick Joystick => wrapper ??= new JoystickWrapper(joystick ?? throw new InvalidOperationException("The joystick view has no joystick."));
}
