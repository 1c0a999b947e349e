/*
 * Gives each character the bidirectional class that a right-to-left layout needs, and the swapped
 * glyph for paired brackets and signs. The char overload goes from specific to general: listed
 * characters first, then marks and format characters by Unicode category, then the Hebrew and
 * Arabic ranges, and last the category alone. The Rune overload hands basic-plane characters to it
 * and judges the others by category only. Nothing is stored between calls.
 */
using System.Globalization;
using System.Text;

namespace Exhibition.Ui;

/// <summary>Bidirectional types and mirrored glyphs of characters.</summary>
public static class BidiCharacters
{
    public static BidiClass ClassOf(char c)
    {
        // These must be settled before the range and category tests, which would give many of them
        // another class.
        switch (c)
        {
            case '\t' or '\u000B' or '\u001F':
                return BidiClass.S;
            case ' ' or '\f' or '\r' or '\u1680' or (>= '\u2000' and <= '\u200A') or '\u2028' or '\u205F' or '\u3000':
                return BidiClass.WS;
            // The Persian digits U+06F0 to U+06F9 lie inside the Arabic range tested below and
            // would become AL there.
            case >= '0' and <= '9':
            case >= '\u06F0' and <= '\u06F9':
            case '\u00B2' or '\u00B3' or '\u00B9':
                return BidiClass.EN;
            case '+' or '-' or '\u2212' or '\u207A' or '\u207B' or '\uFB29':
                return BidiClass.ES;
            case '#' or '$' or '%' or '\u00A2' or '\u00A3' or '\u00A4' or '\u00A5' or '\u00B0' or '\u00B1'
                or '\u066A' or (>= '\u2030' and <= '\u2034') or (>= '\u20A0' and <= '\u20CF'):
                return BidiClass.ET;
            // The no-break spaces U+00A0 and U+202F belong here; their category alone would make
            // them WS.
            case ',' or '.' or '/' or ':' or '\u00A0' or '\u060C' or '\u202F' or '\u2044':
                return BidiClass.CS;
            case (>= '\u0600' and <= '\u0605') or (>= '\u0660' and <= '\u0669') or '\u066B' or '\u066C' or '\u06DD':
                return BidiClass.AN;
            // Direction marks have the Format category, so without these two cases they would end
            // as BN and lose their direction.
            case '\u200E':
                return BidiClass.L;
            case '\u200F':
                return BidiClass.R;
        }

        // A lone surrogate half matches nothing below and ends as ON, so pairs have to go through
        // the Rune overload.
        var category = CharUnicodeInfo.GetUnicodeCategory(c);
        // Marks come before the ranges: the Hebrew point U+05B0 must be NSM, not R.
        if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark)
        {
            return BidiClass.NSM;
        }

        if (category == UnicodeCategory.Format || c == '\uFEFF')
        {
            return BidiClass.BN;
        }

        if (c is (>= '\u0590' and <= '\u05FF') or (>= '\u07C0' and <= '\u085F') or (>= '\uFB1D' and <= '\uFB4F'))
        {
            return BidiClass.R;
        }

        // The last range stops at U+FEFE because U+FEFF was already taken as BN.
        if (c is (>= '\u0600' and <= '\u07BF') or (>= '\u0860' and <= '\u08FF') or (>= '\uFB50' and <= '\uFDFF') or (>= '\uFE70' and <= '\uFEFE'))
        {
            return BidiClass.AL;
        }

        return category switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
                or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber => BidiClass.L,
            UnicodeCategory.SpaceSeparator => BidiClass.WS,
            _ => BidiClass.ON,
        };
    }

    /// <summary>The class of a character outside the basic plane: letters run left to right, the rest is neutral.</summary>
    public static BidiClass ClassOf(Rune rune)
    {
        // A Rune never holds a surrogate, so this cast keeps the whole character.
        if (rune.IsBmp)
        {
            return ClassOf((char)rune.Value);
        }

        return Rune.GetUnicodeCategory(rune) switch
        {
            UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark => BidiClass.NSM,
            UnicodeCategory.Format => BidiClass.BN,
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.DecimalDigitNumber => BidiClass.L,
            _ => BidiClass.ON,
        };
    }

    /// <summary>The glyph shown for a character laid out right to left: opening and closing pairs swap.</summary>
    public static char Mirror(char c) => c switch
    {
        '(' => ')',
        ')' => '(',
        '[' => ']',
        ']' => '[',
        '{' => '}',
        '}' => '{',
        '<' => '>',
        '>' => '<',
        '\u00AB' => '\u00BB',
        '\u00BB' => '\u00AB',
        '\u2039' => '\u203A',
        '\u203A' => '\u2039',
        '\u2264' => '\u2265',
        '\u2265' => '\u2264',
        _ => c,
    };
}
