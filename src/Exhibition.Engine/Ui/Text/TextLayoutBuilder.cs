/*
 * Turns text settings into positioned lines and runs, in several passes over index ranges instead
 * of copied strings. For each size tried, BuildAtSize makes styled segments, splits them into
 * paragraphs, groups those into words and spaces, fills lines, then joins the ranges back into
 * strings. Only after line heights are known does it drop lines and assign coordinates, with y
 * growing upwards. Best fit repeats that work for each size it probes. The segment list is shared
 * through the context and must keep its order, since pieces refer to it by index.
 */
using Exhibition.Engine.Geometry;
using Exhibition.Engine.Rendering;

namespace Exhibition.Engine.Ui;

/// <summary>
/// Lays text out: rich-text spans, paragraphs at '\n', greedy word wrapping (words longer than a line break
/// between characters), line heights from the largest size on each line, alignment in the rectangle and
/// truncation of lines that do not fit; best fit takes the largest size that fits with every word whole, and cuts words
/// only when no size in its range keeps them whole. Right-to-left text arrives in visual order, so its lines are filled
/// from the end of each paragraph: the first words to read end up on the first line.
/// </summary>
public static class TextLayoutBuilder
{
    /// <summary>
    /// Slack for summed float widths and heights, so that a line which exactly fills its space is
    /// not rejected by a rounding error.
    /// </summary>
    private const float Tolerance = 0.001f;

    public static TextLayout Build(in TextSettings settings, ITextMeasurer measurer)
    {
        ArgumentNullException.ThrowIfNull(measurer);
        if (!settings.BestFit)
        {
            return BuildAtSize(settings, settings.FontSize, measurer, out _);
        }

        // The upper bound is settled first because Math.Clamp throws when its minimum exceeds its
        // maximum. A minimum above the maximum collapses to it: 40 and 20 leave only size 20.
        var max = Math.Max(1, settings.BestFitMaxSize);
        var min = Math.Clamp(settings.BestFitMinSize, 1, max);

        // A smaller size is better than a word cut in two; only when no size keeps every word whole is one cut.
        return LargestFitting(settings, min, max, measurer, wholeWords: true)
            ?? LargestFitting(settings, min, max, measurer, wholeWords: false)
            ?? BuildAtSize(settings, min, measurer, out _);
    }

    /// <summary>The largest size in the range that fits; larger sizes need more room, so the range is halved.</summary>
    private static TextLayout? LargestFitting(in TextSettings settings, int min, int max, ITextMeasurer measurer, bool wholeWords)
    {
        // Stays null when no probed size fits, which sends Build on to its next fallback.
        TextLayout? best = null;
        var low = min;
        var high = max;
        while (low <= high)
        {
            // With a range of 10 to 20 the first probe is 15; if that fits, the next is 18,
            // otherwise 12.
            var size = low + ((high - low) / 2);
            var layout = BuildAtSize(settings, size, measurer, out var brokeWord);
            // Fill has already broken lines to the rectangle's width when wrapping, so width is
            // tested only for overflowing text, which was laid out without a limit.
            var fitsWidth = settings.HorizontalOverflow == HorizontalWrapMode.Wrap || layout.Width <= settings.Rect.Width + Tolerance;
            var fitsHeight = layout.Height <= settings.Rect.Height + Tolerance;
            // A size that fits only by cutting a word counts as too large in the whole-word
            // search, so the search moves down.
            if (fitsWidth && fitsHeight && !(wholeWords && brokeWord))
            {
                best = layout;
                low = size + 1;
            }
            else
            {
                high = size - 1;
            }
        }

        return best;
    }

    /// <summary>
    /// Lays the text out at one size, and reports through brokeWord whether any word had to be cut,
    /// which the best-fit search uses to reject the size.
    /// </summary>
    private static TextLayout BuildAtSize(in TextSettings settings, int baseSize, ITextMeasurer measurer, out bool brokeWord)
    {
        brokeWord = false;
        baseSize = Math.Max(1, baseSize);
        var segments = ToSegments(settings, baseSize);
        // Infinity switches off both wrapping and word breaking in Fill, as no width exceeds it. A
        // negative rectangle width counts as zero, which leaves one character per line.
        var maxWidth = settings.HorizontalOverflow == HorizontalWrapMode.Wrap ? Math.Max(0, settings.Rect.Width) : float.PositiveInfinity;
        var context = new Context(segments, measurer, settings.Font);

        var rawLines = new List<RawLine>();
        foreach (var paragraph in Paragraphs(segments, settings.Content.Length))
        {
            var tokens = Tokenize(context, paragraph);
            if (settings.RightToLeft)
            {
                // Visual order puts the first word to read last, so the tokens are reversed to let
                // Fill take them in reading order. "C B A" with room for two words gives "B A",
                // then "C".
                tokens.Reverse();
            }

            rawLines.AddRange(Fill(context, tokens, maxWidth, settings.RightToLeft, paragraph.SourceStart, ref brokeWord));
        }

        // Zero or negative spacing means normal spacing, so lines cannot collapse onto each other
        // or run upwards.
        var spacing = settings.LineSpacing > 0 ? settings.LineSpacing : 1f;
        var font = settings.Font;
        var lines = new List<(List<PendingRun> Runs, float Width, float Height, float Ascent, int Start, int End)>();
        var totalHeight = 0f;
        var widest = 0f;
        foreach (var raw in rawLines)
        {
            var runs = MakeRuns(context, raw, settings);
            var width = runs.Sum(r => r.Width);
            // A line without runs takes the base size, so a blank line still has height.
            var sizes = runs.Count == 0 ? [baseSize] : runs.Select(r => r.Size).ToArray();
            var height = sizes.Max(s => measurer.LineHeight(font, s)) * spacing;
            var ascent = sizes.Max(s => measurer.Ascent(font, s));
            // The range refers to the source content, markup included. A blank line has an empty
            // range at its paragraph's start, and spaces dropped at a wrap lie outside the range.
            var start = runs.Count == 0 ? raw.EmptyStart : runs[0].SourceStart;
            var end = runs.Count == 0 ? raw.EmptyStart : runs[^1].SourceStart + runs[^1].Text.Length;
            lines.Add((runs, width, height, ascent, start, end));
            totalHeight += height;
            widest = MathF.Max(widest, width);
        }

        var rect = settings.Rect;
        var kept = lines.Count;
        var truncated = false;
        // Keeps a leading block of lines and stops at the first that does not fit, even if a later
        // one is shorter. Three lines of 20 in a height of 50 keep two; a rectangle lower than the
        // first line keeps none.
        if (settings.VerticalOverflow == VerticalWrapMode.Truncate)
        {
            var used = 0f;
            kept = 0;
            foreach (var line in lines)
            {
                if (used + line.Height > rect.Height + Tolerance)
                {
                    break;
                }

                used += line.Height;
                kept++;
            }

            truncated = kept < lines.Count;
        }

        // Only kept lines take part in vertical alignment, so truncated text is aligned by what is
        // shown.
        var blockHeight = lines.Take(kept).Sum(l => l.Height);
        var alignment = settings.Alignment;
        float blockTop;
        if (alignment.IsBaseline())
        {
            // Adding the first ascent here cancels its subtraction below, so the first baseline
            // lands on the rectangle's centre.
            blockTop = rect.Center.Y + (lines.Count > 0 ? lines[0].Ascent : 0);
        }
        else
        {
            // Free height is shared out by the alignment factor. When overflowing text is taller
            // than the rectangle it is negative: a height of 50, a block of 80 and a factor of 0.5
            // start the block 15 above the top.
            blockTop = rect.YMax - ((rect.Height - blockHeight) * alignment.VerticalFromTop());
        }

        var result = new List<TextLine>(kept);
        var top = blockTop;
        for (var i = 0; i < kept; i++)
        {
            var line = lines[i];
            var lineX = rect.XMin + ((rect.Width - line.Width) * alignment.Horizontal());
            // The ascent is the largest on the line, so runs of different sizes share one
            // baseline.
            var baseline = top - line.Ascent;
            var x = lineX;
            var runs = new List<TextRun>(line.Runs.Count);
            foreach (var run in line.Runs)
            {
                runs.Add(new TextRun(run.Text, run.SourceStart, x, baseline, top, run.Width, run.Size, run.Style, run.Color));
                x += run.Width;
            }

            result.Add(new TextLine(runs, lineX, top, line.Height, baseline, line.Width, line.Start, line.End));
            top -= line.Height;
        }

        // The widest width and total height cover the truncated lines too, so best fit measures
        // the whole text and not just the part that would be kept.
        return new TextLayout(result, widest, totalHeight, baseSize, truncated, measurer, settings.Font);
    }

    private static List<Segment> ToSegments(in TextSettings settings, int baseSize)
    {
        var segments = new List<Segment>();
        var content = settings.Content ?? string.Empty;
        // Ratio of the size being tried to the configured one. With a font size of 20 and a trial
        // size of 10, a span asking for 30 becomes 15.
        var scale = settings.FontSize > 0 ? baseSize / (float)settings.FontSize : 1f;
        if (!settings.RichText)
        {
            segments.Add(new Segment(content, 0, settings.Style, baseSize, settings.Color));
            return segments;
        }

        foreach (var span in RichText.Parse(content))
        {
            // Spans can only add bold or italic; a style set for the whole text stays on.
            var style = settings.Style | (span.Bold ? FontStyle.Bold : 0) | (span.Italic ? FontStyle.Italic : 0);

            // Best fit scales explicit sizes along with the base size.
            var size = span.Size is { } explicitSize ? Math.Max(1, (int)MathF.Round(explicitSize * scale)) : baseSize;
            segments.Add(new Segment(span.Text, span.SourceStart, style, size, span.Color ?? settings.Color));
        }

        return segments;
    }

    /// <summary>Splits the segments at line breaks into paragraphs of pieces.</summary>
    private static List<Paragraph> Paragraphs(List<Segment> segments, int contentLength)
    {
        var paragraphs = new List<Paragraph>();
        var current = new Paragraph(segments.Count > 0 ? segments[0].SourceStart : 0);
        for (var s = 0; s < segments.Count; s++)
        {
            var text = segments[s].Text;
            var start = 0;
            // Runs one step past the last character so that the text after the final break is also
            // stored as a piece.
            for (var i = 0; i <= text.Length; i++)
            {
                var atEnd = i == text.Length;
                // A carriage return ends a piece but not the paragraph, so it is left out of the
                // layout and "\r\n" breaks once. "ab\r\ncd" gives "ab", then a paragraph starting
                // at 4 with "cd".
                if (!atEnd && text[i] != '\n' && text[i] != '\r')
                {
                    continue;
                }

                if (i > start)
                {
                    current.Pieces.Add(new Piece(s, start, i - start));
                }

                start = i + 1;
                if (!atEnd && text[i] == '\n')
                {
                    paragraphs.Add(current);
                    current = new Paragraph(segments[s].SourceStart + i + 1);
                }
            }
        }

        // With no segments at all, the single empty paragraph is placed at the end of the content.
        if (segments.Count == 0)
        {
            current = new Paragraph(contentLength);
        }

        // The last paragraph is added even when empty, so text ending in a line break gets a blank
        // last line.
        paragraphs.Add(current);
        return paragraphs;
    }

    /// <summary>Groups a paragraph's pieces into words and runs of spaces (a word may cross style changes).</summary>
    private static List<Token> Tokenize(Context context, Paragraph paragraph)
    {
        var tokens = new List<Token>();
        // Kept across pieces, so a word whose style changes halfway stays one token with several
        // pieces and is not wrapped at the change.
        Token? current = null;
        foreach (var piece in paragraph.Pieces)
        {
            var text = context.Segments[piece.Segment].Text;
            var i = piece.Start;
            var end = piece.Start + piece.Length;
            while (i < end)
            {
                var isSpace = char.IsWhiteSpace(text[i]);
                var j = i;
                while (j < end && char.IsWhiteSpace(text[j]) == isSpace)
                {
                    j++;
                }

                if (current is null || current.IsSpace != isSpace)
                {
                    current = new Token(isSpace);
                    tokens.Add(current);
                }

                current.Pieces.Add(new Piece(piece.Segment, i, j - i));
                i = j;
            }
        }

        foreach (var token in tokens)
        {
            token.Width = token.Pieces.Sum(context.Measure);
        }

        return tokens;
    }

    /// <summary>
    /// Puts tokens on a line until the next word would pass maxWidth. Tokens come in reading order;
    /// brokeWord is only ever set to true here, so it adds up over the paragraphs.
    /// </summary>
    private static List<RawLine> Fill(Context context, List<Token> tokens, float maxWidth, bool reverse, int paragraphStart, ref bool brokeWord)
    {
        var lines = new List<RawLine>();
        var current = new List<Token>();
        var width = 0f;
        var afterWrap = false;

        // Closes the current line. Spaces before a wrap are removed so they do not shift the
        // alignment, while those at the end of a paragraph stay. The list is replaced because
        // RawLine.From may reverse it in place.
        void Finish(bool dropTrailingSpaces)
        {
            if (dropTrailingSpaces)
            {
                while (current.Count > 0 && current[^1].IsSpace)
                {
                    width -= current[^1].Width;
                    current.RemoveAt(current.Count - 1);
                }
            }

            lines.Add(RawLine.From(current, reverse, paragraphStart));
            current = [];
            width = 0;
        }

        foreach (var token in tokens)
        {
            if (token.IsSpace)
            {
                if (current.Count == 0 && afterWrap)
                {
                    continue;
                }

                current.Add(token);
                width += token.Width;
                continue;
            }

            // A line holding only spaces is not wrapped, so an indent before a long word does not
            // leave a blank line behind.
            var hasWord = current.Exists(t => !t.IsSpace);
            if (hasWord && width + token.Width > maxWidth + Tolerance)
            {
                Finish(dropTrailingSpaces: true);
                afterWrap = true;
            }

            // Reached with an empty or spaces-only line if the word did not fit, so the word is
            // too wide for a line of its own or for what the indent leaves. The first chunk gets
            // the remaining width, later ones the full width.
            if (token.Width > maxWidth - width + Tolerance)
            {
                brokeWord = true;
                foreach (var chunk in BreakWord(context, token, Math.Max(0, maxWidth - width), maxWidth, reverse))
                {
                    // Each chunk after the first starts a new line. The last stays on the open
                    // line, so following words can continue after it.
                    if (current.Count > 0 && current.Exists(t => !t.IsSpace))
                    {
                        Finish(dropTrailingSpaces: true);
                        afterWrap = true;
                    }

                    current.Add(chunk);
                    width += chunk.Width;
                }

                continue;
            }

            current.Add(token);
            width += token.Width;
        }

        // An empty paragraph still yields one line, which is how consecutive line breaks show as
        // blank lines.
        if (current.Count > 0 || lines.Count == 0)
        {
            Finish(dropTrailingSpaces: false);
        }

        return lines;
    }

    /// <summary>Cuts a word that does not fit into pieces that do (each at least one character).</summary>
    private static List<Token> BreakWord(Context context, Token word, float firstWidth, float maxWidth, bool reverse)
    {
        var characters = new List<Piece>();
        foreach (var piece in word.Pieces)
        {
            for (var i = 0; i < piece.Length; i++)
            {
                characters.Add(new Piece(piece.Segment, piece.Start + i, 1));
            }
        }

        // Right-to-left words are cut from their visual end, where reading starts; the characters
        // of each chunk are put back in visual order afterwards.
        if (reverse)
        {
            characters.Reverse();
        }

        var chunks = new List<Token>();
        var chunk = new Token(false);
        var available = firstWidth;
        foreach (var character in characters)
        {
            var w = context.Measure(character);
            // The count check lets a character wider than the line stand alone instead of
            // producing an empty chunk. With characters of 10, a first width of 25 and a full
            // width of 40, eight characters split into 2, 4 and 2.
            if (chunk.Pieces.Count > 0 && chunk.Width + w > available + Tolerance)
            {
                chunks.Add(chunk);
                chunk = new Token(false);
                available = maxWidth;
            }

            chunk.Pieces.Add(character);
            chunk.Width += w;
        }

        if (chunk.Pieces.Count > 0)
        {
            chunks.Add(chunk);
        }

        if (reverse)
        {
            foreach (var c in chunks)
            {
                c.Pieces.Reverse();
            }
        }

        return chunks;
    }

    /// <summary>
    /// Joins neighbouring pieces into strings and measures each one whole, so the placed width is
    /// the measurer's answer for the full run and not the sum Fill worked with.
    /// </summary>
    private static List<PendingRun> MakeRuns(Context context, RawLine line, in TextSettings settings)
    {
        var runs = new List<PendingRun>();
        var pieces = line.Pieces;
        var i = 0;
        while (i < pieces.Count)
        {
            var segment = pieces[i].Segment;
            var start = pieces[i].Start;
            var end = start + pieces[i].Length;
            var j = i + 1;
            // Only pieces that touch in the same segment are joined. A gap, such as a skipped
            // carriage return, starts a new run, so an offset in a run's text still maps directly
            // to the source.
            while (j < pieces.Count && pieces[j].Segment == segment && pieces[j].Start == end)
            {
                end += pieces[j].Length;
                j++;
            }

            var seg = context.Segments[segment];
            var text = seg.Text.Substring(start, end - start);
            var width = context.Measurer.MeasureWidth(text, settings.Font, seg.Size, seg.Style);
            runs.Add(new PendingRun(text, seg.SourceStart + start, width, seg.Size, seg.Style, seg.Color));
            i = j;
        }

        return runs;
    }

    /// <summary>
    /// SourceStart is the place of the text in the original content, which differs from offsets in
    /// Text once markup has been removed.
    /// </summary>
    private readonly record struct Segment(string Text, int SourceStart, FontStyle Style, int Size, Color Color);

    /// <summary>
    /// Start counts from the beginning of the segment's text, not of the content.
    /// </summary>
    private readonly record struct Piece(int Segment, int Start, int Length);

    private readonly record struct PendingRun(string Text, int SourceStart, float Width, int Size, FontStyle Style, Color Color);

    private sealed class Paragraph(int sourceStart)
    {
        public int SourceStart { get; } = sourceStart;

        public List<Piece> Pieces { get; } = [];
    }

    /// <summary>
    /// A word or a stretch of whitespace. Width is filled in once the pieces are collected, or
    /// grows with them in BreakWord.
    /// </summary>
    private sealed class Token(bool isSpace)
    {
        public bool IsSpace { get; } = isSpace;

        public List<Piece> Pieces { get; } = [];

        public float Width { get; set; }
    }

    /// <summary>
    /// EmptyStart is used only when there are no pieces to take a source position from.
    /// </summary>
    private sealed class RawLine(List<Piece> pieces, int emptyStart)
    {
        public List<Piece> Pieces { get; } = pieces;

        public int EmptyStart { get; } = emptyStart;

        public static RawLine From(List<Token> tokens, bool reverse, int emptyStart)
        {
            // Undoes the token reversal made before filling, so pieces run left to right again and
            // MakeRuns can join them.
            if (reverse)
            {
                tokens.Reverse();
            }

            return new RawLine(tokens.SelectMany(t => t.Pieces).ToList(), emptyStart);
        }
    }

    private sealed class Context(List<Segment> segments, ITextMeasurer measurer, string? font)
    {
        public List<Segment> Segments { get; } = segments;

        public ITextMeasurer Measurer { get; } = measurer;

        public float Measure(Piece piece)
        {
            var segment = Segments[piece.Segment];
            return Measurer.MeasureWidth(segment.Text.AsSpan(piece.Start, piece.Length), font, segment.Size, segment.Style);
        }
    }
}
