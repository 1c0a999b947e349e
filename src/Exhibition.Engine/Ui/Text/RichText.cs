/*
 * Turns marked-up text into styled spans by passing one tag list through three steps: FindTags
 * collects readable tags in source order, Pair marks those that have a partner, and Parse walks
 * the list and cuts the text at the marked ones. Pairing has to finish before the walk, because an
 * opener counts as a tag only if a later closer matches it. StripTags runs the same parse and
 * joins the pieces, so both agree on what is markup. No state is kept between calls.
 */
using System.Globalization;
using System.Text;
using Exhibition.Engine.Rendering;

namespace Exhibition.Engine.Ui;

/// <summary>A piece of text with one style; <see cref="SourceStart"/> is where its first character sits in the source.</summary>
public readonly record struct RichTextSpan(string Text, int SourceStart, bool Bold, bool Italic, int? Size, Color? Color);

/// <summary>
/// Splits text with the tags &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt; and &lt;color=#RRGGBB[AA] or name&gt; (and their
/// closers) into styled spans. A tag that is unknown, malformed or has no partner is kept as plain text, so any
/// string renders. Each kind of tag pairs with the nearest open tag of its own kind, so overlapping pairs work.
/// </summary>
public static class RichText
{
    private enum TagKind
    {
        Bold,
        Italic,
        Size,
        Color,
    }

    /// <summary>
    /// Spans come back in source order and are never empty, so null, an empty string or nothing but
    /// paired tags gives an empty list. For example, "a&lt;b&gt;c&lt;/b&gt;" yields "a" from 0 and
    /// a bold "c" from 4.
    /// </summary>
    public static List<RichTextSpan> Parse(string? text)
    {
        var spans = new List<RichTextSpan>();
        if (string.IsNullOrEmpty(text))
        {
            return spans;
        }

        var tags = FindTags(text);
        Pair(tags);

        // Bold and italic only need a nesting depth, while sizes and colors need a stack, so that
        // closing an inner tag brings back the outer value.
        var bold = 0;
        var italic = 0;
        var sizes = new List<int>();
        var colors = new List<Color>();
        var current = new StringBuilder();
        var currentStart = 0;
        var position = 0;

        // Emits the collected text under the styles in force now, so it has to run before a tag
        // changes them.
        void Flush(int nextStart)
        {
            if (current.Length > 0)
            {
                spans.Add(new RichTextSpan(
                    current.ToString(), currentStart, bold > 0, italic > 0,
                    sizes.Count > 0 ? sizes[^1] : null, colors.Count > 0 ? colors[^1] : null));
                current.Clear();
            }

            currentStart = nextStart;
        }

        foreach (var tag in tags)
        {
            // The position stays put here, so the characters of an unpaired tag are copied with
            // the next piece of plain text.
            if (!tag.Paired)
            {
                continue;
            }

            if (current.Length == 0)
            {
                currentStart = position;
            }

            current.Append(text, position, tag.Start - position);
            Flush(tag.End);
            position = tag.End;
            switch (tag.Kind)
            {
                case TagKind.Bold:
                    bold += tag.Closing ? -1 : 1;
                    break;
                case TagKind.Italic:
                    italic += tag.Closing ? -1 : 1;
                    break;
                case TagKind.Size:
                    Apply(sizes, tag.Closing, tag.Size);
                    break;
                case TagKind.Color:
                    Apply(colors, tag.Closing, tag.Color);
                    break;
            }
        }

        if (current.Length == 0)
        {
            currentStart = position;
        }

        // Takes the text after the last paired tag, which is the whole string when no tag is
        // paired.
        current.Append(text, position, text.Length - position);
        Flush(text.Length);
        return spans;
    }

    /// <summary>The text without its valid tags (what the reader sees).</summary>
    public static string StripTags(string? text)
    {
        var builder = new StringBuilder();
        foreach (var span in Parse(text))
        {
            builder.Append(span.Text);
        }

        return builder.ToString();
    }

    /// <summary>
    /// The list can't be empty on closing, because a paired closer always follows its own opener.
    /// The value is ignored then.
    /// </summary>
    private static void Apply<T>(List<T> stack, bool closing, T value)
    {
        if (closing)
        {
            stack.RemoveAt(stack.Count - 1);
        }
        else
        {
            stack.Add(value);
        }
    }

    private static List<Tag> FindTags(string text)
    {
        var tags = new List<Tag>();
        var i = 0;
        while (i < text.Length)
        {
            var open = text.IndexOf('<', i);
            if (open < 0)
            {
                break;
            }

            var close = text.IndexOf('>', open + 1);
            // Without a '>' from here on, no later '<' can be completed either, so the scan ends.
            if (close < 0)
            {
                break;
            }

            // A '<' inside the candidate starts a new candidate: "a < b <b>c</b>" keeps "a < b " as text.
            var inner = text.IndexOf('<', open + 1, close - open - 1);
            if (inner >= 0)
            {
                i = inner;
                continue;
            }

            if (TryReadTag(text.AsSpan(open + 1, close - open - 1), out var tag))
            {
                // TryReadTag sees only the text between the brackets, so the positions are added
                // here; End is exclusive.
                tags.Add(tag with { Start = open, End = close + 1 });
            }

            i = close + 1;
        }

        return tags;
    }

    /// <summary>
    /// The slash must come first: "&lt;/b&gt;" closes, but "&lt; /b&gt;" reads as the unknown name
    /// "/b" and stays text.
    /// </summary>
    private static bool TryReadTag(ReadOnlySpan<char> body, out Tag tag)
    {
        tag = default;
        var closing = body.Length > 0 && body[0] == '/';
        if (closing)
        {
            body = body[1..];
        }

        var equals = body.IndexOf('=');
        var name = (equals < 0 ? body : body[..equals]).Trim();
        var value = equals < 0 ? ReadOnlySpan<char>.Empty : body[(equals + 1)..].Trim();
        // Strips one matching pair of quotes, so size="20" reads as 20. The length check keeps a
        // lone quote from being sliced as a pair.
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0])
        {
            value = value[1..^1];
        }

        if (name.Equals("b", StringComparison.OrdinalIgnoreCase) || name.Equals("i", StringComparison.OrdinalIgnoreCase))
        {
            if (equals >= 0)
            {
                return false;
            }

            tag = new Tag(name[0] is 'b' or 'B' ? TagKind.Bold : TagKind.Italic, closing, 0, default, 0, 0, false);
            return true;
        }

        var isSize = name.Equals("size", StringComparison.OrdinalIgnoreCase);
        var isColor = name.Equals("color", StringComparison.OrdinalIgnoreCase);
        if (!isSize && !isColor)
        {
            return false;
        }

        if (closing)
        {
            if (equals >= 0)
            {
                return false;
            }

            tag = new Tag(isSize ? TagKind.Size : TagKind.Color, true, 0, default, 0, 0, false);
            return true;
        }

        if (isSize)
        {
            // The negated comparison also rejects NaN, which "size < 1" would let through. The
            // range is tested before rounding, so 0.9 fails, while 12.5 passes and rounds to the
            // even 12.
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || !(size >= 1) || size > 1000)
            {
                return false;
            }

            tag = new Tag(TagKind.Size, false, (int)MathF.Round(size), default, 0, 0, false);
            return true;
        }

        if (!Color.TryParse(value.ToString(), out var color))
        {
            return false;
        }

        tag = new Tag(TagKind.Color, false, 0, color, 0, 0, false);
        return true;
    }

    /// <summary>Marks each closer paired with the latest unpaired opener of its kind; the rest stay plain text.</summary>
    private static void Pair(List<Tag> tags)
    {
        // Holds the list indexes of openers still waiting, one stack per kind. In "<b><b>x</b>"
        // the closer takes the second opener, and the first is shown as text before a bold "x".
        var open = new Dictionary<TagKind, Stack<int>>();
        for (var i = 0; i < tags.Count; i++)
        {
            var tag = tags[i];
            if (!open.TryGetValue(tag.Kind, out var stack))
            {
                stack = new Stack<int>();
                open[tag.Kind] = stack;
            }

            if (!tag.Closing)
            {
                stack.Push(i);
            }
            else if (stack.Count > 0)
            {
                var opener = stack.Pop();
                // Tag is a value type, so the changed copy has to be stored back into the list.
                tags[opener] = tags[opener] with { Paired = true };
                tags[i] = tag with { Paired = true };
            }
        }
    }

    private readonly record struct Tag(TagKind Kind, bool Closing, int Size, Color Color, int Start, int End, bool Paired);
}
