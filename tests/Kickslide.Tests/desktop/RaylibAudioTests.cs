/*
 * Plays real clips through the sound device and checks the voice numbers handed back: 0 means
 * nothing was played, and two plays of one clip get different numbers. On a machine with no device
 * the test checks the silent fallback and ends early.
 */
using Engine;
using Kickslide.Desktop.Audio;

namespace Kickslide.Tests.Desktop;

public class RaylibAudioTests
{
    [Fact]
    public void Clips_overlap_on_their_own_voices_and_a_missing_clip_stays_silent_with_a_log_line()
    {
        using var log = Log.Capture();
        var backend = RaylibAudio.Open(new ContentStore(DesktopProcess.Content));
        if (backend is not RaylibAudio audio)
        {
            // No sound card here: the fallback is silence, announced once.
            Assert.Single(log.Messages, m => m.Contains("No audio device"));
            Assert.Equal(0, backend.Play("kick", 1f));
            return;
        }
        using (audio)
        {
            Assert.InRange(audio.ClipLength("goal"), 1.6f, 1.8f);

            // A null sound device plays faster than real time, so only what cannot race is checked.
            var first = audio.Play("goal", 0.5f);
            var second = audio.Play("goal", 0.5f);
            Assert.NotEqual(0, first);
            Assert.NotEqual(0, second);
            Assert.NotEqual(first, second);

            // Stopping ends a voice at once, so the check holds whether or not the clip has
            // already run out.
            audio.Stop(first);
            Assert.False(audio.IsPlaying(first));
            audio.Stop(second);
            Assert.False(audio.IsPlaying(second));

            Assert.Equal(0, audio.Play("no_such_clip", 1f));
            Assert.Equal(0, audio.Play("../settings/SfxSettings", 1f));
            // The log is captured before the backend opens, and one line must name the missing
            // clip.
            Assert.Single(log.Messages, m => m.Contains("no_such_clip"));
            Assert.False(audio.IsPlaying(12345));
        }
    }
}
