namespace Exhibition.Engine.Ui;

/// <summary>
/// Font metrics for layout: the window backs this with its real fonts, tests with <see cref="MonospaceTextMeasurer"/>.
/// A null font means the default font.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>The advance width of the characters in UI units at the given size.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, string? font, int size, FontStyle style);

    /// <summary>The distance between baselines of consecutive lines at line spacing 1.</summary>
    float LineHeight(string? font, int size);

    /// <summary>The distance from the top of a line to its baseline.</summary>
    float Ascent(string? font, int size);
}

/// <summary>
/// Every character is <c>size × CharacterWidth</c> wide, lines are <c>size × LineHeightFactor</c> apart, the
/// baseline lies <c>size × AscentFactor</c> below the line top. Deterministic, so layout can be checked by hand.
/// </summary>
public sealed class MonospaceTextMeasurer(float characterWidth = 0.5f, float lineHeightFactor = 1.25f, float ascentFactor = 1f) : ITextMeasurer
{
    public float CharacterWidth { get; } = characterWidth;

    public float LineHeightFactor { get; } = lineHeightFactor;

    public float AscentFactor { get; } = ascentFactor;

    public float MeasureWidth(ReadOnlySpan<char> text, string? font, int size, FontStyle style) => text.Length * size * CharacterWidth;

    public float LineHeight(string? font, int size) => size * LineHeightFactor;

    public float Ascent(string? font, int size) => size * AscentFactor;
}
