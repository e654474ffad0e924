namespace Engine.Audio;

/// <summary>No sound device: playing a clip does nothing and no clip is ever reported as playing.</summary>
public sealed class SilentAudio : IAudioBackend
{
    public int Play(string clip, float volume) => 0;
    public bool IsPlaying(int voice) => false;
    public void Stop(int voice) { }
    public float ClipLength(string clip) => 0f;
}
