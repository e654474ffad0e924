using System.Numerics;
using Engine;
using Raylib_cs;

namespace Kickslide.Desktop.Rendering;

/// <summary>
/// Particle effects drawn from their clock alone: every particle's path is a function of its
/// index and the effect's elapsed time, so nothing is stored or allocated per particle.
/// </summary>
public sealed class ParticleRenderer
{
    private const int ConfettiCount = 90;
    private const int DustPuffs = 7;

    private static readonly Color[] ConfettiColors =
    {
        new(250, 70, 70, 255), new(255, 210, 60, 255), new(70, 160, 255, 255),
        new(90, 220, 120, 255), new(250, 250, 250, 255), new(200, 110, 255, 255),
    };

    private readonly Painter _p;

    public ParticleRenderer(Painter painter) => _p = painter;

    /// <summary>A deterministic number in [0, 1) for particle <paramref name="i"/>.</summary>
    public static float Hash(int i, int salt)
    {
        var h = (uint)(i * 374761393 + salt * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777216f;
    }

    /// <summary>Where confetti piece <paramref name="i"/> is <paramref name="t"/> seconds after the burst, relative to the goal.</summary>
    public static Vector3 ConfettiOffset(int i, float t)
    {
        var angle = Hash(i, 1) * MathF.PI * 2f;
        var speed = 1.6f + 2.4f * Hash(i, 2);
        var up = 4.5f + 3.5f * Hash(i, 3);
        // Air drag slows the spread; pieces then flutter down at a gentle terminal speed.
        var spread = speed * (1f - MathF.Exp(-2.2f * t)) / 2.2f;
        var rise = up * (1f - MathF.Exp(-3f * t)) / 3f - 0.9f * t * t / (1f + 0.6f * t);
        var flutter = 0.08f * MathF.Sin(t * (6f + 4f * Hash(i, 4)) + i);
        return new Vector3(MathF.Cos(angle) * spread + flutter, 0.5f + rise, MathF.Sin(angle) * spread);
    }

    public void Draw(ParticleEffect effect, float time)
    {
        switch (effect.Kind)
        {
            case "confetti" when effect.IsPlaying:
                Confetti(effect);
                break;
            case "trail":
                Dust(effect, time);
                break;
        }
    }

    private void Confetti(ParticleEffect effect)
    {
        var origin = effect.GameObject.Position;
        var t = effect.Elapsed;
        var fade = MathUtil.Clamp01((effect.Duration - t) / 0.4f);
        for (var i = 0; i < ConfettiCount; i++)
        {
            // Pieces leave over a quarter second, so the burst is a spray rather than a ring.
            var age = t - 0.25f * Hash(i, 6);
            if (age <= 0) continue;
            var pos = origin + ConfettiOffset(i, age);
            if (pos.Y < 0.02f) continue;
            var spin = Quaternion.CreateFromYawPitchRoll(t * 7f + i, t * 5f * (Hash(i, 5) - 0.5f) * 4f, i);
            var c = ConfettiColors[i % ConfettiColors.Length];
            c.A = (byte)(255 * fade);
            _p.Box(Matrix4x4.Identity, pos, new Vector3(0.17f, 0.02f, 0.12f), spin, c);
        }
    }

    /// <summary>Puffs kicked up behind a running figure; nothing while it stands.</summary>
    private void Dust(ParticleEffect effect, float time)
    {
        var root = effect.GameObject.Parent ?? effect.GameObject;
        var animator = root.GetComponentInChildren<Animator>();
        if (animator is null || animator.State != "run") return;
        var back = -root.Forward;
        var side = root.Right;
        var basePos = root.Position;
        for (var k = 0; k < DustPuffs; k++)
        {
            var age = (time * 2.4f + k / (float)DustPuffs) % 1f;
            var jitter = (Hash(k + (int)(time * 2.4f + k / (float)DustPuffs) * 31, 9) - 0.5f) * 0.25f;
            var pos = basePos + back * (0.15f + age * 0.55f) + side * jitter + new Vector3(0, 0.05f + age * 0.12f, 0);
            var size = 0.07f + age * 0.16f;
            var alpha = (byte)(150 * (1f - age));
            _p.Glow(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(pos), new Color((byte)236, (byte)228, (byte)206, alpha));
        }
    }
}
