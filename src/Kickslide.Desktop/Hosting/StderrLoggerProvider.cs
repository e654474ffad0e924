/*
 * Turns log calls into level-prefixed text on one shared TextWriter. The provider holds the writer
 * and the minimum level, and the loggers it creates only point back to it, so they share one lock
 * and one threshold. A call is filtered first, formatted outside the lock, then written under it.
 */
using Microsoft.Extensions.Logging;

namespace Kickslide.Desktop.Hosting;

/// <summary>
/// Writes log lines to standard error synchronously, so tool verbs keep stdout for their JSON and
/// nothing is lost when the process exits right after.
/// </summary>
public sealed class StderrLoggerProvider : ILoggerProvider
{
    private readonly TextWriter _writer;
    private readonly LogLevel _minimum;

    public StderrLoggerProvider(TextWriter writer, LogLevel minimum)
    {
        _writer = writer;
        _minimum = minimum;
    }

    public ILogger CreateLogger(string categoryName) => new Logger(this);

    /// <summary>
    /// Flushes without closing, so the writer the caller passed in stays usable.
    /// </summary>
    public void Dispose() => _writer.Flush();

    private sealed class Logger(StderrLoggerProvider owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// None has the highest value in the enum, so the comparison alone would let it through.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => logLevel >= owner._minimum && logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            var line = $"{Short(logLevel)}: {formatter(state, exception)}";
            lock (owner._writer) owner._writer.WriteLine(line);
        }

        private static string Short(LogLevel l) => l switch
        {
            LogLevel.Trace => "trace",
            LogLevel.Debug => "debug",
            LogLevel.Information => "info",
            LogLevel.Warning => "warn",
            LogLevel.Error => "error",
            _ => "critical",
        };
    }
}
