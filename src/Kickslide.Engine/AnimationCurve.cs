/*
 * Sorts its keys by time once, then finds the segment holding the requested time and blends its
 * two ends; times outside the keys clamp to the nearest end value.
 */
namespace Engine;

/// <summary>An authored curve of (time, value) keys, evaluated with linear interpolation.</summary>
public sealed class AnimationCurve
{
    public AnimationCurve(params (float Time, float Value)[] keys) =>
        Keys = keys.OrderBy(k => k.Time).ToArray();

    public IReadOnlyList<(float Time, float Value)> Keys { get; }

    public float Evaluate(float t)
    {
        if (Keys.Count == 0) return 0f;
        if (t <= Keys[0].Time) return Keys[0].Value;
        for (var i = 1; i < Keys.Count; i++)
        {
            if (t > Keys[i].Time) continue;
            var (t0, v0) = Keys[i - 1];
            var (t1, v1) = Keys[i];
            // With keys (0, 0) and (2, 10), t = 0.5 gives 0.25 and so 2.5.
            return t1 - t0 <= 0 ? v1 : MathUtil.Lerp(v0, v1, (t - t0) / (t1 - t0));
        }
        return Keys[^1].Value;
    }

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1) => new((t0, v0), (t1, v1));
}
