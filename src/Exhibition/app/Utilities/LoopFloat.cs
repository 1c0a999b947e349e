namespace Exhibition.App;

/// <summary>
/// A float that stays inside [min, max) while it is stepped, for example an angle in 0 .. 360.
/// The wrap does not shift by <see cref="min"/> first; every range in use starts at 0.
/// </summary>
public struct LoopFloat
{
    public float value;
    public float min;
    public float max;

    public LoopFloat(float value, float min, float max)
    {
        this.min = min;
        this.max = max;
        this.value = 0f;
        this.value = Wrap(value);
    }

    /// <summary>The range length, max − min.</summary>
    public readonly float delta => max - min;

    public static LoopFloat operator +(LoopFloat a, LoopFloat b) => a.WithValue(a.value + b.value);

    public static LoopFloat operator -(LoopFloat a, LoopFloat b) => a.WithValue(a.value - b.value);

    public static LoopFloat operator +(LoopFloat a, float n) => a.WithValue(a.value + n);

    public static LoopFloat operator -(LoopFloat a, float n) => a.WithValue(a.value - n);

    public static LoopFloat operator ++(LoopFloat a) => a.WithValue(a.value + 1f);

    public static LoopFloat operator --(LoopFloat a) => a.WithValue(a.value - 1f);

    public static bool operator >(LoopFloat a, LoopFloat b) => a.value > b.value;

    public static bool operator <(LoopFloat a, LoopFloat b) => a.value < b.value;

    public static bool operator >=(LoopFloat a, LoopFloat b) => a.value >= b.value;

    public static bool operator <=(LoopFloat a, LoopFloat b) => a.value <= b.value;

    public static bool operator ==(LoopFloat a, LoopFloat b) => a.value == b.value;

    public static bool operator !=(LoopFloat a, LoopFloat b) => a.value != b.value;

    public static implicit operator float(LoopFloat loop) => loop.value;

    /// <summary>Re-wraps the counter's value in place.</summary>
    public static void CycleValue(ref LoopFloat loop) => loop.value = loop.Wrap(loop.value);

    public void SetValue(float newValue) => value = Wrap(newValue);

    /// <summary>The signed step from the current value to <paramref name="b"/>, going round the range when that is shorter.</summary>
    public readonly float Delta(float b) => CyclicRange<float>.Delta(value, b, min, max);

    public override readonly bool Equals(object? obj) => obj is LoopFloat other && other.value.Equals(value);

    public override readonly int GetHashCode() => HashCode.Combine(value, min, max);

    public override readonly string ToString() => CyclicRange<float>.Format(value, min, max);

    private readonly float Wrap(float raw) => CyclicRange<float>.Wrap(raw, min, max);

    private readonly LoopFloat WithValue(float raw) => new(raw, min, max);
}
