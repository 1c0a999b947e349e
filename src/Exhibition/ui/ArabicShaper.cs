using System.Text;

namespace Exhibition.Ui;

/// <summary>
/// Turns logical Arabic (and Persian) text into what a left-to-right glyph renderer must draw: letters
/// replaced by their joined presentation forms, lam-alef ligatures, digits as Arabic-Indic digits unless
/// kept, and each line put in right-to-left order with left-to-right runs (Latin words, numbers) kept
/// readable. Rich-text tags stay working: every character keeps the tags that were open at it.
/// One instance reuses its buffers; it is not thread-safe.
/// </summary>
public sealed class ArabicShaper
{
    private const char FirstArabic = '\u0600';
    private const char LastArabic = '\u06FF';
    private const char ArabicIndicZero = '\u0660';
    private const char PersianZero = '\u06F0';

    private readonly List<Glyph> logical = [];
    private readonly List<Glyph> shaped = [];
    private readonly StringBuilder line = new();
    private ArabicJoiningType[] joining = [];
    private BidiClass[] classes = [];
    private byte[] levels = [];
    private int[] clusterStarts = [];
    private int[] order = [];
    private int clusterCount;
    private RichTextTag[] openTags = [];
    private RichTextTag[] emittedTags = [];
    private List<RichTextTag>? lineEndStrays;

    /// <summary>True when the text holds a character of the Arabic block and so must be shaped and reordered.</summary>
    public static bool NeedsRightToLeft(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        foreach (var c in text)
        {
            if (c is >= FirstArabic and <= LastArabic)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Appends the shaped text to <paramref name="output"/>, each line in right-to-left order: the first
    /// character of a line is the one drawn at its right end. Line breaks stay where they are;
    /// <see cref="ReverseLines"/> turns the result into left-to-right drawing order.
    /// </summary>
    public void Convert(string input, StringBuilder output, ArabicShapingOptions options)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(options);

        openTags = [];
        emittedTags = [];
        var start = 0;
        while (true)
        {
            var end = start;
            while (end < input.Length && !IsLineBreak(input[end]))
            {
                end++;
            }

            ReadLine(input, start, end, options);
            Shape();
            Reorder();
            EmitVisualLine();
            for (var k = line.Length - 1; k >= 0; k--)
            {
                output.Append(line[k]);
            }

            if (end == input.Length)
            {
                break;
            }

            output.Append(input[end]);
            start = end + 1;
        }
    }

    /// <summary>Shaped text in left-to-right drawing order, line by line.</summary>
    public string ToVisual(string input, ArabicShapingOptions options)
    {
        var output = new StringBuilder(input.Length);
        Convert(input, output, options);
        ReverseLines(output);
        return output.ToString();
    }

    /// <summary>Reverses every line of the text in place; the line breaks stay where they are.</summary>
    public static void ReverseLines(StringBuilder text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var start = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && !IsLineBreak(text[i]))
            {
                continue;
            }

            for (int a = start, b = i - 1; a < b; a++, b--)
            {
                (text[a], text[b]) = (text[b], text[a]);
            }

            start = i + 1;
        }
    }

    private static bool IsLineBreak(char c) => c is '\n' or '\r';

    /// <summary>Splits the line into characters, each with the tags open at it; tags themselves take no place.</summary>
    private void ReadLine(string input, int start, int end, ArabicShapingOptions options)
    {
        logical.Clear();
        List<RichTextTag>? pendingStrays = null;
        var i = start;
        while (i < end)
        {
            var c = input[i];
            if (options.FixTextTags && c == '<' && RichTextTag.TryParse(input, i, end, out var tag, out var length))
            {
                if (!tag.IsClosing)
                {
                    openTags = [.. openTags, tag];
                }
                else
                {
                    var open = LastOfKind(openTags, tag);
                    if (open >= 0)
                    {
                        openTags = [.. openTags[..open], .. openTags[(open + 1)..]];
                    }
                    else
                    {
                        // A closer with nothing to close changes no formatting; it is kept beside the next character.
                        (pendingStrays ??= []).Add(tag);
                    }
                }

                i += length;
                continue;
            }

            if (ArabicLetters.TryGetLetterOfForm(c, out var letter, out var second))
            {
                // Already shaped input is shaped again with its neighbours.
                Add(letter);
                if (second != '\0')
                {
                    Add(second);
                }
            }
            else if (!options.PreserveNumbers && c is >= '0' and <= '9')
            {
                Add((char)((options.Farsi ? PersianZero : ArabicIndicZero) + (c - '0')));
            }
            else
            {
                Add(c);
            }

            i++;
        }

        lineEndStrays = pendingStrays;

        void Add(char ch)
        {
            logical.Add(new Glyph(ch, openTags, pendingStrays));
            pendingStrays = null;
        }
    }

    private void Shape()
    {
        shaped.Clear();
        var n = logical.Count;
        EnsureCapacity(ref joining, n);
        for (var i = 0; i < n; i++)
        {
            joining[i] = ArabicLetters.JoiningTypeOf(logical[i].Char);
        }

        for (var i = 0; i < n; i++)
        {
            var glyph = logical[i];
            var c = glyph.Char;
            if (c == ArabicLetters.Lam)
            {
                var alef = NextNonTransparent(i, n);
                if (alef >= 0 && ArabicLetters.TryGetLamAlef(logical[alef].Char, out var isolated, out var final))
                {
                    var strays = Merge(glyph.StraysBefore, logical[alef].StraysBefore);
                    shaped.Add(glyph with { Char = JoinsPrevious(i) ? final : isolated, StraysBefore = strays });

                    // Marks written between the lam and its alef stay with the ligature.
                    for (var k = i + 1; k < alef; k++)
                    {
                        shaped.Add(logical[k]);
                    }

                    i = alef;
                    continue;
                }
            }

            if (ArabicLetters.TryGet(c, out var entry))
            {
                var joinsPrevious = joining[i] is ArabicJoiningType.RightJoining or ArabicJoiningType.DualJoining && JoinsPrevious(i);
                var joinsNext = joining[i] == ArabicJoiningType.DualJoining && JoinsNext(i, n);
                var form = (joinsPrevious, joinsNext) switch
                {
                    (true, true) => ArabicLetterForm.Medial,
                    (true, false) => ArabicLetterForm.Final,
                    (false, true) => ArabicLetterForm.Initial,
                    _ => ArabicLetterForm.Isolated,
                };
                var shapedChar = entry.Form(form);
                glyph = glyph with { Char = shapedChar == '\0' ? c : shapedChar };
            }

            shaped.Add(glyph);
        }
    }

    private bool JoinsPrevious(int index)
    {
        var previous = index - 1;
        while (previous >= 0 && joining[previous] == ArabicJoiningType.Transparent)
        {
            previous--;
        }

        return previous >= 0 && joining[previous] is ArabicJoiningType.DualJoining or ArabicJoiningType.JoinCausing;
    }

    private bool JoinsNext(int index, int count)
    {
        var next = NextNonTransparent(index, count);
        return next >= 0 && joining[next] is ArabicJoiningType.RightJoining or ArabicJoiningType.DualJoining or ArabicJoiningType.JoinCausing;
    }

    private int NextNonTransparent(int index, int count)
    {
        var next = index + 1;
        while (next < count && joining[next] == ArabicJoiningType.Transparent)
        {
            next++;
        }

        return next < count ? next : -1;
    }

    /// <summary>Resolves directions and puts the clusters (a character with its marks) in left-to-right drawing order.</summary>
    private void Reorder()
    {
        var n = shaped.Count;
        EnsureCapacity(ref classes, n);
        EnsureCapacity(ref levels, n);
        EnsureCapacity(ref clusterStarts, n);
        EnsureCapacity(ref order, n);

        var clusters = 0;
        for (var i = 0; i < n; i++)
        {
            var c = shaped[i].Char;
            bool continuesCluster;
            if (char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(shaped[i - 1].Char))
            {
                classes[i] = BidiClass.BN;
                continuesCluster = true;
            }
            else
            {
                classes[i] = char.IsHighSurrogate(c) && i + 1 < n && char.IsLowSurrogate(shaped[i + 1].Char)
                    ? BidiCharacters.ClassOf(new Rune(c, shaped[i + 1].Char))
                    : BidiCharacters.ClassOf(c);
                continuesCluster = i > 0 && classes[i] is BidiClass.NSM or BidiClass.BN;
            }

            if (!continuesCluster)
            {
                clusterStarts[clusters++] = i;
            }
        }

        RightToLeftLine.ResolveLevels(classes.AsSpan(0, n), levels);

        for (var k = 0; k < clusters; k++)
        {
            order[k] = k;
        }

        // Left-to-right runs read forwards inside the line, which as a whole reads from the right.
        var run = 0;
        while (run < clusters)
        {
            if (levels[clusterStarts[run]] != RightToLeftLine.LeftToRightLevel)
            {
                run++;
                continue;
            }

            var runEnd = run;
            while (runEnd < clusters && levels[clusterStarts[runEnd]] == RightToLeftLine.LeftToRightLevel)
            {
                runEnd++;
            }

            Array.Reverse(order, run, runEnd - run);
            run = runEnd;
        }

        Array.Reverse(order, 0, clusters);
        clusterCount = clusters;
    }

    private void EmitVisualLine()
    {
        line.Clear();
        var n = shaped.Count;
        for (var k = 0; k < clusterCount; k++)
        {
            var cluster = order[k];
            var first = clusterStarts[cluster];
            var end = cluster + 1 < clusterCount ? clusterStarts[cluster + 1] : n;
            for (var i = first; i < end; i++)
            {
                var glyph = shaped[i];
                SwitchTags(glyph.Style);
                AppendStrays(glyph.StraysBefore, glyph.Style);
                var rightToLeft = levels[first] == RightToLeftLine.RightToLeftLevel;
                line.Append(rightToLeft ? BidiCharacters.Mirror(glyph.Char) : glyph.Char);
            }
        }

        SwitchTags(openTags);
        AppendStrays(lineEndStrays, openTags);
    }

    /// <summary>Closes and opens tags so that exactly <paramref name="target"/> is open, nested as it was written.</summary>
    private void SwitchTags(RichTextTag[] target)
    {
        if (ReferenceEquals(target, emittedTags))
        {
            return;
        }

        var common = 0;
        while (common < target.Length && common < emittedTags.Length && target[common] == emittedTags[common])
        {
            common++;
        }

        for (var k = emittedTags.Length - 1; k >= common; k--)
        {
            line.Append(emittedTags[k].CloserText);
        }

        for (var k = common; k < target.Length; k++)
        {
            line.Append(target[k].Text);
        }

        emittedTags = target;
    }

    /// <summary>A stray closer is written only where no tag of its kind is open, so it can never end real formatting.</summary>
    private void AppendStrays(List<RichTextTag>? strays, RichTextTag[] open)
    {
        if (strays is null)
        {
            return;
        }

        foreach (var stray in strays)
        {
            if (LastOfKind(open, stray) < 0)
            {
                line.Append(stray.Text);
            }
        }
    }

    private static int LastOfKind(RichTextTag[] tags, RichTextTag kind)
    {
        for (var k = tags.Length - 1; k >= 0; k--)
        {
            if (tags[k].IsSameKind(kind))
            {
                return k;
            }
        }

        return -1;
    }

    private static List<RichTextTag>? Merge(List<RichTextTag>? first, List<RichTextTag>? second)
    {
        if (first is null || second is null)
        {
            return first ?? second;
        }

        return [.. first, .. second];
    }

    private static void EnsureCapacity<T>(ref T[] buffer, int length)
    {
        if (buffer.Length < length)
        {
            buffer = new T[Math.Max(length, buffer.Length * 2)];
        }
    }

    private readonly record struct Glyph(char Char, RichTextTag[] Style, List<RichTextTag>? StraysBefore);
}
