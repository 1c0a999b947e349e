using System.Globalization;
using Exhibition.App;
using Exhibition.Character;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Tweening;
using Exhibition.Host;
using Exhibition.Ui;

namespace Exhibition.Stage;

/// <summary>
/// The one stand overlay of the hall, belonging to the stand opened last: it fades in over the product, pages
/// through the stand's products and opens the page of the one shown; closing gives the stand back.
/// </summary>
public sealed class StandViewController(StandView view, INativeSender nativeSender, Wrapper<NotifcationController> notification, TweenRunner tweens, InputProvider inputProvider)
    : Component
{
    public const float FadeSeconds = 0.4f;
    public const string CaptionFormat = "{0}   {1} / {2}";

    public StandView View => view;

    public INativeSender NativeSender => nativeSender;

    public Wrapper<NotifcationController> Notification => notification;

    /// <summary>The stand opened last; null before the first.</summary>
    public BoothStand? currentStand { get; private set; }

    public bool IsOpen => currentStand is not null && view.SceneObject.ActiveSelf;

    public void StartShow(BoothStand stand)
    {
        ArgumentNullException.ThrowIfNull(stand);
        currentStand = stand;
        inputProvider.Enable = false;
        view.SceneObject.SetActive(true);
        tweens.Kill(view.canvasGroup);
        tweens.Fade(view.canvasGroup, 1, FadeSeconds);
    }

    public void StopShow()
    {
        if (currentStand is null)
        {
            return;
        }

        currentStand.StopShow();
        inputProvider.Enable = true;
        tweens.Kill(view.canvasGroup);
        tweens.Fade(view.canvasGroup, 0, FadeSeconds).OnComplete(() => view.SceneObject.SetActive(false));
    }

    public void Next()
    {
        currentStand?.Next();
        Refresh();
    }

    public void Pre()
    {
        currentStand?.Pre();
        Refresh();
    }

    /// <summary>Opens the page of the product shown.</summary>
    public void ShowItem() => currentStand?.ShowItem();

    protected override void Start()
    {
        view.Next.OnClick.AddListener(Next);
        view.Pre.OnClick.AddListener(Pre);
        view.Close.OnClick.AddListener(StopShow);
        view.ItemButton.PointerClick += _ => ShowItem();
        view.canvasGroup.Alpha = 0;
        view.SceneObject.SetActive(false);
    }

    /// <summary>The line about the product shown: its description and its place among the stand's products.</summary>
    public void Refresh()
    {
        if (currentStand?.Current is not { } product)
        {
            view.caption.Content = string.Empty;
            return;
        }

        view.caption.Content = string.Format(
            CultureInfo.InvariantCulture, CaptionFormat, product.description ?? string.Empty, currentStand.index.value + 1, currentStand.items.Count);
        view.caption.FixRightToLeft();
    }
}
