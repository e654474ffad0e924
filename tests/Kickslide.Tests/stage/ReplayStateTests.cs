using Engine;
using Game.Progress;
using static Game.Progress.ProgressKeys;

namespace Kickslide.Tests.Stage;

/// <summary>Levels and stages played again from the league map: the progress keys never move.</summary>
public class ReplayStateTests
{
    private static readonly string[] Keys = { CURRENT_LEAGUE, CURRENT_LEVEL, CURRENT_STAGE, CURRENT_LEVEL_ENDLESS, IS_FREE_PLAY, CURRENT_LEVEL_FREE_PLAY };

    // Leagues of 3 and 2 levels; the campaign stands at league 1, level 0, stage 2 (level 3 of all).
    private static (GameState State, MemoryPreferences Prefs) AtSecondLeague()
    {
        var levels = Catalogue.Of(new[] { 4, 2, 4 }, new[] { 5, 4 });
        var prefs = new MemoryPreferences();
        prefs.SetInt(CURRENT_LEAGUE, 1);
        prefs.SetInt(CURRENT_LEVEL, 0);
        prefs.SetInt(CURRENT_STAGE, 2);
        prefs.SetInt(CURRENT_LEVEL_ENDLESS, 3);
        var state = new GameState(levels, new FreePlayState(levels, prefs, new SeededRandom(1)), prefs);
        state.Initialize();
        return (state, prefs);
    }

    private static int[] Stored(MemoryPreferences prefs) => Keys.Select(k => prefs.GetInt(k, -9)).ToArray();

    [Fact]
    public void A_level_replayed_to_its_end_answers_for_that_level_then_hands_back_the_campaign_untouched()
    {
        var (s, prefs) = AtSecondLeague();
        var before = Stored(prefs);

        Assert.True(s.ReplayLevel(0, 2));
        s.ResetStage();
        var seen = new List<(int, int, int, int, int)>();
        while (true)
        {
            s.NextStage();
            seen.Add((s.CurrentLeague, s.CurrentLevel, s.CurrentStage, s.StagesCount, s.CurrentLevelEndless));
            if (!s.HasNextStage) break;
        }
        Assert.Equal(Enumerable.Range(0, 4).Select(i => (0, 2, i, 4, 2)), seen);
        Assert.Equal(before, Stored(prefs));
        Assert.Equal((1, 0), s.CampaignPosition);

        s.NextLevel(); // continue after the replayed level: back where the campaign stood, not a level further
        Assert.False(s.IsReplaying);
        Assert.Equal((1, 0, 3), (s.CurrentLeague, s.CurrentLevel, s.CurrentLevelEndless));
        Assert.Equal(before, Stored(prefs));
        // The campaign's level is built again at the stage it was at, not from its first.
        s.ResetStage();
        s.NextStage();
        Assert.Equal(2, s.CurrentStage);
        // Only once: a later restart of the level starts it from the first stage.
        s.ResetStage();
        Assert.Equal(-1, s.CurrentStage);
    }

    [Fact]
    public void A_stage_replayed_on_its_own_is_the_whole_level_and_a_restart_comes_back_to_it()
    {
        var (s, prefs) = AtSecondLeague();
        Assert.True(s.ReplayStage(0, 0, 3));
        for (var attempt = 0; attempt < 2; attempt++)
        {
            s.ResetStage(); // a level restart after a loss starts the replay over
            s.NextStage();
            Assert.Equal((0, 0, 3, false), (s.CurrentLeague, s.CurrentLevel, s.CurrentStage, s.HasNextStage));
        }
        Assert.Equal(2, prefs.GetInt(CURRENT_STAGE));
    }

    [Theory]
    [InlineData(1, 1)]   // the level after the campaign's
    [InlineData(0, 3)]   // beyond the league
    [InlineData(2, 0)]   // no such league
    [InlineData(0, -1)]
    public void A_level_not_reached_is_refused_with_a_log_line(int league, int level)
    {
        var (s, prefs) = AtSecondLeague();
        using var log = Log.Capture();
        Assert.False(s.ReplayLevel(league, level));
        Assert.False(s.IsReplaying);
        Assert.True(log.Contains("Cannot replay"));
        Assert.Equal((1, 0, 2), (s.CurrentLeague, s.CurrentLevel, s.CurrentStage));
        Assert.True(s.CanReplay(1, 0), "the campaign's own level is reached");
    }

    [Fact]
    public void A_jump_to_a_level_ends_a_replay()
    {
        var (s, _) = AtSecondLeague();
        s.ReplayStage(0, 1, 1);
        s.SetNewLevelAndStage(4, 0);
        Assert.False(s.IsReplaying);
        Assert.Equal((1, 1, 0), (s.CurrentLeague, s.CurrentLevel, s.CurrentStage));
    }
}
