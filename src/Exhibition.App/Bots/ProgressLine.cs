using System.Diagnostics;

namespace Exhibition.Launcher.Bots;

/// <summary>
/// One line of progress that is written over in place (a carriage return, then the new text padded over the old),
/// at most a few times a second; <see cref="End"/> ends the line so that what follows starts on a line of its own.
/// </summary>
public sealed class ProgressLine(TextWriter output)
{
    private static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(250);

    private readonly Stopwatch sinceWritten = new();
    private string shown = string.Empty;

    /// <summary>Shows the text unless it is what shows already or the last change was a moment ago.</summary>
    public void Show(string text, bool now = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text == shown || (!now && sinceWritten.IsRunning && sinceWritten.Elapsed < Interval))
        {
            return;
        }

        output.Write("\r" + text.PadRight(shown.Length));
        output.Flush();
        shown = text;
        sinceWritten.Restart();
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
