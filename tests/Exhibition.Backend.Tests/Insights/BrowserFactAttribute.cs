namespace Exhibition.Backend.Tests.Insights;

/// <summary>
/// A test that needs Chromium. ./test installs Debian's package; a run without it is skipped, saying so, except
/// under CI, where a missing browser is a failure of the set-up and the test runs to fail.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BrowserFactAttribute : FactAttribute
{
    public BrowserFactAttribute()
    {
        if (HeadlessChromium.Find() is null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
        {
            Skip = "Chromium is not installed: ./test installs Debian's chromium package (or set " + HeadlessChromium.ExecutableVariable + ").";
        }
    }
}
