namespace Engine.UI;

/// <summary>
/// A list of click listeners. Listeners run in the order they were added; one added or removed
/// while the event runs takes effect from the next invocation.
/// </summary>
public sealed class UiEvent
{
    private Action[] _listeners = Array.Empty<Action>();

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener) => _listeners = [.. _listeners, listener];

    public void RemoveListener(Action listener)
    {
        var i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        _listeners = [.. _listeners[..i], .. _listeners[(i + 1)..]];
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    public void Invoke()
    {
        foreach (var l in _listeners)
        {
            // One failing listener must not silence the others or the frame loop.
            try { l(); }
            catch (Exception e) { Log.Error($"A click listener failed: {e}"); }
        }
    }
}
