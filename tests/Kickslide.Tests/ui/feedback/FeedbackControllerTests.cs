/*
 * Checks which sound and which haptic pulse FeedbackController gives for each game moment, and how
 * it shares out a fixed set of audio sources. The fake audio and the recording haptics write into
 * one list, _events, so tests can compare the order of sound and pulse as well as their presence.
 * Settings are changed on the live SettingsController between calls, and the controller must
 * follow them without being rebuilt.
 */
using Engine;
using Engine.Audio;
using Engine.Haptics;
using Game.Feedback;
using Game.Settings;

namespace Kickslide.Tests.Ui.Feedback;

public class FeedbackControllerTests
{
    private readonly FakeAudio _audio = new();
    /// <summary>
    /// Shared by the audio callback and the haptics recorder; separate lists would lose the order
    /// between a sound and its pulse.
    /// </summary>
    private readonly List<string> _events = new();
    private readonly RecordingHaptics _haptics;
    private readonly World _world = new();
    private readonly SettingsController _settings = new(new MemoryPreferences());

    public FeedbackControllerTests()
    {
        _world.Audio = _audio;
        _audio.OnStart = clip => _events.Add("sound " + clip);
        _haptics = new RecordingHaptics(_events);
        _settings.Initialize();
    }

    /// <summary>
    /// The volumes differ between Goal, Fail, UiClick and Move, so a clip played with another
    /// clip's volume is noticed.
    /// </summary>
    private static SfxSettings Sfx() => new()
    {
        SfxClips = new Clips
        {
            Goal = new SfxClip { audioClip = "goal", volume = 0.9f },
            Win = new SfxClip { audioClip = "win" },
            Fail = new SfxClip { audioClip = "fail", volume = 0.7f },
            Charge = new SfxClip { audioClip = "charge" },
            UiClick = new SfxClip { audioClip = "click", volume = 0.5f },
            Move = new SfxClip { audioClip = "move", volume = 0.4f },
        },
    };

    private List<AudioSource> Sources(int n)
    {
        var list = new List<AudioSource>();
        for (var i = 0; i < n; i++) list.Add(_world.CreateObject("Global Sfx Source").AddComponent<AudioSource>());
        return list;
    }

    private FeedbackController Make(int sources = 3) => new(_settings, Sources(sources), Sfx(), _haptics);

    /// <summary>
    /// Each row holds the method name, the clip and the pulse; null means the moment gives none of
    /// that kind.
    /// </summary>
    public static TheoryData<string, string?, HapticType?> Cues => new()
    {
        { "Move", "move", null },
        { "Push", null, HapticType.LightImpact },
        { "Goal", "goal", HapticType.Success },
        { "Catch", null, HapticType.Failure },
        { "Kill", "charge", HapticType.Warning },
        { "Ui", "click", HapticType.Selection },
        { "LevelCompleted", "win", null },
        { "FailWindow", "fail", null },
    };

    /// <summary>
    /// Calls the method by its name from the table, so renaming a member of IFeedbackController
    /// breaks the rows at run time, not at compile time.
    /// </summary>
    private static void Invoke(IFeedbackController f, string op) =>
        typeof(IFeedbackController).GetMethod(op)!.Invoke(f, null);

    [Theory]
    [MemberData(nameof(Cues))]
    public void Each_moment_gives_its_sound_then_its_haptic_gated_by_its_switch(string op, string? clip, HapticType? haptic)
    {
        var feedback = Make();
        foreach (var (sfxOn, hapticOn) in new[] { (true, true), (false, true), (true, false), (false, false) })
        {
            _events.Clear();
            // Frees the sources, as a clip still playing from the previous pass would occupy one.
            _audio.FinishAll();
            _settings.IsSfxEnabled = sfxOn;
            _settings.IsHapticEnabled = hapticOn;

            Invoke(feedback, op);

            var expected = new List<string>();
            // Sound is added before haptic because the comparison is ordered. With sound off,
            // "Goal" must still give "haptic Success", and with both off the list must be empty.
            if (sfxOn && clip is not null) expected.Add("sound " + clip);
            if (hapticOn && haptic is not null) expected.Add("haptic " + haptic);
            Assert.Equal(expected, _events);
        }
        // Covers the pulses of the four passes together: none may ask for the plain vibration
        // fallback.
        Assert.All(_haptics.Fallbacks, allowed => Assert.False(allowed));
    }

    [Fact]
    public void Clips_spread_over_free_sources_in_order_with_their_volume_and_drop_when_all_are_busy()
    {
        var sources = Sources(2);
        var feedback = new FeedbackController(_settings, sources, Sfx(), _haptics);

        feedback.Move();
        feedback.Goal();
        feedback.Ui(); // both busy: dropped, but the selection pulse still comes

        // Two sources take the first two clips in list order; the third clip neither waits nor
        // cuts one off.
        Assert.Equal(new[] { ("move", 0.4f), ("goal", 0.9f) }, _audio.Started);
        Assert.Equal("move", sources[0].LastPlayed);
        Assert.Equal("goal", sources[1].LastPlayed);
        Assert.Equal(0.9f, sources[1].Volume);
        Assert.Contains("haptic Selection", _events);

        feedback.ResetSfx();
        Assert.All(sources, s => Assert.False(s.IsPlaying));
        // After the reset the search begins again at the first source, so the click lands on
        // sources[0].
        feedback.Ui();
        Assert.Equal(("click", 0.5f), _audio.Started[^1]);
        Assert.Equal("click", sources[0].LastPlayed);
    }

    [Fact]
    public void The_effects_volume_scales_each_authored_volume_and_at_zero_takes_no_source()
    {
        var sources = Sources(1);
        var feedback = new FeedbackController(_settings, sources, Sfx(), _haptics);
        _settings.SfxVolume = 0.5f;
        feedback.Goal();
        // The setting multiplies the clip's own volume: 0.9 · 0.5 = 0.45. Halving a float is
        // exact, so the values can be compared without a tolerance.
        Assert.Equal(("goal", 0.45f), _audio.Started[^1]);

        _audio.FinishAll();
        _settings.SfxVolume = 0f;
        feedback.Ui();
        // Still only the goal from before. The source was free, so it is the zero volume that kept
        // the click from starting, while its pulse went out.
        Assert.Single(_audio.Started);
        Assert.Contains("haptic Selection", _events);
    }

    [Fact]
    public void ResetSfx_stops_every_source_even_with_sound_switched_off()
    {
        var sources = Sources(3);
        var feedback = new FeedbackController(_settings, sources, Sfx(), _haptics);
        feedback.Move();
        feedback.Goal();
        // Switched off while two clips are playing: the switch gates new sounds, but must not turn
        // the reset into a no-op.
        _settings.IsSfxEnabled = false;

        feedback.ResetSfx();

        Assert.All(sources, s => Assert.False(s.IsPlaying));
    }

    [Fact]
    public void Without_sources_or_haptics_nothing_fails_and_pulses_still_go_out()
    {
        var noSources = new FeedbackController(_settings, new List<AudioSource>(), Sfx(), _haptics);
        noSources.Goal();
        noSources.ResetSfx();
        Assert.Equal(new[] { "haptic Success" }, _events);

        // The haptics argument is optional; without it the sound plays and no pulse is recorded
        // after it.
        var noHaptics = new FeedbackController(_settings, Sources(1), Sfx());
        noHaptics.Kill();
        Assert.Equal("sound charge", _events[^1]);
    }

    /// <summary>
    /// Notes each pulse in the list it is given and keeps the fallback flag apart, so that flag
    /// does not clutter the ordered events.
    /// </summary>
    private sealed class RecordingHaptics(List<string> events) : IHapticFeedback
    {
        public List<bool> Fallbacks { get; } = new();

        public void Generate(HapticType type, bool allowVibrationFallback)
        {
            events.Add("haptic " + type);
            Fallbacks.Add(allowVibrationFallback);
        }
    }
}
