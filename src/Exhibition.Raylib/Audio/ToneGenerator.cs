namespace Exhibition.Raylib.Audio;

/// <summary>A short sine tone with soft ends, as 16-bit mono samples (the sound of clips that are not packaged).</summary>
internal static class ToneGenerator
{
    public const int SampleRate = 44100;

    public static short[] Tone(float frequency, float seconds, float volume = 0.4f)
    {
        var count = Math.Max(1, (int)(seconds * SampleRate));
        var samples = new short[count];
        var fade = Math.Max(1, Math.Min(count / 4, SampleRate / 100));
        for (var i = 0; i < count; i++)
        {
            var envelope = Math.Min(1f, Math.Min(i, count - 1 - i) / (float)fade);
            var value = MathF.Sin(2 * MathF.PI * frequency * i / SampleRate) * envelope * volume;
            samples[i] = (short)(Math.Clamp(value, -1f, 1f) * short.MaxValue);
        }

        return samples;
    }

    /// <summary>A stable pitch per name, so each unpackaged clip is recognisable.</summary>
    public static float FrequencyFor(string name)
    {
        var hash = 17;
        foreach (var c in name)
        {
            hash = unchecked((hash * 31) + c);
        }

        return 440f * MathF.Pow(2f, (Math.Abs(hash) % 12) / 12f);
    }
}
