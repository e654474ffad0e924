using Engine.Audio;
using Game.Settings;

namespace Game.Feedback;

public static class Extension
{
    /// <summary>
    /// Plays <paramref name="clip"/> once on the first source that is not busy; with every source
    /// busy the sound is dropped rather than cutting off one that is playing. <paramref name="gain"/>
    /// is the player's volume for the group, applied over the clip's authored one.
    /// </summary>
    public static void PlayOnce(this IReadOnlyList<AudioSource> audioSources, SfxClip clip, float gain = 1f)
    {
        for (var i = 0; i < audioSources.Count; i++)
        {
            var source = audioSources[i];
            if (source.IsPlaying) continue;
            source.Volume = clip.volume * gain;
            if (clip.audioClip is not null) source.PlayOneShot(clip.audioClip);
            return;
        }
    }
}
