namespace Exhibition.Engine.Logging;

/// <summary>
/// The platform log. It is process-wide like the console it stands for, because the
/// system's static utilities write to it too. Tests capture it per async flow with
/// <see cref="Capture"/>, so parallel tests never see each other's lines.
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<ILogSink?> FlowSink = new();
    private static volatile ILogSink processSink = new ConsoleLogSink();

    /// <summary>Replaces the process-wide sink (programs call this once at start).</summary>
    public static void UseSink(ILogSink sink) => processSink = sink;

    /// <summary>Sends this async flow's lines (and those of work it starts) to a new capture.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(FlowSink.Value, s => FlowSink.Value = s);
        FlowSink.Value = capture;
        return capture;
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception, string? context = null)
    {
        var text = context is null ? exception.ToString() : context + " : " + exception;
        Write(LogLevel.Error, text);
    }

    public static void Write(LogLevel level, string message) => (FlowSink.Value ?? processSink).Write(level, message);
}
