/*
 * Drives the business card shown for another user's avatar. Start wires the buttons and fields
 * once and leaves the card closed; Open fills the view from a UserInfo and fades it in, and Close
 * fades it out and then deactivates it. Open disables the input provider and the local player's
 * movement, and Close is what gives both back, so every way out of the card has to go through
 * Close. The avatar and user of the last card are kept after closing.
 */
using Exhibition.App;
using Exhibition.Character;
using Exhibition.Config;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Tweening;
using Exhibition.Net;
using Exhibition.Stage;
using Exhibition.Ui;
using Exhibition.Web;

namespace Exhibition.Social;

/// <summary>
/// Opens another user's business card: tells its owner it is being read, fills the fields (hiding what a
/// private user keeps to themselves), fetches the picture, and holds the visitor still while it is open.
/// Selecting a field copies its value.
/// </summary>
public sealed class BusinessCardViewController(
    BusinessCardView view,
    StageSceneManager sceneManager,
    IWebRequestManager webRequestManager,
    Wrapper<NotifcationController> notificationController,
    TweenRunner tweens,
    InputProvider inputProvider) : Component
{
    public const string GuestMessage = "this is a guest user";
    public const string NotAvailable = "N/A";
    public const string CopiedFormat = "{0} copied to clipboard.";
    public const float CopiedSeconds = 3f;
    public const float FadeSeconds = 0.3f;

    /// <summary>
    /// The picture the view had at Start. Open puts it back first, so the previous user's picture
    /// does not stay while the new one loads or when none arrives.
    /// </summary>
    private Texture? defaultTexture;
    /// <summary>
    /// Null until the first Open and not cleared by Close, so it alone does not tell whether the
    /// card is open.
    /// </summary>
    private UserInfo? shown;
    /// <summary>
    /// Raised by each Open and captured by its picture callback: if card A took 1 and card B then
    /// took 2, A's picture compares 1 with 2 and is ignored.
    /// </summary>
    private int pictureRequest;

    /// <summary>The avatar whose card is open (or was open last).</summary>
    public AvatarNetwork? target { get; private set; }

    public BusinessCardView View => view;

    /// <summary>
    /// Stays true during the fade-out, until the alpha reaches zero or the object is deactivated.
    /// Right after opening from zero alpha it is still false until the fade has begun to raise it.
    /// </summary>
    public bool IsOpen => view.SceneObject.ActiveSelf && view.canvasGroup.Alpha > 0 && shown is not null;

    /// <summary>
    /// A private user gets "N/A" for a filled value too; for others only null or empty text becomes
    /// "N/A".
    /// </summary>
    public static string HandleText(UserInfo userInfo, string? text) =>
        userInfo.isPrivateUser || string.IsNullOrEmpty(text) ? NotAvailable : text;

    public void Open(UserInfo userInfo, AvatarNetwork avatar)
    {
        ArgumentNullException.ThrowIfNull(userInfo);
        ArgumentNullException.ThrowIfNull(avatar);
        // Two levels above the e-mail input is the block holding the contact fields, as
        // BusinessCardViewTemplate nests them. Changing that nesting would make this hide the
        // wrong object for guests.
        var contact = view.email.Transform.Parent!.Parent!.SceneObject;
        contact.SetActive(!userInfo.isGuest);
        view.messageText.SceneObject.SetActive(userInfo.isGuest);
        if (userInfo.isGuest)
        {
            view.messageText.Content = GuestMessage;
        }

        // The notice goes out through the local player's avatar, so without a live one the card
        // still opens but nobody is told.
        if (sceneManager.LocalPlayer is { IsDestroyed: false } local)
        {
            local.NotfiyUser(avatar.networkIdentity);
        }

        target = avatar;
        shown = userInfo;
        view.profileImage.Texture = defaultTexture;
        // The name is shown for private users as well; only the four contact fields go through
        // HandleText.
        view.userName.Content = VisitorText.Escape(userInfo.name);
        view.email.Text = HandleText(userInfo, userInfo.email);
        view.Phone.Text = HandleText(userInfo, userInfo.Phone);
        view.Company.Text = HandleText(userInfo, userInfo.company);
        view.Position.Text = HandleText(userInfo, userInfo.position);
        // Done after the texts are assigned, so that it works on this user's values and not on the
        // last card's.
        view.userName.FixRightToLeft();
        view.Company.TextComponent.FixRightToLeft();
        view.Position.TextComponent.FixRightToLeft();

        // Only the picture of the card still open is shown; an earlier card's late picture is dropped.
        var request = ++pictureRequest;
        webRequestManager.GetImage(userInfo.imageUrl ?? string.Empty, URLPrefix.ThemeBanner, picture =>
        {
            if (picture is not null && request == pictureRequest && !IsDestroyed)
            {
                view.profileImage.Texture = picture;
            }
        });

        SetInput(false);
        sceneManager.LocalPlayer?.SetMovmentState(false);
        view.SceneObject.SetActive(true);
        // A fade-out from Close may still be running; left alone, its completion would deactivate
        // the card just reopened.
        tweens.Kill(view.canvasGroup);
        tweens.Fade(view.canvasGroup, 1, FadeSeconds);
    }

    public void Close()
    {
        SetInput(true);
        if (sceneManager.LocalPlayer is { IsDestroyed: false } local)
        {
            local.SetMovmentState(true);
        }

        tweens.Kill(view.canvasGroup);
        // The object is deactivated only once the fade has ended, otherwise the card would vanish
        // at once.
        tweens.Fade(view.canvasGroup, 0, FadeSeconds).OnComplete(() => view.SceneObject.SetActive(false));
    }

    /// <summary>
    /// Has to run before the first Open: until then defaultTexture is null, and the Close below
    /// would shut a card already opened.
    /// </summary>
    protected override void Start()
    {
        defaultTexture = view.profileImage.Texture;
        view.CloseButton.OnClick.AddListener(Close);
        view.messageText.SceneObject.SetActive(false);
        Close();
        view.chatButton.OnClick.AddListener(() =>
        {
            // The partner's avatar may have gone while the card was open; then the button only
            // closes the card.
            if (target is { IsDestroyed: false } partner)
            {
                sceneManager.StartChat(partner);
            }

            Close();
        });
        CopyOnSelect(view.email, "email", u => u.email);
        CopyOnSelect(view.Phone, "phone", u => u.Phone);
        CopyOnSelect(view.Company, "company", u => u.company);
        CopyOnSelect(view.Position, "position", u => u.position);
    }

    /// <summary>
    /// The delegate is evaluated when a field is selected, so the listeners added once in Start
    /// serve whichever user the card shows at that moment. The label only fills the notification,
    /// as in "email copied to clipboard."
    /// </summary>
    private void CopyOnSelect(Engine.Ui.InputField field, string label, Func<UserInfo, string?> value) =>
        field.OnSelected.AddListener(_ =>
        {
            if (shown is null)
            {
                return;
            }

            World.Ui.Clipboard.SetText(value(shown) ?? string.Empty);
            notificationController.value?.ShowPopupNotification(
                string.Format(System.Globalization.CultureInfo.InvariantCulture, CopiedFormat, label), ViewSide.Bottom, CopiedSeconds);
        });

    private void SetInput(bool enabled) => inputProvider.Enable = enabled;
}
