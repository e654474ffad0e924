using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Engine;

/// <summary>
/// The engine log. Game code writes here; the host decides where it goes (console, file).
/// A capture set with <see cref="Capture"/> sees the messages of its own async flow only, so
/// tests running side by side do not see each other's lines.
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<LogCapture?> CurrentCapture = new();
    private static ILogger _logger = NullLogger.Instance;

    public static ILoggerFactory? Factory { get; private set; }

    public static void Configure(ILoggerFactory factory)
    {
        Factory = factory;
        _logger = factory.CreateLogger("Kickslide");
    }

    public static LogCapture Capture()
    {
        var capture = new LogCapture(CurrentCapture.Value, c => CurrentCapture.Value = c);
        CurrentCapture.Value = capture;
        return capture;
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Information, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        CurrentCapture.Value?.Add(level, message);
        // The message arrives formatted by the caller; a generated logging delegate would only wrap this one call.
#pragma warning disable CA1848
        if (_logger.IsEnabled(level)) _logger.Log(level, "{Message}", message);
#pragma warning restore CA1848
    }
}
