namespace Exhibition.Launcher.Tests;

/// <summary>A table of cases that open the client's window: skipped, saying why, only where no display can be had at all.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (ExhibitionProcess.WindowUnavailableReason is { } reason)
        {
            Skip = reason;
        }
    }
}
