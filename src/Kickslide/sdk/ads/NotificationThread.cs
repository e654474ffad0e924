using System.Collections.Concurrent;
using Engine;

namespace Platform.Ads;

/// <summary>A thread of the ad network that delivers its notifications one after another.</summary>
internal sealed class NotificationThread : IDisposable
{
    private readonly BlockingCollection<Action> _queue = new();
    private readonly Thread _thread;

    public NotificationThread(string name)
    {
        _thread = new Thread(Run) { IsBackground = true, Name = name };
        _thread.Start();
    }

    public int ManagedThreadId => _thread.ManagedThreadId;

    public void Post(Action notification)
    {
        try
        {
            _queue.Add(notification);
        }
        catch (InvalidOperationException)
        {
            // Shut down: nobody listens any more.
        }
    }

    private void Run()
    {
        foreach (var notification in _queue.GetConsumingEnumerable())
        {
            try { notification(); }
            catch (Exception e) { Log.Error($"An ad network listener failed: {e}"); }
        }
    }

    public void Dispose()
    {
        _queue.CompleteAdding();
        if (Thread.CurrentThread != _thread) _thread.Join(TimeSpan.FromSeconds(2));
    }
}
