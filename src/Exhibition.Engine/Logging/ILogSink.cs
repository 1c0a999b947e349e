namespace Exhibition.Engine.Logging;

/// <summary>Where log lines end up: the console in programs, a capture in tests.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
