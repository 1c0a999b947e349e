using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Tweening;
using Exhibition.Engine.Ui;
using Exhibition.Net;
using Exhibition.Networking.Core;
using Exhibition.Stage;
using Exhibition.Ui;

namespace Exhibition.Social;

/// <summary>
/// The in-world private chat window: one partner at a time and every conversation of this stay kept per
/// partner's user, so a partner who comes back with a new avatar finds it again. Opening the window on
/// somebody new ends the chat with the previous partner and asks the new one; what the visitor writes before
/// the answer waits and is sent once the chat is accepted. The focused input sends on Return.
/// </summary>
public sealed class ChatViewController(
    ChatView view,
    StageSceneManager sceneManager,
    UserData userData,
    ChatSettings limits,
    TweenRunner tweens) : Component, IChatWindow
{
    public const string You = "You";
    public const string MineColor = "#ca6f1e";
    public const string PartnerColor = "#3498db";
    public const float FadeSeconds = 0.3f;
    public const int HistoryMargin = 20;
    public const float HistorySpacing = 10;

    private readonly Dictionary<int, List<Message>> history = [];
    private readonly HashSet<NetworkIdentity> accepted = [];
    private readonly List<string> waiting = [];
    private NetworkIdentity? asked;
    private InputArabicFix? inputFix;
    private bool scrollToEnd;

    public bool InChat { get; private set; }

    public NetworkIdentity? chatTarget { get; set; }

    public ChatView View => view;

    /// <summary>Every conversation of this stay, by the partner's user id.</summary>
    public IReadOnlyDictionary<int, List<Message>> History => history;

    /// <summary>What the visitor wrote to the partner while the chat was not yet accepted.</summary>
    public IReadOnlyList<string> Waiting => waiting;

    /// <summary>The lines the window shows now, oldest first.</summary>
    public IEnumerable<MessageView> Lines =>
        view.HistoryScroll.Content!.Children.Select(c => c.SceneObject.GetComponent<MessageView>()).OfType<MessageView>().Where(l => l != view.messageTemplate);

    private NetworkIdentity? LocalIdentity => sceneManager.LocalPlayer is { IsDestroyed: false } local ? local.networkIdentity : null;

    public static int GetChatID(NetworkIdentity? identity) => identity?.GetComponent<AvatarNetwork>()?.data?.userInfo.userID ?? 0;

    public string GetName(NetworkIdentity? identity) =>
        identity is not null && identity == LocalIdentity ? You : identity?.GetComponent<AvatarNetwork>()?.data?.userInfo.name ?? string.Empty;

    public void OpenChatWindow(NetworkIdentity target)
    {
        ArgumentNullException.ThrowIfNull(target);
        InChat = true;
        if (target != chatTarget)
        {
            // The conversation being left ends on the other side too; the new partner's own chats are not touched.
            if (chatTarget is { IsDestroyed: false } previous && accepted.Contains(previous))
            {
                sceneManager.LocalPlayer?.CloseOtherChat(previous);
            }

            waiting.Clear();
        }

        chatTarget = target;
        view.HistoryScroll.RemoveAllItems();
        view.partnerName.Content = VisitorText.Escape(target.GetComponent<AvatarNetwork>()?.data?.userInfo.name);
        view.partnerName.FixRightToLeft();
        view.SceneObject.SetActive(true);
        tweens.Kill(view.canvasGroup);
        tweens.Fade(view.canvasGroup, 1, FadeSeconds);
        if (history.TryGetValue(GetChatID(target), out var lines))
        {
            foreach (var line in lines)
            {
                Show(line);
            }
        }

        if (!accepted.Contains(target))
        {
            Ask(target);
        }
    }

    public void WriteMessage(NetworkIdentity sender, string message, bool writeToHistory)
    {
        ArgumentNullException.ThrowIfNull(sender);
        if (chatTarget is null || (sender != chatTarget && sender != LocalIdentity))
        {
            return;
        }

        var key = GetChatID(chatTarget);
        if (!history.TryGetValue(key, out var lines))
        {
            lines = [];
            history[key] = lines;
        }

        var line = new Message(GetChatID(sender), sender.GetComponent<AvatarNetwork>()?.data?.userInfo.name, VisitorText.Cap(message, limits.maxMessageLength));
        if (writeToHistory)
        {
            lines.Add(line);
        }

        Show(line);
    }

    /// <summary>Sends what the input holds to the partner, while the window is open on a partner who is still here.</summary>
    public void Send()
    {
        var text = view.MessageInput.Text;
        if (!InChat || chatTarget is not { IsDestroyed: false } partner || string.IsNullOrEmpty(text))
        {
            return;
        }

        view.MessageInput.Text = string.Empty;
        if (accepted.Contains(partner))
        {
            Deliver(partner, text);
        }
        else
        {
            waiting.Add(text);
            Ask(partner);
        }
    }

    public void Close()
    {
        if (!InChat)
        {
            return;
        }

        InChat = false;
        tweens.Kill(view.canvasGroup);
        tweens.Fade(view.canvasGroup, 0, FadeSeconds).OnComplete(() => view.SceneObject.SetActive(false));
    }

    public void Accepted(NetworkIdentity partner)
    {
        ArgumentNullException.ThrowIfNull(partner);
        accepted.Add(partner);
        if (asked == partner)
        {
            asked = null;
        }

        if (partner == chatTarget)
        {
            foreach (var text in waiting.ToArray())
            {
                Deliver(partner, text);
            }

            waiting.Clear();
        }
    }

    public void Refused(NetworkIdentity partner)
    {
        ArgumentNullException.ThrowIfNull(partner);
        if (asked == partner)
        {
            asked = null;
        }

        if (partner == chatTarget)
        {
            waiting.Clear();
        }
    }

    protected override void Start()
    {
        view.SendButton.OnClick.AddListener(Send);
        view.Close.OnClick.AddListener(Close);
        view.MessageInput.OnSubmit.AddListener(_ =>
        {
            Send();
            view.MessageInput.Foucs();
        });
        view.MessageInput.CharacterLimit = limits.maxMessageLength;
        view.SceneObject.SetActive(false);
        view.canvasGroup.Alpha = 0;
        inputFix = new InputArabicFix(new InputFieldTarget(view.MessageInput));
        var layout = view.HistoryScroll.AddVerticalLayout(HistoryMargin, HistorySpacing);

        // Each line is as tall as its wrapped text.
        layout.ChildControlHeight = true;
        view.HistoryScroll.Content!.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
    }

    protected override void Update()
    {
        if (InChat && chatTarget is null or { IsDestroyed: true })
        {
            Close();
        }
    }

    protected override void LateUpdate()
    {
        if (!InChat)
        {
            return;
        }

        inputFix?.Update();
        if (scrollToEnd)
        {
            view.HistoryScroll.VerticalNormalizedPosition = 0;
            scrollToEnd = false;
        }
    }

    protected override void OnDestroy() => inputFix?.Dispose();

    private void Ask(NetworkIdentity partner)
    {
        if (asked == partner || sceneManager.LocalPlayer is not { IsDestroyed: false } local)
        {
            return;
        }

        asked = partner;
        local.AskForChat(partner);
    }

    private void Deliver(NetworkIdentity partner, string text)
    {
        if (sceneManager.LocalPlayer is not { IsDestroyed: false } local)
        {
            return;
        }

        WriteMessage(local.networkIdentity, text, true);
        local.SendChatMessage(partner, text);
    }

    private void Show(Message line)
    {
        var mine = line.OwnerId == userData.userID;
        var row = view.CreateMessage(view.HistoryScroll.Content!);
        row.SceneObject.SetActive(true);
        var alignment = mine ? TextAnchor.BaselineLeft : TextAnchor.BaselineRight;
        row.sender.Content = ReachTextUtil.SetColor(mine ? You : VisitorText.Escape(line.OwnerName), mine ? MineColor : PartnerColor);
        row.sender.Alignment = alignment;
        row.sender.FixRightToLeft();
        row.message.Content = VisitorText.Escape(line.message);
        row.message.Alignment = mine ? TextAnchor.UpperLeft : TextAnchor.UpperRight;
        row.message.FixRightToLeft();
        scrollToEnd = true;
    }

    /// <summary>One message of a conversation: its writer's user id and name, and what was written.</summary>
    public sealed record Message(int OwnerId, string? OwnerName, string message);
}
