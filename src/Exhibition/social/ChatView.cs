using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;

namespace Exhibition.Social;

/// <summary>The private chat window: the partner's name, the conversation, the message input, send and close.</summary>
public sealed class ChatView : Component
{
    public CanvasGroup canvasGroup = null!;
    public InputField MessageInput = null!;
    public ScrollRect HistoryScroll = null!;

    /// <summary>A hidden line showing how lines look; <see cref="CreateMessage"/> makes each new one like it.</summary>
    public MessageView messageTemplate = null!;

    public Func<Transform, MessageView> CreateMessage = null!;
    public Button SendButton = null!;
    public Button Close = null!;

    /// <summary>Whom the window talks with.</summary>
    public Text partnerName = null!;
}

/// <summary>One line of a conversation: who wrote it above what was written.</summary>
public sealed class MessageView : Component
{
    public RectTransform rectTransform = null!;
    public VerticalLayoutGroup layoutGroup = null!;
    public Text sender = null!;
    public Text message = null!;
}
