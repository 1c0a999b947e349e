using System.Numerics;
using Exhibition.Engine.Geometry;
using Exhibition.Engine.Rendering;

namespace Exhibition.Engine.Ui;

/// <summary>
/// A run of text of one style on one line. <see cref="X"/> and <see cref="Baseline"/> are in the text rectangle's
/// local space (the same space as <see cref="RectTransform.Rect"/>); <see cref="Top"/> is the line top above it.
/// </summary>
public sealed record TextRun(string Text, int SourceStart, float X, float Baseline, float Top, float Width, int Size, FontStyle Style, Color Color);

/// <summary>One laid-out line: its runs left to right and its vertical extent in the rectangle's local space.</summary>
public sealed record TextLine(IReadOnlyList<TextRun> Runs, float X, float Top, float Height, float Baseline, float Width, int SourceStart, int SourceEnd);

/// <summary>The result of laying text out in a rectangle.</summary>
public sealed class TextLayout
{
    internal TextLayout(IReadOnlyList<TextLine> lines, float width, float height, int fontSize, bool truncated, ITextMeasurer measurer, string? font)
    {
        Lines = lines;
        Width = width;
        Height = height;
        FontSize = fontSize;
        Truncated = truncated;
        Measurer = measurer;
        Font = font;
    }

    public IReadOnlyList<TextLine> Lines { get; }

    /// <summary>The widest line.</summary>
    public float Width { get; }

    /// <summary>The height of all lines (also those cut off).</summary>
    public float Height { get; }

    /// <summary>The base size used (differs from the component's size with best fit).</summary>
    public int FontSize { get; }

    /// <summary>True when lines were left out for lack of height.</summary>
    public bool Truncated { get; }

    internal ITextMeasurer Measurer { get; }

    internal string? Font { get; }

    public IEnumerable<TextRun> Runs => Lines.SelectMany(l => l.Runs);

    /// <summary>
    /// Where a caret before source character <paramref name="index"/> goes: the line it is on and its x.
    /// Meant for plain text, where source and shown characters are the same.
    /// </summary>
    public (int Line, float X) GetCaretPosition(int index)
    {
        if (Lines.Count == 0)
        {
            return (-1, 0);
        }

        for (var l = 0; l < Lines.Count; l++)
        {
            var line = Lines[l];
            var isLast = l == Lines.Count - 1;
            if (index < line.SourceStart)
            {
                return (l, line.X);
            }

            if (index > line.SourceEnd && !isLast)
            {
                continue;
            }

            if (index == line.SourceEnd && !isLast && Lines[l + 1].SourceStart == index)
            {
                continue;
            }

            return (l, XInLine(line, index));
        }

        var last = Lines[^1];
        return (Lines.Count - 1, last.X + last.Width);
    }

    /// <summary>The source index of the caret position nearest to a local point.</summary>
    public int GetIndexAt(Vector2 localPoint)
    {
        if (Lines.Count == 0)
        {
            return 0;
        }

        var line = Lines[^1];
        foreach (var candidate in Lines)
        {
            if (localPoint.Y >= candidate.Top - candidate.Height)
            {
                line = candidate;
                break;
            }
        }

        var best = line.SourceStart;
        var bestDistance = float.MaxValue;
        for (var index = line.SourceStart; index <= line.SourceEnd; index++)
        {
            var distance = MathF.Abs(XInLine(line, index) - localPoint.X);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = index;
            }
        }

        return best;
    }

    /// <summary>The rectangles covering source characters start .. end (exclusive), one per line touched.</summary>
    public List<Rect> GetSelectionRects(int start, int end)
    {
        var rects = new List<Rect>();
        if (end < start)
        {
            (start, end) = (end, start);
        }

        if (start == end)
        {
            return rects;
        }

        foreach (var line in Lines)
        {
            var from = Math.Max(start, line.SourceStart);
            var to = Math.Min(end, line.SourceEnd);
            if (from >= to)
            {
                continue;
            }

            var x0 = XInLine(line, from);
            var x1 = XInLine(line, to);
            rects.Add(new Rect(x0, line.Top - line.Height, x1 - x0, line.Height));
        }

        return rects;
    }

    private float XInLine(TextLine line, int index)
    {
        var x = line.X;
        foreach (var run in line.Runs)
        {
            var runEnd = run.SourceStart + run.Text.Length;
            if (index <= run.SourceStart)
            {
                return run.X;
            }

            if (index < runEnd)
            {
                return run.X + Measurer.MeasureWidth(run.Text.AsSpan(0, index - run.SourceStart), Font, run.Size, run.Style);
            }

            x = run.X + run.Width;
        }

        return x;
    }
}
