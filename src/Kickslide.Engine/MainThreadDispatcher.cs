using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// A queue of actions, filled from any thread and run in order on the main thread by the frame
/// loop. Platform pieces whose notifications arrive on threads of their own (the ad network, file
/// watchers) hand them over here before any game code sees them. It is a scene component, so like
/// every frame update it stands still while the world is suspended and catches up on resume.
/// </summary>
public sealed class MainThreadDispatcher : Component
{
    private readonly ConcurrentQueue<Action> _queue = new();

    /// <summary>Actions waiting for the next frame.</summary>
    public int Pending => _queue.Count;

    /// <summary>Queues <paramref name="action"/> for the main thread; safe from any thread.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    /// <summary>An awaitable that resumes the awaiting code on the main thread at the next frame.</summary>
    public NextFrameAwaitable NextFrame() => new(this);

    protected internal override void Update() => Pump();

    /// <summary>
    /// Runs what was queued before this call. Work queued while pumping waits for the next frame,
    /// so an action that re-queues itself yields instead of spinning within one frame.
    /// </summary>
    internal void Pump()
    {
        var n = _queue.Count;
        while (n-- > 0 && _queue.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { Log.Error($"Main-thread work failed: {e}"); }
        }
    }

    public readonly struct NextFrameAwaitable(MainThreadDispatcher dispatcher)
    {
        public Awaiter GetAwaiter() => new(dispatcher);

        public readonly struct Awaiter(MainThreadDispatcher dispatcher) : INotifyCompletion
        {
            public bool IsCompleted => false;
            public void OnCompleted(Action continuation) => dispatcher.Enqueue(continuation);
            public void GetResult() { }
        }
    }
}
