/*
 * Builds the chat window's object tree and returns a ChatView wired to it. Build fixes the panel
 * to the right edge, places the header and the input row, and gives the history the height left
 * between them. The hidden template and the conversation lines both come from BuildMessage, which
 * ChatViewController calls later through the CreateMessage delegate with the scroll's content as
 * parent. The controller also adds the layout that stacks those lines, the listeners and the
 * character limit.
 */
using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Social;

/// <summary>
/// The chat window: a column at the right edge of the hall between the top buttons and the bottom ones, the
/// partner's name and a close button on top, the conversation in the middle, the input and send at the bottom.
/// </summary>
public static class ChatViewTemplate
{
    public const string Title = "Chat with";
    public const string SendCaption = "Send";
    public const string CloseCaption = "Close";
    public const string InputCaption = "Message";
    public const string InputPlaceholder = "Type and press Return";
    public const float Width = 400;
    /// <summary>
    /// Kept free both above and below the window, so its height follows the parent: a parent 1080
    /// units high gives 1080 - 144 = 936.
    /// </summary>
    public const float EdgeClearance = 72;
    public const float HeaderHeight = 52;
    public const int SenderFontSize = 16;
    public const int MessageFontSize = 19;

    public static ChatView Build(Transform parent, UiFactory factory)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(factory);
        var theme = factory.Theme;
        // The height of 100 is only a starting value; the anchors and offsets set below decide the
        // real size.
        var panel = factory.Panel(parent, nameof(ChatView), new Vector2(Width, 100));
        var rect = panel.RectTransform;
        rect.AnchorMin = new Vector2(1, 0);
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(1, 0.5f);
        // Both X offsets are measured from the parent's right edge, so their difference is exactly
        // Width (400), with SpaceM left free beside the window.
        rect.SetOffsets(new Vector2(-Width - theme.SpaceM, EdgeClearance), new Vector2(-theme.SpaceM, -EdgeClearance));
        var group = panel.SceneObject.AddComponent<CanvasGroup>();

        var header = UiFactory.Child(panel.Transform, "Header", Vector2.Zero).GetRectTransform()!;
        // Spans the panel's width and hangs from its top edge, 52 units high.
        header.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, HeaderHeight));
        var title = factory.Label(header, "Title", Title, theme.CaptionSize, TextAnchor.UpperLeft, FontStyle.Normal, theme.TextMuted);
        // The 110 units kept free on the right hold the 90 unit close button and its margin; the
        // partner's name below uses the same inset.
        title.RectTransform.Stretch(theme.SpaceM, 0, 110, theme.SpaceS);
        var name = factory.Label(header, "Partner", string.Empty, theme.BodySize, TextAnchor.LowerLeft, FontStyle.Bold);
        name.RectTransform.Stretch(theme.SpaceM, theme.SpaceXs, 110, 0);
        // A long name runs on in one line, since a second line would not fit under the title in
        // the header.
        name.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var close = factory.Button(header, "CloseButton", CloseCaption, new Vector2(90, 36), primary: false);
        UiFactory.Anchor(close.RectTransform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-theme.SpaceS, -theme.SpaceXs));

        // The width left beside the 100 unit send button after three gaps: left edge, between the
        // two, right edge. With a SpaceS of 8 that is 400 - 100 - 24 = 276.
        var input = factory.InputField(panel.Transform, "MessageInput", InputCaption, InputPlaceholder, Width - 100 - (3 * theme.SpaceS));
        UiFactory.Anchor(input.Root, Vector2.Zero, Vector2.Zero, new Vector2(theme.SpaceS, theme.SpaceS));
        var send = factory.Button(panel.Transform, "SendButton", SendCaption, new Vector2(100, theme.ControlHeight));
        UiFactory.Anchor(send.RectTransform, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-theme.SpaceS, theme.SpaceS));

        var history = UiFactory.Stretched(panel.Transform, "History").GetRectTransform()!;
        // The bottom inset is the input's height plus a gap below and above it. It is read from
        // the finished input, so the input has to be built before the history.
        history.Stretch(theme.SpaceXs, input.Root.Rect.Height + (2 * theme.SpaceS), theme.SpaceXs, HeaderHeight);
        factory.Rounded(history.SceneObject, theme.Field.WithAlpha(0.55f), theme.ControlRadius).RaycastTarget = false;
        var scroll = UiFactory.VerticalScroll(history, "HistoryScroll", theme.SpaceXs);

        // Captures the theme, so the controller can make lines later knowing only the parent.
        MessageView Line(Transform under) => BuildMessage(under, theme);
        // Placed under the scroll itself and not under its content, so it takes no room among the
        // conversation's lines.
        var template = Line(scroll.Transform);
        template.SceneObject.SetActive(false);
        return panel.SceneObject.AddComponent(new ChatView
        {
            canvasGroup = group,
            MessageInput = input.Field,
            HistoryScroll = scroll,
            messageTemplate = template,
            CreateMessage = Line,
            SendButton = send,
            Close = close,
            partnerName = name,
        });
    }

    /// <summary>
    /// Makes an empty line; ChatViewController.Show fills in the texts, colours and alignment
    /// afterwards.
    /// </summary>
    private static MessageView BuildMessage(Transform parent, UiTheme theme)
    {
        var line = parent.SceneObject.CreateChild(nameof(MessageView));
        var rect = line.GetRectTransform()!;
        // The 48 is a starting height: in the conversation, the controller's layout controls each
        // line's height so that it follows the wrapped text.
        rect.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 48));
        var layout = line.AddComponent<VerticalLayoutGroup>();
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = true;
        // Spare height is not shared out between the two texts, which keeps the message directly
        // under its sender.
        layout.ChildForceExpandHeight = false;
        layout.Spacing = 2;

        Text Part(string name, int size, FontStyle style)
        {
            var text = line.CreateChild(name).AddComponent<Text>();
            text.FontSize = size;
            text.FontStyle = style;
            text.Color = theme.Text;
            // Wrapping keeps a long message within the window's width and makes its text taller,
            // which the layout passes on as the line's height.
            text.HorizontalOverflow = HorizontalWrapMode.Wrap;
            text.RaycastTarget = false;
            return text;
        }

        // The vertical layout stacks children in the order they are created, so the sender has to
        // be made before the message.
        var sender = Part("Sender", SenderFontSize, FontStyle.Bold);
        var message = Part("Message", MessageFontSize, FontStyle.Normal);
        return line.AddComponent(new MessageView { rectTransform = rect, layoutGroup = layout, sender = sender, message = message });
    }
}
