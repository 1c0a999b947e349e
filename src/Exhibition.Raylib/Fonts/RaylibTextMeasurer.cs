using Exhibition.Engine.Ui;

namespace Exhibition.Raylib.Fonts;

/// <summary>Text metrics from the fonts the window draws with, so layout and drawing agree. Sizes are ems in UI units.</summary>
internal sealed class RaylibTextMeasurer(FontLibrary fonts) : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text, string? font, int size, FontStyle style) =>
        fonts.Chain(font, style).Measure(text) * size;

    public float LineHeight(string? font, int size) => fonts.Chain(font, FontStyle.Normal).LineHeight * size;

    public float Ascent(string? font, int size) => fonts.Chain(font, FontStyle.Normal).Ascender * size;
}
