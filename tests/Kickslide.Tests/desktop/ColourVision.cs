namespace Kickslide.Tests.Desktop;

/// <summary>
/// How a colour looks to someone with a dichromacy, and how far apart two colours look: the
/// simulations of Machado, Oliveira and Fernandes (2009) at full severity, applied to linear
/// sRGB, and the CIE 1976 colour difference in CIELAB (D65).
/// </summary>
internal static class ColourVision
{
    public enum Sight
    {
        Normal,
        Protanopia,
        Deuteranopia,
        Tritanopia,
    }

    public static readonly Sight[] Dichromacies = { Sight.Protanopia, Sight.Deuteranopia, Sight.Tritanopia };

    private static readonly Dictionary<Sight, float[]> Matrices = new()
    {
        [Sight.Protanopia] = new[] { 0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f },
        [Sight.Deuteranopia] = new[] { 0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f },
        [Sight.Tritanopia] = new[] { 1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f },
    };

    public readonly record struct Lab(float L, float A, float B)
    {
        public float DeltaE(Lab o) => MathF.Sqrt((L - o.L) * (L - o.L) + (A - o.A) * (A - o.A) + (B - o.B) * (B - o.B));
    }

    private static float ToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>A pixel (0–255 per channel) as seen with <paramref name="sight"/>, in CIELAB.</summary>
    public static Lab Seen(byte r8, byte g8, byte b8, Sight sight)
    {
        float r = ToLinear(r8 / 255f), g = ToLinear(g8 / 255f), b = ToLinear(b8 / 255f);
        if (Matrices.TryGetValue(sight, out var m))
            (r, g, b) = (Math.Clamp(m[0] * r + m[1] * g + m[2] * b, 0f, 1f),
                Math.Clamp(m[3] * r + m[4] * g + m[5] * b, 0f, 1f),
                Math.Clamp(m[6] * r + m[7] * g + m[8] * b, 0f, 1f));
        var x = (0.4124564f * r + 0.3575761f * g + 0.1804375f * b) / 0.95047f;
        var y = 0.2126729f * r + 0.7151522f * g + 0.0721750f * b;
        var z = (0.0193339f * r + 0.1191920f * g + 0.9503041f * b) / 1.08883f;
        static float F(float t) => t > 216f / 24389f ? MathF.Cbrt(t) : (24389f / 27f * t + 16f) / 116f;
        var (fx, fy, fz) = (F(x), F(y), F(z));
        return new Lab(116f * fy - 16f, 500f * (fx - fy), 200f * (fy - fz));
    }

    /// <summary>The mean of several colours in CIELAB.</summary>
    public static Lab Mean(IReadOnlyCollection<Lab> colours) =>
        new(colours.Average(c => c.L), colours.Average(c => c.A), colours.Average(c => c.B));
}
