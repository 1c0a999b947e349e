using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>The links of the login screen to the product web site.</summary>
public sealed class LoginInfoView : Component
{
    public Button About = null!;
    public Button Register = null!;
    public Button ContactUs = null!;
}
