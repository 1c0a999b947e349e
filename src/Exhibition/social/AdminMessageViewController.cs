using Exhibition.Engine.Objects;
using Exhibition.Engine.Tweening;
using Exhibition.Engine.Ui;
using Exhibition.Net;
using Exhibition.Ui;

namespace Exhibition.Social;

/// <summary>
/// An administrator's broadcast across the screen for as long as asked. A newer broadcast replaces the one on
/// screen and gets its own full time: the earlier one's fade-out cannot cut it short.
/// </summary>
public sealed class AdminMessageViewController(TweenRunner tweens) : Component, IAdminMessageView
{
    public const float FadeSeconds = 0.3f;

    public CanvasGroup canvasGroup = null!;
    public Text text = null!;

    private Sequence? running;

    /// <summary>Whether a broadcast is on screen (fading in, held or fading out).</summary>
    public bool IsShowing => running is { IsPlaying: true };

    public void ShowMessage(string message, float duration)
    {
        running?.Kill();
        text.Content = message ?? string.Empty;
        text.FixRightToLeft();
        SceneObject.SetActive(true);
        var view = SceneObject;
        running = tweens.Sequence();
        running.Append(tweens.Fade(canvasGroup, 1, FadeSeconds))
            .AppendInterval(Math.Max(0, duration))
            .Append(tweens.Fade(canvasGroup, 0, FadeSeconds))
            .AppendCallback(() => view.SetActive(false));
    }

    protected override void Start()
    {
        if (running is null)
        {
            canvasGroup.Alpha = 0;
            SceneObject.SetActive(false);
        }
    }

    protected override void OnDestroy() => running?.Kill();
}
