namespace Exhibition.App;

/// <summary>
/// An integer that stays inside [min, max) while it is stepped, for paging through a fixed set.
/// The wrap does not shift by <see cref="min"/> first; every range in use starts at 0.
/// </summary>
public struct LoopInt
{
    public int value;
    public int min;
    public int max;

    public LoopInt(int value, int min, int max)
    {
        this.min = min;
        this.max = max;
        this.value = 0;
        this.value = Wrap(value);
    }

    /// <summary>The range length, max − min.</summary>
    public readonly int delta => max - min;

    public static LoopInt operator +(LoopInt a, LoopInt b) => a.WithValue(a.value + b.value);

    public static LoopInt operator -(LoopInt a, LoopInt b) => a.WithValue(a.value - b.value);

    public static LoopInt operator +(LoopInt a, int n) => a.WithValue(a.value + n);

    public static LoopInt operator -(LoopInt a, int n) => a.WithValue(a.value - n);

    public static LoopInt operator ++(LoopInt a) => a.WithValue(a.value + 1);

    public static LoopInt operator --(LoopInt a) => a.WithValue(a.value - 1);

    public static bool operator >(LoopInt a, LoopInt b) => a.value > b.value;

    public static bool operator <(LoopInt a, LoopInt b) => a.value < b.value;

    public static bool operator >=(LoopInt a, LoopInt b) => a.value >= b.value;

    public static bool operator <=(LoopInt a, LoopInt b) => a.value <= b.value;

    public static bool operator ==(LoopInt a, LoopInt b) => a.value == b.value;

    public static bool operator !=(LoopInt a, LoopInt b) => a.value != b.value;

    public static implicit operator int(LoopInt loop) => loop.value;

    /// <summary>Re-wraps the counter's value in place.</summary>
    public static void CycleValue(ref LoopInt loop) => loop.value = loop.Wrap(loop.value);

    public void SetValue(int newValue) => value = Wrap(newValue);

    /// <summary>The signed step from the current value to <paramref name="b"/>, going round the range when that is shorter.</summary>
    public readonly int Delta(int b) => CyclicRange<int>.Delta(value, b, min, max);

    public override readonly bool Equals(object? obj) => obj is LoopInt other && other.value == value;

    public override readonly int GetHashCode() => HashCode.Combine(value, min, max);

    public override readonly string ToString() => CyclicRange<int>.Format(value, min, max);

    private readonly int Wrap(int raw) => CyclicRange<int>.Wrap(raw, min, max);

    private readonly LoopInt WithValue(int raw) => new(raw, min, max);
}
