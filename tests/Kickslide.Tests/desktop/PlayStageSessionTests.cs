/*
 * Drives whole play-stage sessions without a window and checks their outcome, banner, sounds,
 * signals and stored preferences. Start builds and loads a session on the fake clock and the fake
 * audio, Run and RunUntilSettled step it frame by frame, and the tests then read the session along
 * with the clips and signals recorded on the way. xUnit makes a new instance for each test, so the
 * directory, clock and recordings are not shared between them.
 */
using Engine;
using Engine.Prefs;
using Game.Signals;
using Kickslide.Desktop.Stage;
using Kickslide.Tests.Ui.Feedback;
using Microsoft.Extensions.Time.Testing;

namespace Kickslide.Tests.Desktop;

/// <summary>The play-stage wiring without a window: frames driven on a fake clock, sound on a fake card.</summary>
public sealed class PlayStageSessionTests : IDisposable
{
    private const float Step = 1f / 60f;
    private readonly string _dir = Directory.CreateTempSubdirectory("kickslide-session-").FullName;
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
    private readonly FakeAudio _audio = new();
    private readonly List<Type> _signals = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The fake audio and the signal recorder go in before Load, so whatever loading plays or fires
    /// is recorded too. A failed load stops the test with the session's own error text.
    /// </summary>
    private PlayStageSession Start(string fixture, params string[] moves)
    {
        var session = new PlayStageSession(new ContentStore(DesktopProcess.Content), DesktopProcess.Fixture(fixture), moves, 1, _dir, new Vec2i(540, 960), _clock);
        session.World.Audio = _audio;
        session.Bus.Fired += s => _signals.Add(s.GetType());
        Assert.True(session.Load(out var error), error);
        return session;
    }

    /// <summary>
    /// The clock and the world advance by the same step, so timers read from either agree; 60
    /// frames are one second of play.
    /// </summary>
    private static void Run(PlayStageSession session, FakeTimeProvider clock, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            session.BeforeFrame(null);
            clock.Advance(TimeSpan.FromSeconds(Step));
            session.World.Frame(Step);
        }
    }

    /// <summary>
    /// Steps one frame at a time to stop on the first settled frame. The limit of 1200 frames is 20
    /// s of game time, after which the test fails instead of hanging.
    /// </summary>
    private void RunUntilSettled(PlayStageSession session, int limit = 1200)
    {
        for (var i = 0; i < limit && !session.Settled; i++) Run(session, _clock, 1);
        Assert.True(session.Settled, "play never settled");
    }

    private IEnumerable<string> Clips => _audio.Started.Select(s => s.Clip);

    [Fact]
    public void A_scripted_swipe_wins_the_stage_and_the_level_completes_with_its_sound_and_dance()
    {
        using var session = Start("stage_10x12.json", "U");
        var camera = session.World.FindWithTag("MainCamera")!.GetComponent<Camera>()!;
        var shake = 0f;
        // This repeats RunUntilSettled's loop because the shake has to be sampled after every
        // frame; the peak is kept, since the offset may be back at zero by the end.
        for (var i = 0; i < 1200 && !session.Settled; i++)
        {
            Run(session, _clock, 1);
            shake = MathF.Max(shake, camera.ShakeOffset.Length());
        }
        Assert.Equal(global::Game.StageOutcome.Won, session.Outcome);
        Assert.Equal(1, session.AcceptedMoves);
        Assert.True(session.Banner is { Won: true, Title: "GOAL!" });
        Assert.Contains("move", Clips);
        Assert.Contains("goal", Clips);
        Assert.Contains("kick", Clips);
        Assert.True(shake > 0, "the kick and the goal shake the camera (the desktop's haptics)");

        Run(session, _clock, 100); // past the stage transition delay
        Assert.Contains(typeof(LevelCompleted), _signals);
        Assert.Contains("win", Clips);
        var player = session.Grid!.GameEntities.First(e => e is Game.Entity.PlayerController);
        var animator = ((Component)player).GameObject.GetComponentInChildren<Animator>();
        Assert.Equal("dance", animator!.State);
    }

    [Fact]
    public void A_red_card_loses_with_the_fail_sound_and_R_starts_the_stage_again()
    {
        using var session = Start("display_6x8.json", "R");

        RunUntilSettled(session);
        Assert.Equal(global::Game.StageOutcome.Lost, session.Outcome);
        Assert.True(session.Banner is { Won: false, Title: "RED CARD!" });
        Run(session, _clock, 2);
        Assert.Contains("charge", Clips);
        Assert.Contains("fail", Clips);

        // Kept from before the restart, to prove that the grid is replaced and the old one
        // destroyed.
        var oldGrid = session.Grid;
        session.Restart();
        Assert.Equal(global::Game.StageOutcome.Playing, session.Outcome);
        Assert.Null(session.Banner);
        Assert.NotSame(oldGrid, session.Grid);
        Assert.True(((Component)oldGrid!).IsDestroyed || ((Component)oldGrid).GameObject.IsDestroyed);
        Run(session, _clock, 3);
        Assert.False(session.Game.IsPaused);
    }

    [Fact]
    public void Sound_switched_off_in_the_stored_preferences_keeps_the_stage_silent()
    {
        // Written to the file under the directory that Start hands to the session, and saved
        // before the session exists, so the setting is there from its first sound.
        var prefs = new FilePreferences(PreferencesLocation.FilePath(_dir));
        prefs.SetInt("IS_SFX_ENABLED", 0);
        prefs.Save();

        using (var session = Start("stage_10x12.json", "U"))
        {
            RunUntilSettled(session);
            Assert.Equal(global::Game.StageOutcome.Won, session.Outcome);
        }

        Assert.Empty(_audio.Started);
        // Read afresh from disk with a default of -1, so a lost key would show as -1 and not pass
        // for the stored 0.
        Assert.Equal(0, new FilePreferences(PreferencesLocation.FilePath(_dir)).GetInt("IS_SFX_ENABLED", -1));
    }
}
