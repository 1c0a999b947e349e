using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;

namespace Exhibition.Social;

/// <summary>The card of another user: name, picture and contact fields, with a chat and a close button.</summary>
public sealed class BusinessCardView : Component
{
    public CanvasGroup canvasGroup = null!;
    public Text userName = null!;

    /// <summary>Shown instead of the contact fields for guests.</summary>
    public Text messageText = null!;

    public InputField email = null!;
    public InputField Phone = null!;
    public InputField Company = null!;
    public InputField Position = null!;
    public Button CloseButton = null!;
    public RawImage profileImage = null!;
    public Button chatButton = null!;
}
