using System.Globalization;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Tweening;
using Exhibition.Ui;
using Exhibition.Web;

namespace Exhibition.Stage;

/// <summary>
/// Business cards at booths whose assistant is away. A visitor (not a guest) may leave his card at such a booth
/// once he confirms; when the back end does not keep cards, nothing is offered. An assistant arriving on the
/// floor hears how many visitors left their cards at his booth and sees them listed.
/// </summary>
public sealed class VisitorCardsController(
    UserData userData,
    Wrapper<NotifcationController> notifications,
    Lazy<VisitorCardsView> view,
    TweenRunner tweens,
    TimeProvider clock,
    IVisitorCards? cards = null) : Component
{
    public const string ConfirmTitle = "Leave your card";
    public const string ConfirmFormat = "Nobody from {0} is here right now. Leave your business card so they can get back to you?";
    public const string LeftFormat = "Your card was left for {0}.";
    public const string NotLeft = "Your card could not be left, try again later.";
    public const string NoticeTitle = "Visitors' cards";
    public const string OneCard = "1 visitor left a card";
    public const string ManyCardsFormat = "{0} visitors left their cards";
    public const string MoreFormat = "and {0} more";
    public const string TimeFormat = "dd MMM HH:mm";
    public const float NoticeSeconds = 8f;
    public const float PopupSeconds = 4f;
    public const float FadeSeconds = 0.3f;

    private readonly HashSet<int> left = [];
    private bool asked;

    /// <summary>Whether the back end said it keeps cards.</summary>
    public bool Available { get; private set; }

    /// <summary>A signed-in visitor who is not a guest may leave a card, when the back end keeps them.</summary>
    public bool CanLeaveCard => Available && userData.userInfo is { clientType: ClientType.Client, isGuest: false };

    /// <summary>The cards shown to the assistant, newest first.</summary>
    public IReadOnlyList<VisitorCardData> Shown { get; private set; } = [];

    public bool IsPanelOpen => view.IsValueCreated && view.Value.SceneObject.ActiveSelf && Shown.Count > 0;

    /// <summary>Asks once whether the back end keeps cards.</summary>
    public void CheckAvailable()
    {
        if (asked || cards is null)
        {
            return;
        }

        asked = true;
        cards.CheckAvailable(available => Available = available);
    }

    /// <summary>Asks the visitor to confirm, then leaves his card at the booth.</summary>
    public void OfferCard(BoothData booth)
    {
        ArgumentNullException.ThrowIfNull(booth);
        if (!CanLeaveCard || cards is null)
        {
            return;
        }

        var company = ArabicFix.Fix(booth.title ?? string.Empty);
        notifications.value?.OpenYesNoNotification(ConfirmTitle, string.Format(CultureInfo.InvariantCulture, ConfirmFormat, company), () => LeaveCard(booth, company), null);
    }

    /// <summary>Leaves the card without asking (the confirmation's yes).</summary>
    public void LeaveCard(BoothData booth, string company)
    {
        ArgumentNullException.ThrowIfNull(booth);
        if (cards is null || !left.Add(booth.db_id))
        {
            return;
        }

        cards.LeaveCard(booth.db_id, done =>
        {
            if (!done)
            {
                left.Remove(booth.db_id);
            }

            var message = done ? string.Format(CultureInfo.InvariantCulture, LeftFormat, company) : NotLeft;
            notifications.value?.ShowPopupNotification(message, ViewSide.Bottom, PopupSeconds);
        });
    }

    /// <summary>A booth's record has arrived: the assistant of that booth reads the cards left there.</summary>
    public void BoothArrived(BoothData booth)
    {
        ArgumentNullException.ThrowIfNull(booth);
        if (cards is null || userData.userInfo.clientType != ClientType.Assistant || booth.userID != userData.userID)
        {
            return;
        }

        cards.RequestCards(booth.db_id, list =>
        {
            if (list is { Count: > 0 } && !IsDestroyed)
            {
                ShowCards(list);
            }
        });
    }

    public void ClosePanel()
    {
        if (!view.IsValueCreated)
        {
            return;
        }

        var panel = view.Value;
        tweens.Kill(panel.canvasGroup);
        tweens.Fade(panel.canvasGroup, 0, FadeSeconds).OnComplete(() => panel.SceneObject.SetActive(false));
    }

    /// <summary>"3 visitors left their cards".</summary>
    public static string Count(int cards) => cards == 1 ? OneCard : string.Format(CultureInfo.InvariantCulture, ManyCardsFormat, cards);

    /// <summary>The card's time in the local time zone; the text as it came when it is not a time.</summary>
    public string LocalTime(string? leftAt)
    {
        if (!DateTimeOffset.TryParse(leftAt, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var utc))
        {
            return leftAt ?? string.Empty;
        }

        return TimeZoneInfo.ConvertTime(utc, clock.LocalTimeZone).ToString(TimeFormat, CultureInfo.InvariantCulture);
    }

    protected override void Start() => CheckAvailable();

    private void ShowCards(List<VisitorCardData> list)
    {
        Shown = list;
        var summary = Count(list.Count);
        notifications.value?.ShowNotifcation(NoticeTitle, summary, NoticeSeconds);

        var panel = view.Value;
        panel.summary.Content = summary;
        for (var i = 0; i < panel.rows.Length; i++)
        {
            var row = panel.rows[i];
            row.root.SetActive(i < list.Count);
            if (i < list.Count)
            {
                row.name.Content = list[i].name ?? string.Empty;
                row.company.Content = list[i].company ?? string.Empty;
                row.time.Content = LocalTime(list[i].left_at);
                row.name.FixRightToLeft();
                row.company.FixRightToLeft();
            }
        }

        panel.more.Content = list.Count > panel.rows.Length ? string.Format(CultureInfo.InvariantCulture, MoreFormat, list.Count - panel.rows.Length) : string.Empty;
        if (panel.closeButton.OnClick is { } click && !closeWired)
        {
            click.AddListener(ClosePanel);
            closeWired = true;
        }

        panel.SceneObject.SetActive(true);
        tweens.Kill(panel.canvasGroup);
        panel.canvasGroup.Alpha = 0;
        tweens.Fade(panel.canvasGroup, 1, FadeSeconds);
    }

    private bool closeWired;
}
