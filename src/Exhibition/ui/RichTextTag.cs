namespace Exhibition.Ui;

/// <summary>
/// One of the text renderer's rich-text tags: &lt;b&gt;, &lt;i&gt;, &lt;color=...&gt;, &lt;size=...&gt; or
/// their closers. <see cref="Text"/> is the tag exactly as written; <see cref="Name"/> keeps its spelling.
/// </summary>
public sealed record RichTextTag(string Name, string Text, bool IsClosing)
{
    private static readonly string[] PlainNames = ["b", "i"];
    private static readonly string[] ValuedNames = ["color", "size"];

    /// <summary>The closer that ends this tag.</summary>
    public string CloserText => "</" + Name + ">";

    public bool IsSameKind(RichTextTag other) => string.Equals(Name, other.Name, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Reads a tag starting at <paramref name="start"/> (a '&lt;') and ending before <paramref name="end"/>.
    /// Anything else between angle brackets is not a tag and stays text.
    /// </summary>
    public static bool TryParse(string text, int start, int end, out RichTextTag tag, out int length)
    {
        tag = null!;
        length = 0;
        if (start >= end || text[start] != '<')
        {
            return false;
        }

        var close = -1;
        for (var i = start + 1; i < end; i++)
        {
            if (text[i] == '>')
            {
                close = i;
                break;
            }

            if (text[i] == '<')
            {
                return false;
            }
        }

        if (close < 0)
        {
            return false;
        }

        var body = text.AsSpan(start + 1, close - start - 1);
        var closing = body.Length > 0 && body[0] == '/';
        if (closing)
        {
            body = body[1..];
            if (!IsOneOf(body, PlainNames) && !IsOneOf(body, ValuedNames))
            {
                return false;
            }
        }
        else if (!IsOneOf(body, PlainNames))
        {
            var equals = body.IndexOf('=');
            if (equals <= 0 || equals == body.Length - 1 || !IsOneOf(body[..equals], ValuedNames))
            {
                return false;
            }

            body = body[..equals];
        }

        length = close - start + 1;
        tag = new RichTextTag(body.ToString(), text.Substring(start, length), closing);
        return true;
    }

    private static bool IsOneOf(ReadOnlySpan<char> name, string[] names)
    {
        foreach (var candidate in names)
        {
            if (name.Equals(candidate, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }
}
