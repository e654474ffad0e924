using static Kickslide.SoundSynth.Shapes;

namespace Kickslide.SoundSynth;

/// <summary>The recipes of the game's sound effects. Notes are semitones from A4.</summary>
public static class Sounds
{
    public static IReadOnlyDictionary<string, Func<Voice>> All { get; } = new Dictionary<string, Func<Voice>>
    {
        ["kick"] = Kick,
        ["move"] = Move,
        ["goal"] = Goal,
        ["win"] = Win,
        ["fail"] = Fail,
        ["charge"] = Whistle,
        ["ui_click"] = Click,
        ["ambience"] = Ambience,
    };

    /// <summary>A boot on leather: a falling low thump and a short slap.</summary>
    public static Voice Kick()
    {
        var v = new Voice(0.28f);
        v.Tone(t => 55f + 150f * MathF.Exp(-t / 0.025f), Pluck(0, 0.002f, 0.07f), Sine);
        var slap = new Voice(0.05f).Noise(Pluck(0, 0.0005f, 0.008f), new Noise(7)).BandPass(_ => 2400f, 0.9f);
        v.Mix(slap, 0f, 0.9f);
        return v.Room(0.12f).Finish(0.85f);
    }

    /// <summary>A soft whoosh of a quick sprint.</summary>
    public static Voice Move()
    {
        var v = new Voice(0.3f);
        v.Noise(Held(0, 0.06f, 0.04f, 0.18f), new Noise(11));
        v.BandPass(t => 450f + 1500f * MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.3f)), 2.2f);
        return v.Finish(0.45f);
    }

    private static Voice Chime(float freq, float seconds, float tau)
    {
        var v = new Voice(seconds);
        v.Tone(_ => freq, Pluck(0, 0.004f, tau), Sine);
        v.Tone(_ => freq * 2f, Pluck(0, 0.003f, tau * 0.5f, 0.35f), Sine);
        v.Tone(_ => freq * 3.01f, Pluck(0, 0.002f, tau * 0.25f, 0.15f), Sine);
        return v;
    }

    /// <summary>A bright rising arpeggio over a swelling crowd.</summary>
    public static Voice Goal()
    {
        var v = new Voice(1.7f);
        var notes = new[] { 3, 7, 10, 15 }; // C5 E5 G5 C6
        for (var i = 0; i < notes.Length; i++) v.Mix(Chime(Note(notes[i]), 1.2f, 0.35f), i * 0.085f, 0.5f);
        v.Mix(Chime(Note(19), 1.1f, 0.5f), 0.36f, 0.35f); // E6 sparkle
        var crowd = new Voice(1.7f).Noise(Held(0.05f, 0.35f, 0.6f, 0.65f), new Noise(23)).BandPass(t => 900f + 300f * MathF.Sin(t * 9f), 0.8f);
        v.Mix(crowd, 0f, 0.5f);
        return v.Room(0.25f).Finish(0.8f);
    }

    private static Voice Horn(float freq, float start, float length, float total, float level)
    {
        var v = new Voice(total);
        var env = Held(start, 0.03f, length, 0.12f, level);
        v.Tone(t => freq * (1f + 0.004f * MathF.Sin(t * 34f)), env, SoftSaw);
        return v.LowPass(t => 800f + 2600f * env(t) / MathF.Max(level, 1e-3f), 0.9f);
    }

    /// <summary>A short brass fanfare landing on a major chord.</summary>
    public static Voice Win()
    {
        const float total = 1.9f;
        var v = new Voice(total);
        var line = new (int Note, float At, float Len)[] { (-2, 0f, 0.09f), (3, 0.13f, 0.09f), (7, 0.26f, 0.09f), (10, 0.39f, 0.2f) };
        foreach (var (n, at, len) in line) v.Mix(Horn(Note(n), at, len, total, 1f), 0f, 0.45f);
        foreach (var n in new[] { 3, 7, 10, 15 }) v.Mix(Horn(Note(n), 0.66f, 0.75f, total, 1f), 0f, 0.28f);
        v.Mix(Chime(Note(22), 1.0f, 0.4f), 0.66f, 0.2f);
        return v.Room(0.22f).Finish(0.8f);
    }

    /// <summary>A gentle falling "aww": three sliding notes, the last one wavering.</summary>
    public static Voice Fail()
    {
        const float total = 1.6f;
        var v = new Voice(total);
        var notes = new[] { (-7, 0f, 0.2f), (-8, 0.3f, 0.2f), (-9, 0.6f, 0.55f) }; // D4 C#4 C4
        foreach (var (n, at, len) in notes)
        {
            var f = Note(n);
            var env = Held(at, 0.04f, len, 0.2f);
            var tone = new Voice(total).Tone(t => f * (1f - 0.03f * MathF.Max(0, t - at) + (t > 0.7f ? 0.012f * MathF.Sin(t * 35f) : 0f)), env, Triangle);
            v.Mix(tone.LowPass(_ => 1400f), 0f, 0.6f);
        }
        return v.Room(0.2f).Finish(0.7f);
    }

    /// <summary>A referee's whistle: a short blast and a long one, with the pea's trill.</summary>
    public static Voice Whistle()
    {
        const float total = 0.95f;
        var v = new Voice(total);
        foreach (var (at, len) in new[] { (0f, 0.12f), (0.22f, 0.5f) })
        {
            var env = Held(at, 0.015f, len, 0.06f);
            v.Tone(t => 2750f + 160f * MathF.Sin(2f * MathF.PI * 32f * t), env, Sine);
            v.Mix(new Voice(total).Noise(t => env(t) * 0.12f, new Noise(31)).BandPass(_ => 2800f, 2f));
        }
        return v.Room(0.15f).Finish(0.6f);
    }

    /// <summary>A short wooden tick for buttons.</summary>
    public static Voice Click()
    {
        var v = new Voice(0.07f);
        v.Tone(t => 1300f - 500f * t / 0.07f, Pluck(0, 0.001f, 0.012f), Sine);
        v.Mix(new Voice(0.02f).Noise(Pluck(0, 0.0003f, 0.002f), new Noise(41)).HighPass(3000f), 0f, 0.3f);
        return v.Finish(0.6f);
    }

    /// <summary>
    /// The air over a seaside pitch, played in a loop: surf rising and falling once per loop, so
    /// the joins fall in a trough, and a few gulls and small birds calling.
    /// </summary>
    public static Voice Ambience()
    {
        const float total = 5f;
        var v = new Voice(total);
        v.Noise(t => 0.35f + 0.65f * 0.5f * (1f - MathF.Cos(2f * MathF.PI * t / total)), new Noise(53));
        v.LowPass(t => 380f + 260f * 0.5f * (1f - MathF.Cos(2f * MathF.PI * t / total)), 0.7f);
        foreach (var (at, from, to, level) in new[]
                 {
                     (0.7f, 2900f, 4100f, 0.22f), (0.86f, 3000f, 4300f, 0.18f), (2.3f, 1500f, 1100f, 0.14f),
                     (2.55f, 1550f, 1050f, 0.12f), (3.6f, 3300f, 4500f, 0.16f), (3.75f, 3200f, 4400f, 0.13f),
                 })
        {
            var length = from > to ? 0.28f : 0.07f;
            v.Tone(t => from + (to - from) * Math.Clamp((t - at) / length, 0f, 1f), Held(at, 0.01f, length * 0.6f, length * 0.4f, level), Sine);
        }
        return v.Room(0.2f).Finish(0.5f);
    }
}
