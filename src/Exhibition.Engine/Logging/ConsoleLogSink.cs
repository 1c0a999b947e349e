namespace Exhibition.Engine.Logging;

/// <summary>Writes one line per message; errors and warnings go to standard error.</summary>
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
            _ => "[info] ",
        };
        lock (gate)
        {
            var writer = level == LogLevel.Info ? Console.Out : Console.Error;
            writer.WriteLine(prefix + message);
        }
    }
}
