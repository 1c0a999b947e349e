/*
 * Drives the administrator's panel built by the view: Start wires the buttons and fields to the
 * methods here and puts everything in its hidden state. AddUser and RemoveUser keep one row per
 * network identity, and each row's buttons capture their avatar and call the private actions,
 * which check first that it still exists. The current search text is kept, so rows added later
 * obey it too. Panel and broadcast box open and close through tweens, and each new one first kills
 * the one still running on the same target. Kicks and broadcasts go out through the local player
 * with the deployment's moderation token.
 */
using System.Globalization;
using System.Numerics;
using Exhibition.App;
using Exhibition.Avatar;
using Exhibition.Config;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Tweening;
using Exhibition.Net;
using Exhibition.Networking.Core;
using Exhibition.Stage;
using Exhibition.Ui;

namespace Exhibition.Social;

/// <summary>
/// The administrator's screen in the hall: every other user of the floor in a list that a search narrows by
/// name, with the card, a chat, a trip to the user and the two kicks (the permanent one only after a yes), and
/// a box that broadcasts a message to the whole floor. Search compares the names as written, ignoring case.
/// </summary>
public sealed class AdminPanelViewController(
    AdminPanelView view,
    BusinessCardViewController businesController,
    StageSceneManager sceneManager,
    DeploymentSettings deployment,
    Wrapper<NotifcationController> notifications,
    TweenRunner tweens,
    Random? random = null) : Component, IAdminPanel
{
    public const float FadeSeconds = 0.3f;
    public const float MessageBoxDrop = 200;
    /// <summary>
    /// Upper limit of the distance to the visited user; the random point scales it down, so the
    /// actual distance varies.
    /// </summary>
    public const float GoToRadius = 2.5f;
    public const string BlockTitle = "Block user";
    public const string BlockQuestionFormat = "Block {0} for good? The user is disconnected and cannot sign in again.";

    private readonly Dictionary<NetworkIdentity, Record> userViews = [];
    private readonly Random random = random ?? new Random();
    private InputArabicFix? publicMessageInputFixer;
    private InputArabicFix? searchInputFixer;
    /// <summary>
    /// The box's Y when shown, read once in Start; both slides compute their end from it, so
    /// repeated toggling cannot make the box drift.
    /// </summary>
    private float chatStartPosition;
    private string search = string.Empty;
    private bool panelIsOpen;
    private bool chatIsOpen;

    public AdminPanelView View => view;

    /// <summary>The listed users in the order they arrived.</summary>
    public IReadOnlyCollection<Record> Users => userViews.Values;

    /// <summary>Whether a user's name contains the searched text, both lower-cased alike whatever the language.</summary>
    public static bool Matches(string? name, string? value) =>
        string.IsNullOrEmpty(value) || (name ?? string.Empty).ToLowerInvariant().Contains(value.ToLowerInvariant(), StringComparison.Ordinal);

    /// <summary>
    /// A second call for the same identity changes nothing. The name is read once here, so the row
    /// and the search keep the name the avatar had at this moment.
    /// </summary>
    public void AddUser(AvatarNetwork avatar)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        var identity = avatar.networkIdentity;
        if (userViews.ContainsKey(identity))
        {
            return;
        }

        var name = avatar.data?.userInfo.name;
        var row = view.CreateUserView(view.ScrollView.Content!);
        // Only the label gets the escaped name; the filter and the record use the raw one, so a
        // search compares with what the user wrote.
        row.NameText.Content = VisitorText.Escape(name);
        row.NameText.FixRightToLeft();
        row.ShowInfoButton.OnClick.AddListener(() => ShowCard(avatar));
        row.ChatButton.OnClick.AddListener(() => Chat(avatar));
        row.GoToButton.OnClick.AddListener(() => GoTo(avatar));
        row.KickButton.OnClick.AddListener(() => ConfirmBlock(avatar));
        row.SoftKickButton.OnClick.AddListener(() => Disconnect(avatar, permanent: false));
        // A row arriving during a search must obey it: with "ann" searched, "Joanna" appears and
        // "Bob" starts hidden.
        row.SceneObject.SetActive(Matches(name, search));
        userViews[identity] = new Record(row, avatar, name);
    }

    /// <summary>
    /// An avatar that has no row is ignored.
    /// </summary>
    public void RemoveUser(AvatarNetwork avatar)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        if (userViews.Remove(avatar.networkIdentity, out var record))
        {
            record.view.SceneObject.Destroy();
        }
    }

    /// <summary>
    /// Rows are hidden, not removed, so a shorter or empty text brings them back; null counts as
    /// empty and shows everyone.
    /// </summary>
    public void Search(string value)
    {
        search = value ?? string.Empty;
        foreach (var record in userViews.Values)
        {
            record.view.SceneObject.SetActive(Matches(record.name, search));
        }
    }

    public void CancelSearch()
    {
        Search(string.Empty);
        // Clearing without notification keeps the field's change listener from running the same
        // search again.
        view.SearchInput.SetTextWithoutNotify(string.Empty);
    }

    /// <summary>Broadcasts the box's text to the floor (every client shows it, this one too) and empties the box.</summary>
    public void Send()
    {
        var text = view.MessageText.Text;
        // With no text or no living local player nothing is sent, and whatever was typed stays in
        // the box.
        if (string.IsNullOrEmpty(text) || sceneManager.LocalPlayer is not { IsDestroyed: false } local)
        {
            return;
        }

        local.ShowAdminMessageClient(deployment.moderationToken, text);
        view.MessageText.SetTextWithoutNotify(string.Empty);
    }

    public void TogglePanel()
    {
        if (panelIsOpen)
        {
            Close();
        }
        else
        {
            Open();
        }

        panelIsOpen = !panelIsOpen;
    }

    public void ToggleMessage()
    {
        var box = view.MessageBox;
        // Stops a slide still under way; otherwise the completion of an unfinished closing could
        // hide a box that was just reopened.
        tweens.Kill(box);
        if (chatIsOpen)
        {
            // The slide starts from the current Y, so an interrupted one does not jump. From a
            // shown Y of -72 it ends at -272, and only then is the box switched off.
            tweens.To(() => box.AnchoredPosition.Y, y => box.AnchoredPosition = box.AnchoredPosition with { Y = y }, chatStartPosition - MessageBoxDrop, FadeSeconds)
                .SetTarget(box)
                .OnComplete(() => box.SceneObject.SetActive(false));
        }
        else
        {
            box.SceneObject.SetActive(true);
            tweens.To(() => box.AnchoredPosition.Y, y => box.AnchoredPosition = box.AnchoredPosition with { Y = y }, chatStartPosition, FadeSeconds).SetTarget(box);
            view.MessageText.Foucs();
        }

        chatIsOpen = !chatIsOpen;
    }

    public void Open()
    {
        var panel = view.canvasGroup.SceneObject;
        panel.SetActive(true);
        // A pending fade-out would deactivate the panel when it completes, so it has to go before
        // the fade-in starts.
        tweens.Kill(view.canvasGroup);
        tweens.Fade(view.canvasGroup, 1, FadeSeconds);
    }

    public void Close()
    {
        var panel = view.canvasGroup.SceneObject;
        tweens.Kill(view.canvasGroup);
        // The panel stays active until the fade ends, or it would vanish at once instead of
        // fading.
        tweens.Fade(view.canvasGroup, 0, FadeSeconds).OnComplete(() => panel.SetActive(false));
    }

    protected override void Start()
    {
        view.canvasGroup.Alpha = 0;
        view.canvasGroup.SceneObject.SetActive(false);
        view.UserViewTemplate.SceneObject.SetActive(false);
        view.SearchInput.OnValueChanged.AddListener(Search);
        view.SearchButton.OnClick.AddListener(() => Search(view.SearchInput.Text));
        view.CancelButton.OnClick.AddListener(CancelSearch);
        view.PanelButton.OnClick.AddListener(TogglePanel);
        view.MessageButton.OnClick.AddListener(ToggleMessage);
        // Focus returns to the field after sending, so several messages can be typed in a row.
        view.MessageText.OnSubmit.AddListener(_ =>
        {
            Send();
            view.MessageText.Foucs();
        });
        publicMessageInputFixer = new InputArabicFix(new InputFieldTarget(view.MessageText));
        searchInputFixer = new InputArabicFix(new InputFieldTarget(view.SearchInput));
        var box = view.MessageBox;
        // Must be read before the next line moves the box down, or the hidden position would be
        // taken for the shown one.
        chatStartPosition = box.AnchoredPosition.Y;
        box.AnchoredPosition = box.AnchoredPosition with { Y = chatStartPosition - MessageBoxDrop };
        box.SceneObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        // The fixers exist only after Start, hence the null checks here and in OnDestroy.
        publicMessageInputFixer?.Update();
        searchInputFixer?.Update();
    }

    protected override void OnDestroy()
    {
        publicMessageInputFixer?.Dispose();
        searchInputFixer?.Dispose();
    }

    /// <summary>
    /// The row's listener may outlive the avatar, so a destroyed avatar, or one without data, opens
    /// no card.
    /// </summary>
    private void ShowCard(AvatarNetwork avatar)
    {
        if (avatar is { IsDestroyed: false, data.userInfo: { } user })
        {
            businesController.Open(user, avatar);
        }
    }

    private void Chat(AvatarNetwork avatar)
    {
        if (!avatar.IsDestroyed)
        {
            sceneManager.StartChat(avatar);
        }
    }

    /// <summary>Next to the user at floor height, facing the user, from a random point of the ball around it.</summary>
    private void GoTo(AvatarNetwork avatar)
    {
        if (avatar.IsDestroyed)
        {
            return;
        }

        // A point straight above or below gives no direction to face: take another.
        var u = RandomPoints.InsideUnitSphere(random);
        // The limit equals a horizontal length of 0.01: u = (0.005, 0.9, 0) gives 0.000025 and is
        // drawn again.
        while ((u.X * u.X) + (u.Z * u.Z) < 1e-4f)
        {
            u = RandomPoints.InsideUnitSphere(random);
        }

        var target = avatar.Transform.Position;
        // The direction is the horizontal offset reversed, so it points back at the user. For a
        // user at (10, 0, 4) and u = (0.6, 0.5, -0.8) the player lands at (11.5, 0, 2) facing
        // (-0.6, 0, 0.8).
        sceneManager.TeleportPlayer(new Vector3(target.X + (GoToRadius * u.X), 0, target.Z + (GoToRadius * u.Z)), new Vector3(-u.X, 0, -u.Z));
    }

    /// <summary>
    /// Without a notification controller there is no way to ask, so nobody is blocked. Refusing
    /// runs no callback.
    /// </summary>
    private void ConfirmBlock(AvatarNetwork avatar)
    {
        if (avatar.IsDestroyed || notifications.value is not { } center)
        {
            return;
        }

        var question = string.Format(CultureInfo.InvariantCulture, BlockQuestionFormat, VisitorText.Escape(avatar.data?.userInfo.name));
        center.OpenYesNoNotification(BlockTitle, question, () => Disconnect(avatar, permanent: true), null);
    }

    /// <summary>
    /// Checks the avatar again because it may have left while the question was open, and needs a
    /// living local player to carry the request.
    /// </summary>
    private void Disconnect(AvatarNetwork avatar, bool permanent)
    {
        if (!avatar.IsDestroyed && sceneManager.LocalPlayer is { IsDestroyed: false } local)
        {
            local.DisconnectUser(deployment.moderationToken, permanent, avatar);
        }
    }

    /// <summary>One listed user: the row, the avatar and the name as the user wrote it.</summary>
    public sealed record Record(AdminPanelUserView view, AvatarNetwork avatar, string? name);
}
