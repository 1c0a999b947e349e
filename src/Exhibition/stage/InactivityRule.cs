using Exhibition.Config;

namespace Exhibition.Stage;

/// <summary>
/// When a visitor has given no input for the network preset's inactivity time: counts the seconds since the
/// last input while the application has the focus (a tap or a joystick push; on a desktop without host also the
/// walking keys, see <see cref="Character.InputProvider.GetAnyActivity"/>). Servers, administrators and
/// assistants are never timed out.
/// </summary>
public sealed class InactivityRule
{
    public float timeSinceLastInput;

    /// <summary>Whether the rule applies at all to this build and role.</summary>
    public static bool AppliesTo(BuildType build, int roleID) =>
        build != BuildType.Server && roleID != (int)ClientType.Admin && roleID != (int)ClientType.Assistant;

    /// <summary>One frame; true when the visitor is to be disconnected (the count is not reset then).</summary>
    public bool Step(float timeout, bool anyInput, bool hasFocus, float deltaTime)
    {
        if (timeSinceLastInput >= timeout)
        {
            return true;
        }

        if (anyInput && hasFocus)
        {
            timeSinceLastInput = 0;
        }
        else
        {
            timeSinceLastInput += deltaTime;
        }

        return false;
    }
}
