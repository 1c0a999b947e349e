using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Tweening;
using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>
/// A notification card: a title and a description, an opening animation (fade in while growing to full size),
/// a closing one (fade out while shrinking), and a timer after which an open card closes itself.
/// The card catches the pointer only while open.
/// </summary>
public sealed class NotificationPanel : Component
{
    private const float HiddenScale = 0.92f;

    private Tween? fade;
    private Tween? scale;
    private double closeAt;

    public string title = string.Empty;

    public string description = string.Empty;

    public Text? titleText;

    public Text? descriptionText;

    /// <summary>Seconds from opening until the card closes itself.</summary>
    public float timer = 3f;

    /// <summary>Whether the card closes itself after <see cref="timer"/> seconds.</summary>
    public bool enableTimer = true;

    public CanvasGroup? group;

    public float animationTime = UiTheme.Default.FadeTime;

    public bool IsOpen { get; private set; }

    /// <summary>Raised when the closing animation has finished.</summary>
    public event Action<NotificationPanel>? Closed;

    /// <summary>Plays the opening animation from hidden and starts the timer.</summary>
    public void OpenNotification()
    {
        IsOpen = true;
        if (SceneObject.World is { } world)
        {
            closeAt = world.Clock.TimeAfter(timer);
        }

        Stop();
        if (group is not null)
        {
            group.Alpha = 0f;
            group.BlocksRaycasts = true;
        }

        Transform.LocalScale = new Vector3(HiddenScale);
        Animate(1f, 1f, Ease.OutBack, onComplete: null);
    }

    /// <summary>Plays the closing animation; closing a closed card does nothing.</summary>
    public void CloseNotification()
    {
        if (!IsOpen)
        {
            return;
        }

        IsOpen = false;
        if (group is not null)
        {
            group.BlocksRaycasts = false;
        }

        Stop();
        Animate(0f, HiddenScale, Ease.InQuad, () => Closed?.Invoke(this));
    }

    protected override void Update()
    {
        if (IsOpen && enableTimer && World.Clock.Time >= closeAt)
        {
            CloseNotification();
        }
    }

    protected override void OnDisable()
    {
        // A card put away mid-animation shows its end state when it is next seen.
        Stop();
        if (!IsOpen && group is not null)
        {
            group.Alpha = 0f;
        }
    }

    private void Animate(float alpha, float size, Ease ease, Action? onComplete)
    {
        if (SceneObject.World is not { } world || !SceneObject.ActiveInHierarchy)
        {
            if (group is not null)
            {
                group.Alpha = alpha;
            }

            Transform.LocalScale = new Vector3(size);
            onComplete?.Invoke();
            return;
        }

        if (group is not null)
        {
            fade = world.Tweens.Fade(group, alpha, animationTime).SetEase(Ease.OutQuad);
        }

        scale = world.Tweens.Scale(Transform, size, animationTime).SetEase(ease);
        if (onComplete is not null)
        {
            (fade ?? scale).OnComplete(onComplete);
        }
    }

    private void Stop()
    {
        fade?.Kill();
        scale?.Kill();
        fade = null;
        scale = null;
    }
}
