/*
 * Turns each entry of the logging framework into one call of the given callback, which every
 * category's logger shares.
 */
using Microsoft.Extensions.Logging;

namespace Kavro.Desktop.Services;

/// <summary>The embedded server's log as the window's own lines ("server: ..."), so they reach the log file, not the terminal.</summary>
public sealed class LogLineProvider(Action<string> log) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Line(log, categoryName);

    public void Dispose() { }

    private sealed class Line(Action<string> log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// Refuses only None; any other level passes here.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var level = logLevel switch { LogLevel.Warning => "warning ", LogLevel.Error or LogLevel.Critical => "error ", _ => "" };
            // An exception follows its message after a line break, so one call can carry several
            // lines; an information entry gets no level word.
            log($"server: {level}{category}: {formatter(state, exception)}{(exception == null ? "" : "\n" + exception)}");
        }
    }
}
