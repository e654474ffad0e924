using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// The synchronization context of the main thread: continuations posted from anywhere are queued
/// and run when the frame loop pumps the queue, once per frame.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();

    public int MainThreadId { get; internal set; } = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public int Pending => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread) d(state);
        else
        {
            using var done = new ManualResetEventSlim();
            Post(s => { try { d(s); } finally { done.Set(); } }, state);
            done.Wait();
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what is queued now; work queued while pumping waits for the next pump.</summary>
    public void Pump()
    {
        var n = _queue.Count;
        while (n-- > 0 && _queue.TryDequeue(out var item))
        {
            try { item.Callback(item.State); }
            catch (Exception e) { Log.Error($"Deferred work failed: {e}"); }
        }
    }
}
