/*
 * Collects the clip names from the sound settings, the entity templates' kick sounds and the
 * ambience clip, then opens each distinct wave file and checks its header, length and loudness.
 * NamedClips is a lazy iterator, so its own assertions on names and volumes run only while the
 * test enumerates it. The header is read at fixed offsets, which ties the files to the plain
 * 44-byte layout with the samples directly after it.
 */
using Engine;
using Game.Settings;
using Kickslide.Tests.Desktop;

namespace Kickslide.Tests.Ui.Feedback;

/// <summary>The shipped sound effects: every clip the settings and templates name is there and sounds.</summary>
public class SoundContentTests
{
    private static readonly ContentStore Content = new(DesktopProcess.Content);

    private static IEnumerable<string> NamedClips()
    {
        var sfx = Content.Read<SfxSettings>("settings", nameof(SfxSettings));
        Assert.NotNull(sfx);
        var c = sfx!.SfxClips;
        foreach (var clip in new[] { c.Goal, c.Win, c.Fail, c.Charge, c.UiClick, c.Move })
        {
            Assert.False(string.IsNullOrEmpty(clip.audioClip));
            Assert.InRange(clip.volume, 0.05f, 1f);
            yield return clip.audioClip!;
        }
        // Templates without a kick sound are skipped, and a sound shared by several templates is
        // merged later by Distinct.
        foreach (var entity in GameEntities.Load(Content).Entities)
            if (entity.Template.KickSound is { } kick) yield return kick;
        yield return Game.Ambient.AmbienceSound.AmbienceClip;
    }

    [Fact]
    public void Every_named_clip_is_a_16_bit_mono_wave_that_is_audible_and_unclipped()
    {
        var names = NamedClips().Distinct().ToList();
        Assert.Equal(8, names.Count); // the six effects, the kick and the ambience loop
        foreach (var name in names)
        {
            var path = Content.PathOf("sounds", name, ".wav");
            Assert.True(path is not null && File.Exists(path), $"no sound file for \"{name}\"");
            var bytes = File.ReadAllBytes(path!);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
            Assert.Equal(1, BitConverter.ToInt16(bytes, 20)); // PCM
            Assert.Equal(1, BitConverter.ToInt16(bytes, 22)); // mono
            Assert.Equal(44100, BitConverter.ToInt32(bytes, 24));
            Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
            var dataBytes = BitConverter.ToInt32(bytes, 40);
            // The declared data size must fill the rest of the file exactly, so a cut file or an
            // extra chunk after the samples fails.
            Assert.Equal(bytes.Length - 44, dataBytes);

            double sum = 0, peak = 0;
            // Two bytes make one mono sample: 88200 data bytes are 44100 samples, or one second.
            var n = dataBytes / 2;
            for (var i = 0; i < n; i++)
            {
                // Dividing by 32768 scales samples to the range from -1 up to just under 1.
                var s = BitConverter.ToInt16(bytes, 44 + i * 2) / 32768.0;
                sum += s * s;
                peak = Math.Max(peak, Math.Abs(s));
            }
            var seconds = n / 44100.0;
            // Effects are short; the ambience loop is long enough that its repeats are not heard as such.
            Assert.InRange(seconds, 0.04, name == Game.Ambient.AmbienceSound.AmbienceClip ? 6.0 : 3.0);
            // The root mean square measures loudness over the whole clip, so one loud click in a
            // silent file does not pass.
            Assert.True(Math.Sqrt(sum / n) > 0.03, $"\"{name}\" is too quiet to hear");
            Assert.True(peak < 0.98, $"\"{name}\" clips");
        }
    }
}
