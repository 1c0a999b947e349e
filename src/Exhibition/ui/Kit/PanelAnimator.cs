using System.Numerics;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Tweening;
using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>
/// A two-state animator for a panel: "In" fades its group in and grows it to full size, "Out" fades it out
/// and shrinks it a little. Each time the object becomes active it starts over from hidden, so turning the
/// object off and on restarts it.
/// </summary>
public sealed class PanelAnimator : Component
{
    public const string In = "In";
    public const string Out = "Out";

    private const float HiddenScale = 0.94f;

    private Tween? fade;
    private Tween? scale;

    public CanvasGroup? group;

    public float duration = UiTheme.Default.FadeTime;

    /// <summary>The state played last; null after a restart.</summary>
    public string? CurrentState { get; private set; }

    public void Play(string state)
    {
        if (group is null || !IsAttached || SceneObject.World is not { } world)
        {
            return;
        }

        float alpha;
        float size;
        switch (state)
        {
            case In:
                alpha = 1f;
                size = 1f;
                break;
            case Out:
                alpha = 0f;
                size = HiddenScale;
                break;
            default:
                Log.Error("The panel animator of " + Name + " has no state " + state + ".");
                return;
        }

        CurrentState = state;
        Stop();
        fade = world.Tweens.Fade(group, alpha, duration).SetEase(Ease.OutQuad);
        scale = world.Tweens.Scale(Transform, size, duration).SetEase(state == In ? Ease.OutBack : Ease.InQuad);
    }

    protected override void OnEnable()
    {
        Stop();
        CurrentState = null;
        if (group is not null)
        {
            group.Alpha = 0f;
        }

        Transform.LocalScale = new Vector3(HiddenScale);
    }

    protected override void OnDisable() => Stop();

    private void Stop()
    {
        fade?.Kill();
        scale?.Kill();
        fade = null;
        scale = null;
    }
}
