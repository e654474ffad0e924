using System.Diagnostics;
using Engine;
using Engine.Audio;
using Kickslide.Desktop.Audio;
using Microsoft.Extensions.Configuration;

namespace Kickslide.Tests.Desktop;

public class RaylibAudioTests
{
    [Fact]
    public void The_device_opens_for_the_first_sound_clips_overlap_on_their_own_voices_and_a_missing_clip_stays_silent()
    {
        using var log = Log.Capture();
        using var audio = Assert.IsType<RaylibAudio>(RaylibAudio.Open(new ContentStore(DesktopProcess.Content)));
        Assert.False(audio.IsDeviceOpen);
        Assert.InRange(audio.ClipLength("goal"), 1.6f, 1.8f);
        Assert.False(audio.IsDeviceOpen);

        // Until the device is open a started sound counts as playing, so nothing waits for it.
        var first = audio.Play("goal", 0.5f);
        Assert.NotEqual(0, first);
        audio.WaitUntilSettled();
        if (!audio.IsDeviceOpen && log.Messages.Any(m => m.Contains("faster than real time", StringComparison.Ordinal)))
        {
            // A null output found racing was closed at once: sounds are timed on the clock from then on,
            // and what follows is the clock's to check (the mixing pace tests).
            Assert.DoesNotContain(log.Messages, m => m.Contains("No audio device", StringComparison.Ordinal));
            return;
        }
        if (!audio.IsDeviceOpen)
        {
            // No sound card here: found out at the first sound, said once, silence after.
            Assert.Single(log.Messages, m => m.Contains("No audio device"));
            Assert.False(audio.IsPlaying(first));
            Assert.Equal(0, audio.Play("kick", 1f));
            return;
        }

        // A null sound device plays faster than real time, so only what cannot race is checked.
        var second = audio.Play("goal", 0.5f);
        Assert.NotEqual(0, second);
        Assert.NotEqual(first, second);
        audio.Stop(first);
        Assert.False(audio.IsPlaying(first));
        audio.Stop(second);
        Assert.False(audio.IsPlaying(second));

        Assert.Equal(0, audio.Play("no_such_clip", 1f));
        Assert.Equal(0, audio.Play("no_such_clip", 1f));
        Assert.Equal(0, audio.Play("../settings/SfxSettings", 1f));
        Assert.Single(log.Messages, m => m.Contains("no_such_clip"));
        Assert.False(audio.IsPlaying(12345));
    }

    [Fact]
    public void A_stopped_voice_that_was_still_waiting_for_the_device_never_plays()
    {
        using var audio = Assert.IsType<RaylibAudio>(RaylibAudio.Open(new ContentStore(DesktopProcess.Content)));
        var voice = audio.Play("win", 0.5f);
        audio.Stop(voice);
        Assert.False(audio.IsPlaying(voice));
        audio.WaitUntilSettled();
        Assert.False(audio.IsPlaying(voice));
    }

    [Fact]
    public void The_device_closes_once_it_falls_quiet_and_the_next_sound_opens_it_again()
    {
        using var audio = Assert.IsType<RaylibAudio>(RaylibAudio.Open(new ContentStore(DesktopProcess.Content)));
        audio.Play("goal", 0.1f);
        audio.WaitUntilSettled();
        if (!audio.IsDeviceOpen) return; // no sound card: nothing is open to close

        // A real card plays the clip out and then waits the quiet spell; a racing output is closed at once.
        var limit = TimeSpan.FromSeconds(2) + RaylibAudio.QuietSpell + TimeSpan.FromSeconds(3);
        var clock = Stopwatch.StartNew();
        while (audio.IsDeviceOpen && clock.Elapsed < limit) Thread.Sleep(20);
        Assert.False(audio.IsDeviceOpen, "the device stayed open with nothing playing");

        var again = audio.Play("goal", 0.1f);
        Assert.NotEqual(0, again);
        audio.WaitUntilSettled();
        // An output found racing is not opened again: its clips are timed on the clock.
        Assert.NotEqual(audio.OutputRaces, audio.IsDeviceOpen);
        Assert.True(audio.IsPlaying(again));
    }

    [Theory]
    [InlineData("ui_click")]
    [InlineData("move")]
    [InlineData("goal")]
    public void The_mixing_thread_never_outruns_real_time_and_a_clip_lasts_its_length(string clip)
    {
        if (RaylibAudio.MixingCpu is not { } before) return; // the thread's processor time is read on Linux only
        using var audio = Assert.IsType<RaylibAudio>(RaylibAudio.Open(new ContentStore(DesktopProcess.Content)));
        var length = TimeSpan.FromSeconds(audio.ClipLength(clip));

        // Played again and again as swipes play it: a mixing loop that spins on an output that
        // never blocks burns the whole stretch; paced by a card (or closed), it costs next to nothing.
        var clock = Stopwatch.StartNew();
        var stretch = TimeSpan.FromSeconds(2);
        while (clock.Elapsed < stretch)
        {
            audio.Play(clip, 0.05f);
            Thread.Sleep(150);
        }
        audio.WaitUntilSettled();
        var spent = RaylibAudio.MixingCpu!.Value - before;
        Assert.True(spent < clock.Elapsed * 0.1, $"the mixing thread used {spent.TotalMilliseconds:0} ms of processor time in {clock.Elapsed.TotalMilliseconds:0} ms");

        // With a device (a card, or a racing output timed on the clock) a clip plays out its length.
        var voice = audio.Play(clip, 0.05f);
        if (voice == 0) return; // no sound card at all
        var started = Stopwatch.StartNew();
        Thread.Sleep(length / 2);
        var midway = audio.IsPlaying(voice);
        Assert.True(midway || started.Elapsed > length, $"{clip} ({length.TotalMilliseconds:0} ms) ended before half its length");
        Thread.Sleep(length);
        Assert.False(audio.IsPlaying(voice));
    }

    [Fact]
    public void Switched_off_the_backend_is_silent_and_opens_nothing()
    {
        using var log = Log.Capture();
        var audio = RaylibAudio.Open(new ContentStore(DesktopProcess.Content), enabled: false);
        Assert.IsType<SilentAudio>(audio);
        Assert.Equal(0, audio.Play("goal", 1f));
        Assert.Single(log.Messages, m => m.Contains(AudioSettings.EnabledKey));
    }

    [Theory]
    [InlineData(null, true, false)]
    [InlineData("false", false, false)]
    [InlineData("False", false, false)]
    [InlineData("0", false, false)]
    [InlineData("true", true, false)]
    [InlineData("1", true, false)]
    [InlineData("off", true, true)]
    public void The_enabled_setting_reads_true_or_false_and_anything_else_keeps_sound_on(string? value, bool enabled, bool complains)
    {
        using var log = Log.Capture();
        var config = new ConfigurationBuilder()
            .AddInMemoryCollection(value is null ? [] : [new KeyValuePair<string, string?>(AudioSettings.EnabledKey, value)])
            .Build();
        Assert.Equal(enabled, AudioSettings.Enabled(config));
        Assert.Equal(complains, log.Messages.Any(m => m.Contains(AudioSettings.EnabledKey)));
    }

    [DisplayFact]
    public void The_environment_switches_sound_off_for_the_window()
    {
        var dir = Directory.CreateTempSubdirectory("kickslide-audio-").FullName;
        try
        {
            var (code, _, err) = DesktopProcess.RunWith(new Dictionary<string, string> { ["KICKSLIDE_Audio__Enabled"] = "false" },
                "play-stage", DesktopProcess.Fixture("display_6x8.json"), "--moves", "U", "--frames", "90", "--content", DesktopProcess.Content, "--data-dir", dir);
            Assert.True(code == 0, err);
            Assert.Contains("Sound is off", err);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_user_settings_file_can_switch_sound_off_over_the_shipped_settings()
    {
        var dir = Directory.CreateTempSubdirectory("kickslide-audio-").FullName;
        try
        {
            var content = new ContentStore(DesktopProcess.Content);
            var file = Path.Combine(dir, "settings.json");
            Assert.True(AudioSettings.Load(content, file));
            File.WriteAllText(file, """{ "Audio": { "Enabled": false } }""");
            Assert.False(AudioSettings.Load(content, file));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
