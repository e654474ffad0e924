/*
 * Runs the clock of an effect: Play restarts it from zero, Update advances it by the frame time,
 * and a run that does not loop ends itself at Duration.
 */
namespace Engine;

/// <summary>A burst or stream of particles; the platform renderer draws it while it plays.</summary>
public sealed class ParticleEffect : Component
{
    public string Kind { get; set; } = "sparkle";
    public bool IsPlaying { get; private set; }
    public float Elapsed { get; private set; }
    public float Duration { get; set; } = 1.5f;
    public bool Looping { get; set; }
    public int PlayCount { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        Elapsed = 0;
        PlayCount++;
    }

    public void Stop() => IsPlaying = false;

    protected internal override void Update()
    {
        if (!IsPlaying) return;
        Elapsed += Time.DeltaTime;
        // A looping run lets Elapsed grow past Duration without wrapping.
        if (!Looping && Elapsed >= Duration) IsPlaying = false;
    }
}
