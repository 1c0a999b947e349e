/*
 * Builds rich-text strings by plain concatenation: each method puts an opening tag before the
 * value and the matching closer after it. No state is held, so calls can nest, with the inner
 * call's tags ending up inside the outer pair. A null value yields an empty pair, because
 * concatenating null adds nothing. The nested constants suit the color argument of SetColor, which
 * takes any string unchecked.
 */
using System.Globalization;

namespace Exhibition.Ui;

/// <summary>Wraps values in the text renderer's rich-text tags. Nothing is escaped: tags inside a value stay active.</summary>
public static class ReachTextUtil
{
    public static string SetColor(string? value, string color) => "<color=" + color + ">" + value + "</color>";

    /// <summary>
    /// Invariant formatting keeps the number independent of the user's locale.
    /// </summary>
    public static string SetSize(string? value, int size) => "<size=" + size.ToString(CultureInfo.InvariantCulture) + ">" + value + "</size>";

    public static string SetBold(string? value) => "<b>" + value + "</b>";

    public static string SetItalic(string? value) => "<i>" + value + "</i>";

    /// <summary>The colour names the renderer knows; each equals its own name.</summary>
    public static class Color
    {
        /// <summary>
        /// Since nameof supplies the value, renaming a constant also changes the text written into
        /// the tag.
        /// </summary>
        public const string cyan = nameof(cyan);
        public const string black = nameof(black);
        public const string blue = nameof(blue);
        public const string brown = nameof(brown);
        public const string darkblue = nameof(darkblue);
        public const string green = nameof(green);
        public const string grey = nameof(grey);
        public const string lightblue = nameof(lightblue);
        public const string lime = nameof(lime);
        public const string magenta = nameof(magenta);
        public const string maroon = nameof(maroon);
        public const string navy = nameof(navy);
        public const string olive = nameof(olive);
        public const string orange = nameof(orange);
        public const string purple = nameof(purple);
        public const string red = nameof(red);
        public const string silver = nameof(silver);
        public const string teal = nameof(teal);
        public const string white = nameof(white);
        public const string yellow = nameof(yellow);
    }
}
