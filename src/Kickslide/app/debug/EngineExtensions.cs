using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Game.Util;

/// <summary>Extension functions over engine objects.</summary>
public static class EngineExtensions
{
    /// <summary>Plays a state and completes when its clip has run once; fails when the animator has no such clip.</summary>
    public static Task PlayAwaitable(this Animator animator, string clipName)
    {
        animator.Play(clipName, 0, 0f);
        if (!animator.HasClip(clipName))
            return Task.FromException(new InvalidOperationException($"The animator has no clip named \"{clipName}\"."));
        var milliseconds = (int)(animator.GetClipLength(clipName) * 1000f);
        return animator.Time.Delay(milliseconds);
    }

    /// <summary>Volume of the renderer's world bounding box.</summary>
    public static float MeshVolume(this MeshRenderer renderer)
    {
        var vertices = renderer.Mesh?.Vertices;
        if (vertices is null || vertices.Length == 0) return 0f;
        var m = renderer.GameObject.LocalToWorld;
        var min = new Vec3(float.MaxValue);
        var max = new Vec3(float.MinValue);
        foreach (var v in vertices)
        {
            var w = Vec3.Transform(v, m);
            min = Vec3.Min(min, w);
            max = Vec3.Max(max, w);
        }
        var size = max - min;
        return size.X * size.Y * size.Z;
    }

    /// <summary>Tweens the slider's normalised value to <paramref name="endValue"/>, on whole numbers when snapping.</summary>
    public static Tween DONormalizedValue(this Slider slider, float endValue, float duration, bool snapping = false) =>
        slider.World.Tweens.To(() => slider.NormalizedValue, v => slider.NormalizedValue = snapping ? MathF.Round(v) : v,
            endValue, duration, slider);

    public static List<T> Clone<T>(this IEnumerable<T> collection) => new(collection);

    /// <summary>The content position that brings <paramref name="child"/> into the scroll view's viewport.</summary>
    public static Vec2 GetSnapToPositionToBringChildIntoView(this ScrollRect scrollView, RectTransform child)
    {
        // Lay every canvas out first so the positions read are current.
        UiEventSystem.Find(scrollView.World)?.CollectAll(new List<UiDrawItem>());
        var viewport = scrollView.Viewport?.AnchoredPosition ?? Vec2.Zero;
        var local = child.AnchoredPosition;
        return new Vec2(-(viewport.X + local.X), -(viewport.Y + local.Y));
    }
}
