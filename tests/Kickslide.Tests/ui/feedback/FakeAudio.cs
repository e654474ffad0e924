/*
 * Hands out voice numbers from 1 upward and keeps the unfinished ones in a set, so playing state
 * changes through calls alone and not with time.
 */
using Engine.Audio;

namespace Kickslide.Tests.Ui.Feedback;

/// <summary>A sound card that plays until told a voice has finished; records every start.</summary>
internal sealed class FakeAudio : IAudioBackend
{
    private readonly HashSet<int> _playing = new();
    private int _next;

    public List<(string Clip, float Volume)> Started { get; } = new();
    public Action<string>? OnStart { get; set; }

    public int Play(string clip, float volume)
    {
        Started.Add((clip, volume));
        // Runs before the voice is registered, so the callback does not yet see it as playing.
        OnStart?.Invoke(clip);
        _playing.Add(++_next);
        return _next;
    }

    public bool IsPlaying(int voice) => _playing.Contains(voice);
    public void Stop(int voice) => _playing.Remove(voice);
    public void FinishAll() => _playing.Clear();
    public float ClipLength(string clip) => 1f;
}
