using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Tweening;

namespace Exhibition.Ui;

/// <summary>
/// Plays a tutorial panel's animation: its hint icon taps (shrinks and grows back) and drifts to show a
/// gesture, over and over until the panel goes away.
/// </summary>
public sealed class TutorialTimeline(TweenRunner tweens) : Component
{
    public Transform? icon;
    public Vector3 drift = new(60, 0, 0);

    private Sequence? playing;

    public bool IsPlaying => playing is { IsActive: true };

    public void Play()
    {
        if (icon is null || IsPlaying)
        {
            return;
        }

        var start = icon.LocalPosition;
        playing = tweens.Sequence();
        playing.Append(tweens.Scale(icon, 0.8f, 0.25f))
            .Append(tweens.Scale(icon, 1f, 0.25f))
            .Append(tweens.LocalMove(icon, start + drift, 0.8f))
            .AppendInterval(0.3f)
            .Append(tweens.LocalMove(icon, start, 0.8f))
            .AppendInterval(0.4f);
        playing.SetLoops(-1);
        playing.SetTarget(this);
    }

    public void Stop()
    {
        playing?.Kill();
        playing = null;
    }

    protected override void OnDestroy() => Stop();
}
