using Exhibition.App;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Tweening;
using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>
/// Covers the screen with black between scenes and shows "Loading .." while it is covered. A new fade
/// always replaces the running one, from wherever that one got to.
/// </summary>
public sealed class FadeController(Wrapper<NotifcationController> notification) : Component, IScreenFader
{
    public const string LoadingText = "Loading ..";
    public const float FadeDuration = 0.8f;

    /// <summary>The black image over the whole screen.</summary>
    public Image fadeImage = null!;

    /// <summary>The running fade, if any.</summary>
    public Tween? tween;

    /// <summary>Closes the loading notice shown while covered.</summary>
    public Action? DismissLoading;

    /// <summary>The screen is covered or being covered.</summary>
    public bool fade { get; private set; }

    public void FadeIn()
    {
        tween?.Kill();
        fadeImage.RaycastTarget = true;
        tween = World.Tweens.Fade(fadeImage, 1f, FadeDuration).SetEase(Ease.Linear).OnComplete(ShowLoading);
        fade = true;
    }

    public void FadeOut()
    {
        tween?.Kill();
        if (DismissLoading is { } dismiss)
        {
            DismissLoading = null;
            dismiss();
        }

        // The screen takes clicks again as soon as it starts to clear.
        fadeImage.RaycastTarget = false;
        tween = World.Tweens.Fade(fadeImage, 0f, FadeDuration).SetEase(Ease.Linear);
        fade = false;
    }

    protected override void Start()
    {
        if (tween is null)
        {
            fadeImage.Alpha = 0f;
            fadeImage.RaycastTarget = false;
        }
    }

    private void ShowLoading()
    {
        if (notification.value is { IsDestroyed: false } center)
        {
            // A second cover without an uncover between closes the first notice rather than leaving it open for good.
            DismissLoading?.Invoke();
            DismissLoading = center.ShowLoadingNotifiction(LoadingText, ViewSide.Middle);
        }
    }
}
