namespace Exhibition.Avatar.Characters;

/// <summary>
/// The avatar's shape values by name, each 0 .. 1 with 0.5 as the race's own measure. A name never set reads
/// as 0.5; names a race does not use are kept but change nothing.
/// </summary>
public sealed class ShapeValues
{
    public const float Neutral = 0.5f;

    private readonly Dictionary<string, float> values = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => values.Keys;

    public int Count => values.Count;

    public float this[string name]
    {
        get => values.TryGetValue(name, out var value) ? value : Neutral;
        set => values[name] = Math.Clamp(value, 0f, 1f);
    }

    public bool Contains(string name) => values.ContainsKey(name);

    public void Clear() => values.Clear();

    /// <summary>-1 .. 1 around the neutral value, times <paramref name="range"/>, plus 1: a factor for a measure.</summary>
    public float Factor(string name, float range) => 1f + ((this[name] - Neutral) * 2f * range);

    /// <summary>A text that differs whenever a value differs, for keying generated meshes.</summary>
    public string Fingerprint()
    {
        if (values.Count == 0)
        {
            return string.Empty;
        }

        var parts = values.Where(v => Math.Abs(v.Value - Neutral) > 1e-4f).OrderBy(v => v.Key, StringComparer.Ordinal)
            .Select(v => v.Key + "=" + MathF.Round(v.Value, 3).ToString(System.Globalization.CultureInfo.InvariantCulture));
        return string.Join(";", parts);
    }
}
