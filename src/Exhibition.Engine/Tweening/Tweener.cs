namespace Exhibition.Engine.Tweening;

/// <summary>Drives one value from where it is when the tween starts to an end value.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private T start = default!;
    private bool fromSet;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        this.getter = getter;
        this.setter = setter;
        this.lerp = lerp;
        EndValue = end;
        Duration = Math.Max(0, duration);
    }

    public T EndValue { get; private set; }

    public T StartValue => start;

    /// <summary>Starts from this value instead of the current one.</summary>
    public Tweener<T> From(T value)
    {
        start = value;
        fromSet = true;
        return this;
    }

    public Tweener<T> ChangeEndValue(T end)
    {
        EndValue = end;
        return this;
    }

    protected override void Startup()
    {
        if (!fromSet)
        {
            start = getter();
        }
    }

    protected override void Apply(float fraction, bool loopChanged) =>
        setter(lerp(start, EndValue, Easing.Evaluate(Ease, fraction)));
}
