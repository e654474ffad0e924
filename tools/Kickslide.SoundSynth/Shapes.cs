namespace Kickslide.SoundSynth;

public static class Shapes
{
    public static float Sine(float p) => MathF.Sin(2f * MathF.PI * p);

    public static float Triangle(float p) => 1f - 4f * MathF.Abs(p - 0.5f);

    /// <summary>A soft saw: the first few harmonics only, so it sounds brassy instead of buzzing.</summary>
    public static float SoftSaw(float p)
    {
        var s = 0f;
        for (var k = 1; k <= 6; k++) s += MathF.Sin(2f * MathF.PI * p * k) / k;
        return s * 0.55f;
    }

    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    /// <summary>Attack, then exponential decay with time constant <paramref name="tau"/>, silent before <paramref name="start"/>.</summary>
    public static Func<float, float> Pluck(float start, float attack, float tau, float level = 1f) => t =>
    {
        var u = t - start;
        if (u < 0) return 0f;
        return level * (u < attack ? u / attack : MathF.Exp(-(u - attack) / tau));
    };

    /// <summary>Rise, hold, release: a held note.</summary>
    public static Func<float, float> Held(float start, float attack, float hold, float release, float level = 1f) => t =>
    {
        var u = t - start;
        if (u < 0) return 0f;
        if (u < attack) return level * u / attack;
        if (u < attack + hold) return level;
        var r = u - attack - hold;
        return r < release ? level * (1f - r / release) : 0f;
    };
}
