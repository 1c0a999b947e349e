using System.Text;

namespace Exhibition.Social;

/// <summary>
/// Text that other visitors wrote (names, private and public messages), prepared to be shown as written: no
/// rich-text tag in it takes effect, and it is no longer than the floor allows.
/// </summary>
public static class VisitorText
{
    /// <summary>An invisible word joiner put after every '&lt;', so that no tag can start there.</summary>
    public const char TagBreaker = '\u2060';

    /// <summary>The text with every '&lt;' followed by <see cref="TagBreaker"/>; null counts as empty.</summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text) || !text.Contains('<', StringComparison.Ordinal))
        {
            return text ?? string.Empty;
        }

        var escaped = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            escaped.Append(c);
            if (c == '<')
            {
                escaped.Append(TagBreaker);
            }
        }

        return escaped.ToString();
    }

    /// <summary>The first <paramref name="maxLength"/> characters, never ending in half a surrogate pair.</summary>
    public static string Cap(string? text, int maxLength)
    {
        if (string.IsNullOrEmpty(text) || text.Length <= maxLength)
        {
            return text ?? string.Empty;
        }

        var length = Math.Max(0, maxLength);
        if (length > 0 && char.IsHighSurrogate(text[length - 1]))
        {
            length--;
        }

        return text[..length];
    }
}
