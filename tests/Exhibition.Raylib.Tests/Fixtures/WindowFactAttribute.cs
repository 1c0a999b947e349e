namespace Exhibition.Raylib.Tests.Fixtures;

/// <summary>A test that needs the window: skipped, saying why, only where no display can be had at all.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualDisplay.UnavailableReason is { } reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>A table of window test cases, skipped like <see cref="WindowFactAttribute"/>.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (VirtualDisplay.UnavailableReason is { } reason)
        {
            Skip = reason;
        }
    }
}
