namespace Exhibition.Engine.Logging;

public enum LogLevel
{
    /// <summary>Details for whoever looks into a problem; programs show them only when asked to (--verbose).</summary>
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}
