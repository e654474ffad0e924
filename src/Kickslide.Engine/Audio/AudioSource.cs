/*
 * Plays clips through the world's audio backend and keeps the handle of the latest voice, so each
 * source holds at most one and a new clip cuts off the previous.
 */
namespace Engine.Audio;

/// <summary>A sound emitter on a scene object: one clip, a volume, play / is playing / stop.</summary>
public sealed class AudioSource : Component
{
    private int _voice;

    public string? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public int PlayCount { get; private set; }
    public string? LastPlayed { get; private set; }

    protected internal override bool WantsUpdate => false;

    public bool IsPlaying => _voice != 0 && World.Audio.IsPlaying(_voice);

    public void Play()
    {
        if (Clip is null) return;
        PlayClip(Clip, Volume);
    }

    public void PlayOneShot(string clip, float volumeScale = 1f) => PlayClip(clip, Volume * volumeScale);

    /// <summary>
    /// Counts and records the request even when the backend returns 0, as SilentAudio does.
    /// </summary>
    public void PlayClip(string clip, float volume)
    {
        Stop();
        PlayCount++;
        LastPlayed = clip;
        _voice = World.Audio.Play(clip, volume);
    }

    /// <summary>
    /// Clearing the handle makes repeated calls harmless.
    /// </summary>
    public void Stop()
    {
        if (_voice != 0) World.Audio.Stop(_voice);
        _voice = 0;
    }
}
