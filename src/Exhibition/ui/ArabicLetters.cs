using System.Collections.Frozen;
using System.Globalization;

namespace Exhibition.Ui;

/// <summary>
/// The joining data of the Arabic letters we shape: each letter's joining type and its presentation
/// forms (Arabic Presentation Forms-A and -B), the lam-alef ligatures, and the way back from a form to
/// its letter.
/// </summary>
public static class ArabicLetters
{
    public const char Lam = '\u0644';
    public const char Tatweel = '\u0640';
    public const char ZeroWidthJoiner = '\u200D';
    public const char ZeroWidthNonJoiner = '\u200C';

    private const ArabicJoiningType U = ArabicJoiningType.NonJoining;
    private const ArabicJoiningType R = ArabicJoiningType.RightJoining;
    private const ArabicJoiningType D = ArabicJoiningType.DualJoining;

    private static readonly ArabicLetter[] Table =
    [
        new('\u0621', U, '\uFE80', '\0', '\0', '\0'), // hamza
        new('\u0622', R, '\uFE81', '\uFE82', '\0', '\0'), // alef with madda above
        new('\u0623', R, '\uFE83', '\uFE84', '\0', '\0'), // alef with hamza above
        new('\u0624', R, '\uFE85', '\uFE86', '\0', '\0'), // waw with hamza above
        new('\u0625', R, '\uFE87', '\uFE88', '\0', '\0'), // alef with hamza below
        new('\u0626', D, '\uFE89', '\uFE8A', '\uFE8B', '\uFE8C'), // yeh with hamza above
        new('\u0627', R, '\uFE8D', '\uFE8E', '\0', '\0'), // alef
        new('\u0628', D, '\uFE8F', '\uFE90', '\uFE91', '\uFE92'), // beh
        new('\u0629', R, '\uFE93', '\uFE94', '\0', '\0'), // teh marbuta
        new('\u062A', D, '\uFE95', '\uFE96', '\uFE97', '\uFE98'), // teh
        new('\u062B', D, '\uFE99', '\uFE9A', '\uFE9B', '\uFE9C'), // theh
        new('\u062C', D, '\uFE9D', '\uFE9E', '\uFE9F', '\uFEA0'), // jeem
        new('\u062D', D, '\uFEA1', '\uFEA2', '\uFEA3', '\uFEA4'), // hah
        new('\u062E', D, '\uFEA5', '\uFEA6', '\uFEA7', '\uFEA8'), // khah
        new('\u062F', R, '\uFEA9', '\uFEAA', '\0', '\0'), // dal
        new('\u0630', R, '\uFEAB', '\uFEAC', '\0', '\0'), // thal
        new('\u0631', R, '\uFEAD', '\uFEAE', '\0', '\0'), // reh
        new('\u0632', R, '\uFEAF', '\uFEB0', '\0', '\0'), // zain
        new('\u0633', D, '\uFEB1', '\uFEB2', '\uFEB3', '\uFEB4'), // seen
        new('\u0634', D, '\uFEB5', '\uFEB6', '\uFEB7', '\uFEB8'), // sheen
        new('\u0635', D, '\uFEB9', '\uFEBA', '\uFEBB', '\uFEBC'), // sad
        new('\u0636', D, '\uFEBD', '\uFEBE', '\uFEBF', '\uFEC0'), // dad
        new('\u0637', D, '\uFEC1', '\uFEC2', '\uFEC3', '\uFEC4'), // tah
        new('\u0638', D, '\uFEC5', '\uFEC6', '\uFEC7', '\uFEC8'), // zah
        new('\u0639', D, '\uFEC9', '\uFECA', '\uFECB', '\uFECC'), // ain
        new('\u063A', D, '\uFECD', '\uFECE', '\uFECF', '\uFED0'), // ghain

        // Later additions of the block: they join on both sides but have no presentation forms,
        // so they keep their own code point while their neighbours still join to them.
        new('\u063B', D, '\0', '\0', '\0', '\0'), // keheh with two dots above
        new('\u063C', D, '\0', '\0', '\0', '\0'), // keheh with three dots below
        new('\u063D', D, '\0', '\0', '\0', '\0'), // farsi yeh with inverted v
        new('\u063E', D, '\0', '\0', '\0', '\0'), // farsi yeh with two dots above
        new('\u063F', D, '\0', '\0', '\0', '\0'), // farsi yeh with three dots above

        new('\u0641', D, '\uFED1', '\uFED2', '\uFED3', '\uFED4'), // feh
        new('\u0642', D, '\uFED5', '\uFED6', '\uFED7', '\uFED8'), // qaf
        new('\u0643', D, '\uFED9', '\uFEDA', '\uFEDB', '\uFEDC'), // kaf
        new('\u0644', D, '\uFEDD', '\uFEDE', '\uFEDF', '\uFEE0'), // lam
        new('\u0645', D, '\uFEE1', '\uFEE2', '\uFEE3', '\uFEE4'), // meem
        new('\u0646', D, '\uFEE5', '\uFEE6', '\uFEE7', '\uFEE8'), // noon
        new('\u0647', D, '\uFEE9', '\uFEEA', '\uFEEB', '\uFEEC'), // heh
        new('\u0648', R, '\uFEED', '\uFEEE', '\0', '\0'), // waw

        // Alef maksura joins on both sides; its initial and medial shapes live in Forms-A.
        new('\u0649', D, '\uFEEF', '\uFEF0', '\uFBE8', '\uFBE9'), // alef maksura
        new('\u064A', D, '\uFEF1', '\uFEF2', '\uFEF3', '\uFEF4'), // yeh

        new('\u0671', R, '\uFB50', '\uFB51', '\0', '\0'), // alef wasla

        // Persian
        new('\u067E', D, '\uFB56', '\uFB57', '\uFB58', '\uFB59'), // peh
        new('\u0686', D, '\uFB7A', '\uFB7B', '\uFB7C', '\uFB7D'), // tcheh
        new('\u0698', R, '\uFB8A', '\uFB8B', '\0', '\0'), // jeh
        new('\u06A9', D, '\uFB8E', '\uFB8F', '\uFB90', '\uFB91'), // keheh
        new('\u06AF', D, '\uFB92', '\uFB93', '\uFB94', '\uFB95'), // gaf
        new('\u06C0', R, '\uFBA4', '\uFBA5', '\0', '\0'), // heh with yeh above
        new('\u06CC', D, '\uFBFC', '\uFBFD', '\uFBFE', '\uFBFF'), // farsi yeh

        // Urdu
        new('\u0679', D, '\uFB66', '\uFB67', '\uFB68', '\uFB69'), // tteh
        new('\u0688', R, '\uFB88', '\uFB89', '\0', '\0'), // ddal
        new('\u0691', R, '\uFB8C', '\uFB8D', '\0', '\0'), // rreh
        new('\u06BE', D, '\uFBAA', '\uFBAB', '\uFBAC', '\uFBAD'), // heh doachashmee
        new('\u06C1', D, '\uFBA6', '\uFBA7', '\uFBA8', '\uFBA9'), // heh goal
        new('\u06D2', R, '\uFBAE', '\uFBAF', '\0', '\0'), // yeh barree
        new('\u06D3', R, '\uFBB0', '\uFBB1', '\0', '\0'), // yeh barree with hamza above
    ];

    /// <summary>Lam followed by each alef: the ligature alone and joined to the letter before the lam.</summary>
    private static readonly (char Alef, char Isolated, char Final)[] LamAlefTable =
    [
        ('\u0622', '\uFEF5', '\uFEF6'),
        ('\u0623', '\uFEF7', '\uFEF8'),
        ('\u0625', '\uFEF9', '\uFEFA'),
        ('\u0627', '\uFEFB', '\uFEFC'),
    ];

    private static readonly FrozenDictionary<char, ArabicLetter> ByLetter = Table.ToFrozenDictionary(l => l.Letter);

    private static readonly FrozenDictionary<char, (char Letter, char Second)> ByForm = BuildFormIndex();

    public static IReadOnlyList<ArabicLetter> All => Table;

    public static bool TryGet(char letter, out ArabicLetter entry) => ByLetter.TryGetValue(letter, out entry);

    /// <summary>The joining type of any character: letters from the table, marks transparent, the rest non-joining.</summary>
    public static ArabicJoiningType JoiningTypeOf(char c)
    {
        if (ByLetter.TryGetValue(c, out var entry))
        {
            return entry.Joining;
        }

        if (c is Tatweel or ZeroWidthJoiner)
        {
            return ArabicJoiningType.JoinCausing;
        }

        if (c == ZeroWidthNonJoiner)
        {
            return ArabicJoiningType.NonJoining;
        }

        return CharUnicodeInfo.GetUnicodeCategory(c) switch
        {
            UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format => ArabicJoiningType.Transparent,
            _ => ArabicJoiningType.NonJoining,
        };
    }

    public static bool TryGetLamAlef(char alef, out char isolated, out char final)
    {
        foreach (var (a, iso, fin) in LamAlefTable)
        {
            if (a == alef)
            {
                isolated = iso;
                final = fin;
                return true;
            }
        }

        isolated = final = '\0';
        return false;
    }

    /// <summary>
    /// The letter a presentation form stands for; a lam-alef ligature gives the lam and, in
    /// <paramref name="second"/>, its alef ('\0' for single letters).
    /// </summary>
    public static bool TryGetLetterOfForm(char form, out char letter, out char second)
    {
        if (ByForm.TryGetValue(form, out var found))
        {
            (letter, second) = found;
            return true;
        }

        letter = second = '\0';
        return false;
    }

    private static FrozenDictionary<char, (char, char)> BuildFormIndex()
    {
        var index = new Dictionary<char, (char, char)>();
        foreach (var entry in Table)
        {
            foreach (var form in (ReadOnlySpan<char>)[entry.Isolated, entry.Final, entry.Initial, entry.Medial])
            {
                if (form != '\0')
                {
                    index.Add(form, (entry.Letter, '\0'));
                }
            }
        }

        foreach (var (alef, isolated, final) in LamAlefTable)
        {
            index.Add(isolated, (Lam, alef));
            index.Add(final, (Lam, alef));
        }

        return index.ToFrozenDictionary();
    }
}
