namespace Exhibition.Launcher.Bots;

/// <summary>
/// One line of progress that is written over in place (a carriage return, then the new text padded over the old),
/// at most a few times a second of the caller's clock; <see cref="End"/> ends the line so that what follows starts
/// on a line of its own.
/// </summary>
public sealed class ProgressLine(TextWriter output)
{
    private const double Interval = 0.25;

    private string shown = string.Empty;
    private double? writtenAt;

    /// <summary>Shows the text at <paramref name="seconds"/> unless it is what shows already or the last change was a moment ago.</summary>
    public void Show(string text, double seconds, bool now = false)
    {
        ArgumentNullException.ThrowIfNull(text);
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
