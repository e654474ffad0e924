/*
 * Checks that the ambience loop follows the player's volume and sound switch, and that its
 * restarts are timed by the clip's length. The first test boots the whole game with a recording
 * audio backend; the second steps a bare world by hand with a backend that only counts starts.
 */
using Engine;
using Engine.Audio;
using Game.Ambient;
using Game.Feedback;
using Kickslide.Tests.Ui.Feedback;

namespace Kickslide.Tests.App.Ambience;

public sealed class AmbienceSoundTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void The_shipped_game_loops_its_ambience_at_the_players_volume_and_the_sound_switch_silences_it()
    {
        using var game = new TestGame();
        var audio = new FakeAudio();
        // Swapped in before the first frames are run, so that the start of the loop is recorded.
        game.World.Audio = audio;
        game.RunUntil(() => game.App.IsInteractive, what: "the first stage");
        game.Driver.RunFrames(2);
        var settings = game.Scene.Resolve<ISettingsController>();
        var ambience = game.World.GetScene("GameScene")!.RootObjects.Select(o => o.GetComponentInChildren<AmbienceSound>()).Single(a => a is not null)!;
        Assert.Contains(audio.Started, s => s.Clip == AmbienceSound.AmbienceClip);
        Assert.Equal(ambience.BaseVolume, ambience.PlayingVolume, 3);

        settings.AmbienceVolume = 0.5f;
        game.Driver.RunFrames(30);
        // A new volume reaches the backend as a fresh start of the clip, so the last start must
        // carry the scaled value.
        Assert.Equal((AmbienceSound.AmbienceClip, ambience.BaseVolume * 0.5f), audio.Started[^1]);

        settings.IsSfxEnabled = false;
        game.Driver.RunFrames(2);
        Assert.Equal(0f, ambience.PlayingVolume);
        var starts = audio.Started.Count;
        game.Driver.RunFrames(120);
        Assert.Equal(starts, audio.Started.Count);
    }

    [Fact]
    public void The_loop_restarts_when_its_length_has_passed_not_whenever_the_card_says_it_stopped()
    {
        // A card that never reports a voice as playing, like an output faster than real time.
        var audio = new RacingAudio();
        var world = new World { Audio = audio };
        var o = world.CreateObject("AirAmbient");
        o.AddComponent<AudioSource>();
        var sound = o.AddComponent<AmbienceSound>();
        var prefs = new MemoryPreferences();
        var settings = new SettingsController(prefs);
        settings.Initialize();
        sound.Constructor(settings);

        for (var i = 0; i < 60 * 5; i++) world.Frame(Frame);
        // 5 s of a 2 s clip: started at 0, 2 and 4 s.
        Assert.Equal(3, audio.Starts);

        // A slider dragged across many frames restarts the loop a few times a second at most.
        for (var i = 0; i < 60; i++)
        {
            settings.AmbienceVolume = 1f - i / 100f;
            world.Frame(Frame);
        }
        // Sixty changes in one second would give 60 starts if each restarted the loop; subtracting
        // the 3 earlier ones leaves those of the drag.
        Assert.InRange(audio.Starts - 3, 1, 5);

        o.SetActive(false);
        var before = audio.Starts;
        // Three seconds outlast the 2 s clip, so a restart that ignored the inactive object would
        // show up.
        for (var i = 0; i < 60 * 3; i++) world.Frame(Frame);
        Assert.Equal(before, audio.Starts);
    }

    private sealed class RacingAudio : IAudioBackend
    {
        public int Starts { get; private set; }
        public int Play(string clip, float volume) => ++Starts;
        /// <summary>
        /// Code that trusted this answer would restart the clip on every frame, about 300 times in
        /// the first five seconds instead of 3.
        /// </summary>
        public bool IsPlaying(int voice) => false;
        public void Stop(int voice) { }
        public float ClipLength(string clip) => 2f;
    }
}
