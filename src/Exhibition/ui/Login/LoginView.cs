using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>The sign-in form's parts: the two fields and the button.</summary>
public sealed class LoginView : Component
{
    public InputField email = null!;
    public InputField password = null!;
    public Button Login = null!;
}
