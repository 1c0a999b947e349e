using Exhibition.Engine.Logging;

namespace Exhibition.Tests;

internal static class LogCaptureExtensions
{
    /// <summary>Whether a line of the level contains <paramref name="part"/> (for lines that end with a variable part).</summary>
    public static bool ContainsPart(this LogCapture log, LogLevel level, string part) =>
        log.Messages(level).Any(m => m.Contains(part, StringComparison.Ordinal));
}
