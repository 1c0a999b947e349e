using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Exhibition.Ui;

/// <summary>
/// The string fix for right-to-left text: Arabic and Persian text is shaped and put in drawing order,
/// anything else is left alone. For the main thread; each thread gets its own reusable builder.
/// </summary>
public static class ArabicFix
{
    public const int FinalTextCapacity = 2048;

    /// <summary>Persian mode on, tags kept working, digits written in Persian digits.</summary>
    public static readonly ArabicShapingOptions Options = new(Farsi: true, FixTextTags: true, PreserveNumbers: false);

    // One program has one main thread, so in a program this is the single shared builder; parallel
    // test worlds each get their own instead of trampling a shared one.
    [ThreadStatic]
    private static StringBuilder? threadFinalText;

    [ThreadStatic]
    private static ArabicShaper? threadShaper;

    /// <summary>The reusable builder every fix writes into.</summary>
    public static StringBuilder finalText => threadFinalText ??= new StringBuilder(FinalTextCapacity);

    private static ArabicShaper Shaper => threadShaper ??= new ArabicShaper();

    /// <summary>The display form of a text: shaped when it holds Arabic, unchanged otherwise; null counts as empty.</summary>
    public static string Fix(string? text)
    {
        text ??= string.Empty;
        return ArabicShaper.NeedsRightToLeft(text) ? GetFixedText(text) : text;
    }

    /// <summary>The text shaped and in drawing order; an empty or null text is returned as it is.</summary>
    [return: NotNullIfNotNull(nameof(input))]
    public static string? GetFixedText(string? input)
    {
        if (string.IsNullOrEmpty(input))
        {
            return input;
        }

        var builder = finalText;
        builder.Clear();
        Shaper.Convert(input, builder, Options);
        ArabicShaper.ReverseLines(builder);
        return builder.ToString();
    }
}
