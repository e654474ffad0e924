namespace Engine.Tweening;

/// <summary>Runs the world's tweens after every late tick, on the (scaled) frame clock.</summary>
public sealed class TweenManager : IFrameHook
{
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _added = new();

    public int Count => _tweens.Count + _added.Count;

    /// <summary>A float tween: reads the start value from <paramref name="getter"/> once, writes every step to <paramref name="setter"/>.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration, object? target = null)
    {
        var start = getter();
        return Add(new Tween(duration, t => setter(MathUtil.Lerp(start, endValue, t)), target));
    }

    /// <summary>Moves an object's world position to <paramref name="position"/>; with snapping it stays on whole units.</summary>
    public Tween Move(SceneObject obj, Vec3 position, float duration, bool snapping = false)
    {
        var start = obj.Position;
        return Add(new Tween(duration, t =>
        {
            if (obj.IsDestroyed) return;
            var p = Vec3.Lerp(start, position, t);
            obj.Position = snapping ? new Vec3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z)) : p;
        }, obj));
    }

    public Tween Add(Tween tween)
    {
        _added.Add(tween);
        return tween;
    }

    /// <summary>Kills every tween aimed at <paramref name="target"/>.</summary>
    public int Kill(object target, bool complete = false)
    {
        var n = 0;
        foreach (var t in _tweens.Concat(_added).ToList())
        {
            if (!ReferenceEquals(t.Target, target) || t.IsComplete) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public void OnFrame(float deltaTime)
    {
        if (_added.Count > 0)
        {
            _tweens.AddRange(_added);
            _added.Clear();
        }
        for (var i = 0; i < _tweens.Count; i++) _tweens[i].Advance(deltaTime);
        _tweens.RemoveAll(static t => t.IsComplete);
    }
}
