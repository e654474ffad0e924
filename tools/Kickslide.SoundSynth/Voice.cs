namespace Kickslide.SoundSynth;

/// <summary>A mono sample buffer at 44.1 kHz with the few operations the game's sounds are made of.</summary>
public sealed class Voice
{
    public const int Rate = 44100;

    public Voice(float seconds) => Samples = new float[(int)(seconds * Rate)];

    public float[] Samples { get; }
    public float Seconds => Samples.Length / (float)Rate;

    /// <summary>Adds <paramref name="source"/> starting at <paramref name="at"/> seconds, scaled by <paramref name="gain"/>.</summary>
    public Voice Mix(Voice source, float at = 0f, float gain = 1f)
    {
        var offset = (int)(at * Rate);
        for (var i = 0; i < source.Samples.Length && offset + i < Samples.Length; i++)
            if (offset + i >= 0) Samples[offset + i] += source.Samples[i] * gain;
        return this;
    }

    /// <summary>Fills with a tone whose frequency and level are functions of time; <paramref name="shape"/> maps phase (0..1) to a sample.</summary>
    public Voice Tone(Func<float, float> frequency, Func<float, float> level, Func<float, float> shape)
    {
        double phase = 0;
        for (var i = 0; i < Samples.Length; i++)
        {
            var t = i / (float)Rate;
            phase += frequency(t) / Rate;
            phase -= Math.Floor(phase);
            Samples[i] += shape((float)phase) * level(t);
        }
        return this;
    }

    public Voice Noise(Func<float, float> level, Noise source)
    {
        for (var i = 0; i < Samples.Length; i++) Samples[i] += source.Next() * level(i / (float)Rate);
        return this;
    }

    /// <summary>Two-pole resonant band-pass (state variable) with a cutoff that may move over time.</summary>
    public Voice BandPass(Func<float, float> cutoff, float q = 1.5f) => Svf(cutoff, q, band: true);

    public Voice LowPass(Func<float, float> cutoff, float q = 0.7f) => Svf(cutoff, q, band: false);

    private Voice Svf(Func<float, float> cutoff, float q, bool band)
    {
        float low = 0, bp = 0;
        for (var i = 0; i < Samples.Length; i++)
        {
            var f = 2f * MathF.Sin(MathF.PI * MathF.Min(cutoff(i / (float)Rate), Rate / 6f) / Rate);
            var x = Samples[i];
            low += f * bp;
            var high = x - low - bp / q;
            bp += f * high;
            Samples[i] = band ? bp : low;
        }
        return this;
    }

    public Voice HighPass(float cutoff)
    {
        var rc = 1f / (2f * MathF.PI * cutoff);
        var a = rc / (rc + 1f / Rate);
        float prevX = 0, prevY = 0;
        for (var i = 0; i < Samples.Length; i++)
        {
            var x = Samples[i];
            prevY = a * (prevY + x - prevX);
            prevX = x;
            Samples[i] = prevY;
        }
        return this;
    }

    /// <summary>A small room: a few feedback delays mixed under the dry sound.</summary>
    public Voice Room(float wet = 0.18f)
    {
        var dry = (float[])Samples.Clone();
        foreach (var (ms, fb) in new[] { (29.7f, 0.55f), (37.1f, 0.5f), (41.1f, 0.45f), (53.3f, 0.4f) })
        {
            var d = (int)(ms / 1000f * Rate);
            var line = new float[Samples.Length];
            for (var i = 0; i < line.Length; i++) line[i] = dry[i] + (i >= d ? line[i - d] * fb : 0f);
            for (var i = 0; i < line.Length; i++) Samples[i] += (line[i] - dry[i]) * wet / 4f;
        }
        return this;
    }

    /// <summary>Scales to the given peak and fades both ends by a few milliseconds so nothing clicks.</summary>
    public Voice Finish(float peak = 0.8f)
    {
        var max = 1e-6f;
        foreach (var s in Samples) max = MathF.Max(max, MathF.Abs(s));
        var fade = (int)(0.004f * Rate);
        for (var i = 0; i < Samples.Length; i++)
        {
            var g = peak / max;
            if (i < fade) g *= i / (float)fade;
            if (i >= Samples.Length - fade) g *= (Samples.Length - 1 - i) / (float)fade;
            Samples[i] *= g;
        }
        return this;
    }
}
