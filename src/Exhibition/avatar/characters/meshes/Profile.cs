using System.Numerics;

namespace Exhibition.Avatar.Characters.Meshes;

/// <summary>Ring lists cut to a range of heights, moved into a bone's frame, grown for clothes.</summary>
internal static class Profile
{
    /// <summary>The part of a ring stack between two heights (clamped to the stack), with rings interpolated at both cuts.</summary>
    public static List<Ring> Slice(IReadOnlyList<Ring> rings, float from, float to)
    {
        var result = new List<Ring>();
        if (rings.Count == 0)
        {
            return result;
        }

        // Work on a key that grows along the stack, whichever way the stack runs in Y.
        var sign = rings[^1].Center.Y >= rings[0].Center.Y ? 1f : -1f;
        float Key(Ring r) => sign * r.Center.Y;
        var lo = MathF.Max(MathF.Min(sign * from, sign * to), Key(rings[0]));
        var hi = MathF.Min(MathF.Max(sign * from, sign * to), Key(rings[^1]));
        result.Add(At(rings, lo, Key));
        foreach (var ring in rings)
        {
            if (Key(ring) > lo + 1e-4f && Key(ring) < hi - 1e-4f)
            {
                result.Add(ring);
            }
        }

        result.Add(At(rings, hi, Key));
        return result;
    }

    public static List<Ring> Shift(IEnumerable<Ring> rings, float y) => [.. rings.Select(r => r.Offset(new Vector3(0, -y, 0)))];

    public static List<Ring> Inflate(IEnumerable<Ring> rings, float amount) => [.. rings.Select(r => r.Inflate(amount))];

    /// <summary>Grows the lowest ring by <paramref name="bottom"/> and the highest by <paramref name="top"/>, the ones between by their height.</summary>
    public static List<Ring> InflateRamp(IReadOnlyList<Ring> rings, float bottom, float top)
    {
        if (rings.Count == 0)
        {
            return [];
        }

        var low = MathF.Min(rings[0].Center.Y, rings[^1].Center.Y);
        var high = MathF.Max(rings[0].Center.Y, rings[^1].Center.Y);
        return [.. rings.Select(r => r.Inflate(bottom + ((top - bottom) * (high > low ? (r.Center.Y - low) / (high - low) : 0f))))];
    }

    private static Ring At(IReadOnlyList<Ring> rings, float key, Func<Ring, float> keyOf)
    {
        for (var i = 0; i + 1 < rings.Count; i++)
        {
            var a = keyOf(rings[i]);
            var b = keyOf(rings[i + 1]);
            if (key >= a && key <= b)
            {
                return Ring.Lerp(rings[i], rings[i + 1], b > a ? (key - a) / (b - a) : 0f);
            }
        }

        return key <= keyOf(rings[0]) ? rings[0] : rings[^1];
    }
}
