using Microsoft.Extensions.Logging;

namespace Kickslide.Stress;

/// <summary>Counts what the game logs at warning and above, keeping the first few lines; a long run holds no log in memory.</summary>
public sealed class CountingLog : ILoggerFactory, ILogger
{
    private readonly List<string> _first = new();

    public int Warnings { get; private set; }
    public int Errors { get; private set; }
    public IReadOnlyList<string> First => _first;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        lock (_first)
        {
            if (logLevel >= LogLevel.Error) Errors++;
            else if (logLevel == LogLevel.Warning) Warnings++;
            else return;
            if (_first.Count < 10) _first.Add($"{logLevel}: {formatter(state, exception)}");
        }
    }

    public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;
    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
    public ILogger CreateLogger(string categoryName) => this;
    public void AddProvider(ILoggerProvider provider) { }
    public void Dispose() { }
}
