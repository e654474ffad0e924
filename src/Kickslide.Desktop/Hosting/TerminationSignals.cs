using System.Runtime.InteropServices;
using Engine;

namespace Kickslide.Desktop.Hosting;

/// <summary>
/// SIGTERM (logout, shutdown, kill) and SIGINT (Ctrl+C in the terminal) turned into a request to
/// close: the default would end the process on the spot, skipping the save the close button makes.
/// The handler runs on a thread of its own and only sets a flag the frame loop reads, so the
/// shutdown itself happens on the main thread. A second signal of either kind is not held back.
/// </summary>
public sealed class TerminationSignals : IDisposable
{
    private readonly Action _close;
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    private TerminationSignals(Action close) => _close = close;

    public bool Received => Volatile.Read(ref _received) > 0;

    public static TerminationSignals Register(Action close)
    {
        var signals = new TerminationSignals(close);
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.Handle));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                Log.Warning($"{signal} cannot be caught here ({e.Message}); it ends the game without saving.");
            }
        }
        return signals;
    }

    private void Handle(PosixSignalContext context)
    {
        // A shutdown that waits for a frame loop which is itself stuck must still end the process.
        if (Interlocked.Increment(ref _received) > 1) return;
        context.Cancel = true;
        Log.Info($"{context.Signal} received: the game closes and saves.");
        _close();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
