namespace Exhibition.Launcher.Bots;

/// <summary>
/// One line of progress. On a terminal it is written over in place (a carriage return, then the new text padded
/// over the old), at most a few times a second of the caller's clock, and <see cref="End"/> ends it. Into a file or
/// a pipe, where nothing can be written over, each stage ("joining:", "walking for ...:") is written once as a line
/// of its own.
/// </summary>
public sealed class ProgressLine(TextWriter output, bool inPlace)
{
    private const double Interval = 0.25;

    private string shown = string.Empty;
    private string stage = string.Empty;
    private double? writtenAt;

    /// <summary>Shows the text at <paramref name="seconds"/> unless it is what shows already or the last change was a moment ago.</summary>
    public void Show(string text, double seconds, bool now = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!inPlace)
        {
            var next = text.Split(':')[0];
            if (next != stage)
            {
                stage = next;
                output.WriteLine(text);
                output.Flush();
            }

            return;
        }

        if (text == shown || (!now && writtenAt is { } at && seconds - at < Interval))
        {
            return;
        }

        output.Write("\r" + text.PadRight(shown.Length));
        output.Flush();
        shown = text;
        writtenAt = seconds;
    }

    public void End()
    {
        if (shown.Length > 0)
        {
            output.WriteLine();
            output.Flush();
            shown = string.Empty;
        }
    }
}
