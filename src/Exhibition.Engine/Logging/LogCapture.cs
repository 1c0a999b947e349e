/*
 * Stores log lines in memory and answers queries about them. Log.Capture installs an instance as
 * the flow's sink and hands it the sink to put back, so nested captures must be disposed innermost
 * first. One lock guards the list, as work started by the flow may write from other threads.
 */
namespace Exhibition.Engine.Logging;

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>Collects log lines for assertions; disposing it restores the previous sink of the flow.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly ILogSink? previous;
    private readonly Action<ILogSink?> restore;
    private readonly List<LogEntry> entries = [];
    private readonly object gate = new();

    internal LogCapture(ILogSink? previous, Action<ILogSink?> restore)
    {
        this.previous = previous;
        this.restore = restore;
    }

    /// <summary>
    /// Returns a copy taken under the lock, so callers can enumerate while writes continue; later
    /// lines do not appear in it.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate)
            {
                return entries.ToArray();
            }
        }
    }

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(LogLevel level, string message) => Entries.Any(e => e.Level == level && e.Message == message);

    public int Count(LogLevel level, string message) => Entries.Count(e => e.Level == level && e.Message == message);

    public void Clear()
    {
        lock (gate)
        {
            entries.Clear();
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            entries.Add(new LogEntry(level, message));
        }
    }

    /// <summary>
    /// A null previous sink sends the flow back to the process-wide one. Entries stay readable
    /// afterwards.
    /// </summary>
    public void Dispose() => restore(previous);
}
