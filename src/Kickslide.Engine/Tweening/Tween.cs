namespace Engine.Tweening;

/// <summary>
/// A value animated over a duration on the frame clock. Completion runs the callbacks and
/// completes <see cref="Completion"/>; a killed tween completes without reaching its end.
/// </summary>
public sealed class Tween
{
    private readonly Action<float> _apply;
    private readonly TaskCompletionSource _done = new();
    private Action? _onComplete;

    internal Tween(float duration, Action<float> apply, object? target)
    {
        Duration = Math.Max(0f, duration);
        _apply = apply;
        Target = target;
    }

    public float Duration { get; }
    public float Elapsed { get; private set; }
    public Ease Ease { get; private set; } = Easing.Default;
    public object? Target { get; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }

    /// <summary>Completes when the tween ends or is killed; awaiting code resumes on the main thread.</summary>
    public Task Completion => _done.Task;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        if (IsComplete) callback();
        else _onComplete += callback;
        return this;
    }

    /// <summary>Advances by <paramref name="dt"/>; true once finished.</summary>
    internal bool Advance(float dt)
    {
        if (IsComplete) return true;
        Elapsed = Math.Min(Duration, Elapsed + dt);
        var t = Duration <= 0 ? 1f : Elapsed / Duration;
        _apply(Easing.Apply(Ease, t));
        if (t < 1f) return false;
        Finish();
        return true;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to its end value first.</summary>
    public void Kill(bool complete = false)
    {
        if (IsComplete) return;
        IsKilled = true;
        if (complete) _apply(1f);
        Finish();
    }

    private void Finish()
    {
        IsComplete = true;
        var callbacks = _onComplete;
        _onComplete = null;
        try { callbacks?.Invoke(); }
        catch (Exception e) { Log.Error($"Tween completion failed: {e}"); }
        _done.TrySetResult();
    }
}
