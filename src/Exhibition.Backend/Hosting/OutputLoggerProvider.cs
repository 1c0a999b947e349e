/*
 * Forwards log entries of Warning level or above to a delegate supplied by the caller, one string
 * per entry. The provider hands that one delegate to each logger it creates and ignores the
 * category name, so the output does not tell which category wrote a line.
 */
using Microsoft.Extensions.Logging;

namespace Exhibition.Backend.Hosting;

/// <summary>Sends the web host's warnings and errors to the back end's output; everything quieter is dropped.</summary>
internal sealed class OutputLoggerProvider : ILoggerProvider
{
    private readonly Action<string> output;

    public OutputLoggerProvider(Action<string> output)
    {
        this.output = output;
    }

    public ILogger CreateLogger(string categoryName) => new OutputLogger(output);

    public void Dispose()
    {
    }

    private sealed class OutputLogger : ILogger
    {
        private readonly Action<string> output;

        public OutputLogger(Action<string> output)
        {
            this.output = output;
        }

        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Callers may call Log without asking IsEnabled first, so the level is checked again
            // here.
            if (IsEnabled(logLevel))
            {
                // Only the exception's type and message are added, without a stack trace, as in
                // "Error: text (IOException: message)".
                output(logLevel + ": " + formatter(state, exception) + (exception is null ? string.Empty : " (" + exception.GetType().Name + ": " + exception.Message + ")"));
            }
        }
    }
}
