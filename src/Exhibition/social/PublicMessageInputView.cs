using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;

namespace Exhibition.Social;

/// <summary>The public message input at the bottom of the hall, with the tab that slides it up and down.</summary>
public sealed class PublicMessageInputView : Component
{
    public InputField inputField = null!;
    public Button ShowHideInputField = null!;
}
