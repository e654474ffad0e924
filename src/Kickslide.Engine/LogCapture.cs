/*
 * Keeps log lines in memory as a chain of nested captures: Log.Capture makes the newest one
 * current, and each line added there is also passed outward to the captures enclosing it.
 */
using Microsoft.Extensions.Logging;

namespace Engine;

/// <summary>Collects log lines of one async flow until disposed.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly LogCapture? _previous;
    private readonly Action<LogCapture?> _restore;
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    internal LogCapture(LogCapture? previous, Action<LogCapture?> restore)
    {
        _previous = previous;
        _restore = restore;
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        // Copies under the lock, so a caller can enumerate the result while other threads add
        // lines.
        get { lock (_lines) return _lines.ToList(); }
    }

    public IEnumerable<string> Messages => Lines.Select(l => l.Message);

    internal void Add(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
        _previous?.Add(level, message);
    }

    public bool Contains(string fragment) => Messages.Any(m => m.Contains(fragment, StringComparison.Ordinal));

    /// <summary>
    /// Makes the enclosing capture current again in the calling flow, so dispose nested captures
    /// innermost first.
    /// </summary>
    public void Dispose() => _restore(_previous);
}
