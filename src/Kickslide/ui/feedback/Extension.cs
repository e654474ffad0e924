using Engine.Audio;
using Game.Settings;

namespace Game.Feedback;

public static class Extension
{
    /// <summary>
    /// Plays <paramref name="clip"/> once on the first source that is not busy; with every source
    /// busy the sound is dropped rather than cutting off one that is playing.
    /// </summary>
    public static void PlayOnce(this IReadOnlyList<AudioSource> audioSources, SfxClip clip)
    {
        for (var i = 0; i < audioSources.Count; i++)
        {
            var source = audioSources[i];
            if (source.IsPlaying) continue;
            source.Volume = clip.volume;
            if (clip.audioClip is not null) source.PlayOneShot(clip.audioClip);
            return;
        }
    }
}
