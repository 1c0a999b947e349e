using System.Numerics;
using Autofac;
using Exhibition.App;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Tweening;
using Exhibition.Engine.Ui;
using Exhibition.Stage;
using Exhibition.Ui;

namespace Exhibition.Social;

/// <summary>
/// The speech bubble above an avatar: its latest public message for ten seconds (a newer one starts the ten
/// seconds again), shown as written and turned so the local visitor can read it. The own bubble keeps the
/// avatar's facing, since the camera looks over the avatar's back.
/// </summary>
public sealed class PublicMessageViewController(ContainerUtil containerUtil) : Component
{
    public const float FadeSeconds = 0.3f;
    public const float ShowSeconds = 10f;

    public CanvasGroup group = null!;
    public Text text = null!;

    private Sequence? showMessageSequnce;
    private StageSceneManager? manager;
    private bool playerCheck;

    /// <summary>Whether the bubble is up (fading in, held, or fading out).</summary>
    public bool IsShowing => SceneObject.ActiveSelf && showMessageSequnce is { IsPlaying: true };

    public void ShowMessage(string message)
    {
        SceneObject.SetActive(true);
        EnsureSequence();
        showMessageSequnce!.GoTo(0);
        showMessageSequnce.Play();
        text.Content = VisitorText.Escape(message);
        text.FixRightToLeft();
    }

    protected override void Start()
    {
        manager = containerUtil.GetSceneContainer().ResolveOptional<StageSceneManager>();
        EnsureSequence();
    }

    protected override void Update()
    {
        if (manager?.LocalPlayer is not { IsDestroyed: false } local)
        {
            return;
        }

        if (!playerCheck)
        {
            playerCheck = true;
            if (Transform.Parent == local.Transform)
            {
                Transform.LocalRotation = Quaternion.Identity;
                manager = null;
                return;
            }
        }

        // Away from the viewer, upright; a viewer right above the bubble gives no direction, so it stays as it is.
        var toViewer = local.Transform.Position - Transform.Position;
        if (toViewer.LengthSquared() < 1e-8f)
        {
            return;
        }

        var facing = -Vector3.Normalize(toViewer);
        facing.Y = 0;
        if (facing.LengthSquared() > 1e-8f)
        {
            Transform.Forward = Vector3.Normalize(facing);
        }
    }

    protected override void OnDestroy() => showMessageSequnce?.Kill();

    private void EnsureSequence()
    {
        if (showMessageSequnce is not null)
        {
            return;
        }

        var bubble = SceneObject;
        var tweens = World.Tweens;
        showMessageSequnce = tweens.Sequence();
        showMessageSequnce.Append(tweens.Fade(group, 1, FadeSeconds))
            .AppendInterval(ShowSeconds)
            .Append(tweens.Fade(group, 0, FadeSeconds))
            .AppendCallback(() => bubble.SetActive(false));
        showMessageSequnce.SetAutoKill(false);
        showMessageSequnce.Pause();
    }
}
