namespace Exhibition.Launcher.Tests;

/// <summary>A test that opens the client's window: skipped, saying why, only where no display can be had at all.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (ExhibitionProcess.WindowUnavailableReason is { } reason)
        {
            Skip = reason;
        }
    }
}
