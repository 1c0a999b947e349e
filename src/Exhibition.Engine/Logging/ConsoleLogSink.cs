namespace Exhibition.Engine.Logging;

/// <summary>
/// Writes one line per message from <see cref="MinimumLevel"/> up (by default the lines a person needs, not the
/// details); errors and warnings go to standard error.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object gate = new();

    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        var prefix = level switch
        {
            LogLevel.Warning => "[warn] ",
            LogLevel.Error => "[error] ",
            LogLevel.Debug => "[debug] ",
            _ => "[info] ",
        };
        lock (gate)
        {
            var writer = level <= LogLevel.Info ? Console.Out : Console.Error;
            writer.WriteLine(prefix + message);
        }
    }
}
