namespace Engine.Audio;

/// <summary>Plays sound clips by name. The desktop backs it with the sound card; headless it is silent.</summary>
public interface IAudioBackend
{
    /// <summary>Starts a clip; returns a voice handle (0 when nothing plays).</summary>
    int Play(string clip, float volume);
    bool IsPlaying(int voice);
    void Stop(int voice);
    float ClipLength(string clip);
}
