using System.Collections.Concurrent;
using Engine;

namespace Platform.Ads;

/// <summary>A thread of the ad network that delivers its notifications one after another.</summary>
internal sealed class NotificationThread : IDisposable
{
    private readonly BlockingCollection<Action> _queue = new();
    private readonly Thread _thread;

    private readonly Action _delivered;

    /// <param name="delivered">Called on this thread after each notification has been delivered.</param>
    public NotificationThread(string name, Action delivered)
    {
        _delivered = delivered;
        _thread = new Thread(Run) { IsBackground = true, Name = name };
        _thread.Start();
    }

    public int ManagedThreadId => _thread.ManagedThreadId;

    /// <summary>Queues a notification; false once the thread has shut down.</summary>
    public bool Post(Action notification)
    {
        try
        {
            _queue.Add(notification);
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private void Run()
    {
        foreach (var notification in _queue.GetConsumingEnumerable())
        {
            try { notification(); }
            catch (Exception e) { Log.Error($"An ad network listener failed: {e}"); }
            finally { _delivered(); }
        }
    }

    public void Dispose()
    {
        _queue.CompleteAdding();
        if (Thread.CurrentThread != _thread) _thread.Join(TimeSpan.FromSeconds(2));
    }
}
