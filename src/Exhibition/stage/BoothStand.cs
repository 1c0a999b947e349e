using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Physics;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Tweening;

namespace Exhibition.Stage;

/// <summary>
/// A shelf unit of a booth that shows the company's products of its <see cref="StandNumber"/>, marked by a
/// floating icon that bobs and turns. It lies on the interactive layer. The shelves run from each
/// <see cref="start"/> point to the matching <see cref="end"/> point.
/// </summary>
public sealed class BoothStand : Component
{
    public const float IconScaleLow = 0.8f;
    public const float IconDrop = 0.3f;
    public const float IconHalfPeriod = 0.6f;

    public int StandNumber;

    public Transform? icon;

    public MeshRenderer? standRenderer;

    public int ImagePerShelf = 3;

    public Transform[] start = [];

    public Transform[] end = [];

    public Sequence? iconAnimation;

    protected override void Start()
    {
        SceneObject.Layer = Layers.Intractable;

        // A stand without products cannot be tapped; its products switch it on.
        if (GetComponent<Collider>() is { } own)
        {
            own.Enabled = false;
        }

        if (icon is not null)
        {
            iconAnimation = BuildIconAnimation(World.Tweens, icon);
        }
    }

    protected override void OnDestroy() => iconAnimation?.Kill();

    /// <summary>Down and smaller for 0.6 s, then back up while making a full turn for 0.6 s, for ever.</summary>
    internal static Sequence BuildIconAnimation(TweenRunner tweens, Transform icon)
    {
        var height = icon.LocalPosition.Y;
        var rest = icon.LocalRotation;
        var turn = 0f;
        var sequence = tweens.Sequence();
        sequence.Append(tweens.Scale(icon, IconScaleLow, IconHalfPeriod))
            .Join(tweens.To(() => icon.LocalPosition.Y, y => icon.LocalPosition = icon.LocalPosition with { Y = y }, height - IconDrop, IconHalfPeriod))
            .Append(tweens.Scale(icon, 1f, IconHalfPeriod))
            .Join(tweens.To(() => icon.LocalPosition.Y, y => icon.LocalPosition = icon.LocalPosition with { Y = y }, height, IconHalfPeriod))
            .Join(tweens.To(() => turn, t =>
            {
                turn = t;
                icon.LocalRotation = Quaternion.Concatenate(rest, Rotations.AngleAxis(t, Vector3.UnitY));
            }, 360f, IconHalfPeriod));
        sequence.SetLoops(-1, LoopType.Restart).SetTarget(icon);
        return sequence;
    }
}
