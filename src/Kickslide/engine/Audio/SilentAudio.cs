namespace Engine.Audio;

/// <summary>No sound device: clips "play" for their nominal length and make no sound.</summary>
public sealed class SilentAudio : IAudioBackend
{
    public int Play(string clip, float volume) => 0;
    public bool IsPlaying(int voice) => false;
    public void Stop(int voice) { }
    public float ClipLength(string clip) => 0f;
}
