using Exhibition.App;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Tweening;
using Exhibition.Ui;

namespace Exhibition.Social;

/// <summary>Shows the name tag over a followed point of the hall (an avatar's name view) and fades it out when told to stop.</summary>
public sealed class NameTagViewController(NameTagView nameTagView, Camera camera, ActionAgent agent, TweenRunner tweens) : Component
{
    public const float FadeSeconds = 0.25f;

    /// <summary>The wait before the tag's layout is rebuilt for a new name.</summary>
    public const float RelayoutDelay = 0.05f;

    private ActionHandle? relayout;
    private AvatarNameView? covered;

    /// <summary>The point followed, or none.</summary>
    public Transform? target { get; private set; }

    public NameTagView View => nameTagView;

    public void Track(Transform followed, string? name)
    {
        ArgumentNullException.ThrowIfNull(followed);
        target = followed;
        Cover(followed.SceneObject.GetComponent<AvatarNameView>());
        var holder = nameTagView.tagHolder.SceneObject;
        holder.SetActive(true);
        nameTagView.nameText.Content = name ?? string.Empty;
        nameTagView.nameText.FixRightToLeft();
        tweens.Kill(nameTagView.canvasGroup);
        agent.StopAction(relayout);
        relayout = agent.Delay(
            () =>
            {
                holder.SetActive(false);
                holder.SetActive(true);
                nameTagView.canvasGroup.Alpha = 0;
                tweens.Fade(nameTagView.canvasGroup, 1, FadeSeconds);
            },
            RelayoutDelay);
        Place();
    }

    public void Stop()
    {
        agent.StopAction(relayout);
        tweens.Kill(nameTagView.canvasGroup);
        tweens.Fade(nameTagView.canvasGroup, 0, FadeSeconds).OnComplete(() =>
        {
            nameTagView.tagHolder.SceneObject.SetActive(false);
            Cover(null);
        });
    }

    /// <summary>Hides the followed avatar's own name while the tag shows it, and gives the previous one back.</summary>
    private void Cover(AvatarNameView? view)
    {
        if (covered is { IsDestroyed: false } previous && previous != view)
        {
            previous.coveredByTag = false;
        }

        covered = view;
        if (view is not null)
        {
            view.coveredByTag = true;
        }
    }

    protected override void Start()
    {
        nameTagView.canvasGroup.Alpha = 0;
        nameTagView.tagHolder.SceneObject.SetActive(false);
    }

    protected override void LateUpdate() => Place();

    protected override void OnDestroy()
    {
        agent.StopAction(relayout);
        Cover(null);
    }

    private void Place()
    {
        if (target is null || target.SceneObject.IsDestroyed)
        {
            return;
        }

        var screen = camera.WorldToScreenPoint(target.Position);
        nameTagView.tagHolder.Position = new System.Numerics.Vector3(screen.X, screen.Y, 0);
    }
}
