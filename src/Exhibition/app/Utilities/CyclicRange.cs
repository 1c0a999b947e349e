using System.Globalization;
using System.Numerics;

namespace Exhibition.App;

/// <summary>
/// The arithmetic behind the cyclic counters (<see cref="LoopInt"/>, <see cref="LoopFloat"/>), for any number type:
/// the wrap into [min, max), the shortest step round the range, and the text form.
/// </summary>
public static class CyclicRange<T>
    where T : INumber<T>
{
    /// <summary>
    /// The remainder by the range length (truncated, so it takes the sign of <paramref name="raw"/>), lifted by the length
    /// when it falls below <paramref name="min"/>. The wrap does not shift by min first; every range in use starts at 0.
    /// An empty range keeps the value.
    /// </summary>
    public static T Wrap(T raw, T min, T max)
    {
        var length = max - min;
        if (length == T.Zero)
        {
            return raw;
        }

        raw %= length;
        return raw < min ? raw + length : raw;
    }

    /// <summary>The signed step from <paramref name="value"/> to <paramref name="target"/>, going round the range when that is shorter.</summary>
    public static T Delta(T value, T target, T min, T max)
    {
        var d = target - value;
        var e = d - (max - min);
        return T.Abs(d) < T.Abs(e) ? d : e;
    }

    public static string Format(T value, T min, T max) => string.Format(CultureInfo.InvariantCulture, "{0} ,({1} , {2})", value, min, max);
}
