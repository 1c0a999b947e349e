/*
 * Owns the flat list of tweens that are driven directly by the frame loop. The To overloads and
 * the Transform and fade helpers build a tween and pass it through Add, which stamps it with the
 * current frame and lists it. Update then advances each eligible tween by the clock's current
 * delta, so the clock has to be advanced first in a frame. Killing a tween or nesting it in a
 * sequence only marks it; its list entry goes in the compaction that ends Update, or in KillAll.
 */
using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Timing;

namespace Exhibition.Engine.Tweening;

/// <summary>Creates tweens and advances them once per frame on the engine clock.</summary>
public sealed class TweenRunner(FrameClock clock)
{
    /// <summary>
    /// The fraction is not clamped, so overshooting curves can pass the end: from 0 to 10, t = 1.09
    /// gives 10.9.
    /// </summary>
    private static readonly Func<float, float, float, float> LerpFloat = static (a, b, t) => a + ((b - a) * t);
    private static readonly Func<Vector2, Vector2, float, Vector2> LerpVector2 = static (a, b, t) => a + ((b - a) * t);
    private static readonly Func<Vector3, Vector3, float, Vector3> LerpVector3 = static (a, b, t) => a + ((b - a) * t);
    private static readonly Func<Vector4, Vector4, float, Vector4> LerpVector4 = static (a, b, t) => a + ((b - a) * t);
    /// <summary>
    /// Slerp follows the shorter arc between the two orientations.
    /// </summary>
    private static readonly Func<Quaternion, Quaternion, float, Quaternion> SlerpRotation = static (a, b, t) => Quaternion.Slerp(a, b, t);

    private readonly List<Tween> active = [];

    /// <summary>Tweens played by the runner itself (nested ones are counted by their sequence).</summary>
    public int Count => active.Count;

    public Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new Tweener<float>(getter, setter, end, duration, LerpFloat));

    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new Tweener<Vector2>(getter, setter, end, duration, LerpVector2));

    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new Tweener<Vector3>(getter, setter, end, duration, LerpVector3));

    /// <summary>Colours and other four-component values, each component interpolated linearly.</summary>
    public Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        Add(new Tweener<Vector4>(getter, setter, end, duration, LerpVector4));

    public Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Add(new Tweener<Quaternion>(getter, setter, end, duration, SlerpRotation));

    /// <summary>
    /// Setting the target is what lets Kill and IsTweening find this tween by object; a plain To
    /// has none until SetTarget is called.
    /// </summary>
    public Tween Fade(IFadeable target, float endAlpha, float duration) =>
        To(() => target.Alpha, a => target.Alpha = a, endAlpha, duration).SetTarget(target);

    public Tween Move(Transform target, Vector3 end, float duration) =>
        To(() => target.Position, p => target.Position = p, end, duration).SetTarget(target);

    public Tween LocalMove(Transform target, Vector3 end, float duration) =>
        To(() => target.LocalPosition, p => target.LocalPosition = p, end, duration).SetTarget(target);

    public Tween Scale(Transform target, Vector3 end, float duration) =>
        To(() => target.LocalScale, s => target.LocalScale = s, end, duration).SetTarget(target);

    public Tween Scale(Transform target, float end, float duration) => Scale(target, new Vector3(end), duration);

    public Tween Rotate(Transform target, Quaternion end, float duration) =>
        To(() => target.Rotation, r => target.Rotation = r, end, duration).SetTarget(target);

    /// <summary>
    /// The angles collapse into one orientation, so whole turns are lost: 360 degrees ends where 0
    /// does.
    /// </summary>
    public Tween Rotate(Transform target, Vector3 endEulerDegrees, float duration) =>
        Rotate(target, Rotations.Euler(endEulerDegrees), duration);

    public Tween LocalRotate(Transform target, Quaternion end, float duration) =>
        To(() => target.LocalRotation, r => target.LocalRotation = r, end, duration).SetTarget(target);

    public Tween LocalRotate(Transform target, Vector3 endEulerDegrees, float duration) =>
        LocalRotate(target, Rotations.Euler(endEulerDegrees), duration);

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds.</summary>
    public Tween DelayedCall(float delay, Action callback) => Sequence().AppendInterval(delay).AppendCallback(callback);

    /// <summary>
    /// The sequence is listed like any other tween, and keeps this runner so it can detach the
    /// tweens placed in it.
    /// </summary>
    public Sequence Sequence() => Add(new Sequence(this));

    /// <summary>Kills every tween of the target; with <paramref name="complete"/> each first jumps to its end.</summary>
    public int Kill(object target, bool complete = false)
    {
        var killed = 0;
        // Indexed because completion and kill callbacks may add tweens, which would make a foreach
        // throw. Nested tweens are passed over, so a sequence is found only by its own target.
        // Endless tweens have no end to jump to and stop where they are.
        for (var i = 0; i < active.Count; i++)
        {
            var tween = active[i];
            if (!tween.IsKilled && tween.Parent is null && Equals(tween.Target, target))
            {
                tween.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    /// <summary>
    /// Paused tweens, delayed ones and finished ones kept by SetAutoKill(false) count as well.
    /// </summary>
    public bool IsTweening(object target)
    {
        foreach (var tween in active)
        {
            if (!tween.IsKilled && tween.Parent is null && Equals(tween.Target, target))
            {
                return true;
            }
        }

        return false;
    }

    public void KillAll()
    {
        // Iterates over a copy, since OnKill callbacks may change the list.
        foreach (var tween in active.ToArray())
        {
            tween.Kill();
        }

        active.Clear();
    }

    /// <summary>
    /// Leaves the list alone, so nesting inside a callback does not shift the indexes Update is
    /// using. The caller sets Parent next, which makes Update skip the entry and then drop it. The
    /// frame count never reaches -2.
    /// </summary>
    internal void Detach(Tween tween) => tween.CreatedFrame = -2;

    internal void Update()
    {
        var frame = clock.FrameCount;
        // Taken before the loop, so tweens appended by callbacks wait for a later frame.
        var count = active.Count;

        // A callback may empty the list (KillAll), so the bound is checked on every pass.
        for (var i = 0; i < count && i < active.Count; i++)
        {
            var tween = active[i];
            // A tween created during frame 5 is first advanced in frame 6, so it does not receive
            // a delta that began before it existed.
            if (tween.IsKilled || tween.Parent is not null || !tween.IsPlaying || tween.CreatedFrame == frame)
            {
                continue;
            }

            tween.Advance(tween.IgnoreTimeScale ? clock.UnscaledDeltaTime : clock.DeltaTime);
            // With AutoKill off, a finished tween stays listed but no longer plays, and can still
            // be moved with GoTo.
            if (tween.IsComplete && tween.AutoKill)
            {
                tween.Kill();
            }
        }

        // Compacts in place and keeps the order: A, killed B, C becomes A, C, and the one leftover
        // slot is cut from the tail. Doing this after the advancing loop keeps that loop's indexes
        // valid.
        var write = 0;
        for (var read = 0; read < active.Count; read++)
        {
            var tween = active[read];
            if (!tween.IsKilled && tween.Parent is null)
            {
                active[write++] = tween;
            }
        }

        if (write < active.Count)
        {
            active.RemoveRange(write, active.Count - write);
        }
    }

    private T Add<T>(T tween)
        where T : Tween
    {
        tween.CreatedFrame = clock.FrameCount;
        active.Add(tween);
        return tween;
    }
}
