/*
 * Tests where the player stands in the campaign and in free play, and how that position is stored
 * and restored. Each test builds a Rig, which wires GameState and FreePlayState to the same
 * in-memory preferences and a seeded random source, over a small catalogue made of stage counts.
 * Tests then move by NextLevel, NextStage or SetNewLevelAndStage and read the position back from
 * the state, the preferences or the list of excluded levels. Leagues, levels and stages count from
 * 0, and stage -1 means that none has begun.
 */
using Engine;
using Game.Progress;
using Game.Settings;
using static Game.Progress.ProgressKeys;

namespace Kickslide.Tests.Stage;

public class GameStateTests
{
    private sealed class Rig
    {
        public readonly MemoryPreferences Prefs = new();
        public readonly GameLevels Levels;
        public readonly FreePlayState FreePlay;
        public readonly GameState State;

        public Rig(GameLevels levels, int seed = 7, Action<MemoryPreferences>? stored = null)
        {
            Levels = levels;
            // Stored values must be in place before the states are built and Initialize is called,
            // so that the rig starts like a game with saved progress.
            stored?.Invoke(Prefs);
            FreePlay = new FreePlayState(levels, Prefs, new SeededRandom(seed));
            State = new GameState(levels, FreePlay, Prefs);
            State.Initialize();
        }
    }

    // Leagues of 3 and 2 levels; every level has 4 stages except the second of each league.
    private static GameLevels ThreeAndTwo() => Catalogue.Of(new[] { 4, 2, 4 }, new[] { 5, 4 });

    /// <summary>
    /// The -1 lets the same NextStage call lead into the first stage and into later ones: -1 + 1 =
    /// 0.
    /// </summary>
    [Fact]
    public void First_start_is_before_the_first_stage_of_the_first_level()
    {
        var s = new Rig(ThreeAndTwo()).State;
        Assert.Equal((0, 0, -1, 0, 0), (s.CurrentLeague, s.CurrentLevel, s.CurrentStage, s.CurrentLevelEndless, s.IsFreePlay));
        s.NextStage();
        Assert.Equal(0, s.CurrentStage);
        Assert.True(s.HasNextStage);
    }

    [Fact]
    public void The_last_level_of_a_league_moves_on_to_the_next_league()
    {
        // Only the level is stored, so the endless counter begins at 0 and reads 1 after the move.
        // It counts steps and is not worked out from the position.
        var rig = new Rig(ThreeAndTwo(), stored: p => p.SetInt(CURRENT_LEVEL, 2));
        var s = rig.State;
        Assert.False(s.HasNextLevel); // only the current league counts
        s.NextLevel();
        Assert.Equal((1, 0, 1), (s.CurrentLeague, s.CurrentLevel, s.CurrentLevelEndless));
        Assert.Equal(1, rig.Prefs.GetInt(CURRENT_LEAGUE));
        Assert.True(rig.Prefs.SaveCount > 0, "a new level is saved at once");
    }

    /// <summary>
    /// Seven levels exist in all, and play stands on the last, (1, 5). With the four latest shut
    /// out, (0, 0), (1, 0) and (1, 1) remain to choose from, and twenty seeds vary the draw.
    /// </summary>
    [Fact]
    public void Finishing_the_campaign_starts_free_play_away_from_the_levels_just_played()
    {
        var levels = Catalogue.Of(new[] { 4 }, new[] { 4, 4, 4, 4, 4, 4 });
        for (var seed = 0; seed < 20; seed++)
        {
            var rig = new Rig(levels, seed, p =>
            {
                p.SetInt(CURRENT_LEAGUE, 1);
                p.SetInt(CURRENT_LEVEL, 5);
                p.SetInt(CURRENT_LEVEL_ENDLESS, 6);
            });
            rig.State.NextLevel();

            Assert.Equal(1, rig.State.IsFreePlay);
            Assert.Equal(7, rig.State.CurrentLevelEndless);
            // The four levels just played are excluded; the fresh choice is the newest entry, oldest dropped.
            Assert.Equal(new[] { (1, 4), (1, 3), (1, 2) }, rig.FreePlay.ExcludedLevels.Take(3));
            var chosen = (rig.State.CurrentLeague, rig.State.CurrentLevel);
            Assert.Equal(chosen, rig.FreePlay.ExcludedLevels[^1]);
            Assert.DoesNotContain(chosen, new[] { (1, 5), (1, 4), (1, 3), (1, 2) });
            Assert.True(rig.State.StagesCount >= 4);
        }
    }

    [Fact]
    public void Free_play_never_picks_a_level_of_fewer_than_four_stages_nor_a_recent_one()
    {
        // Each league has five levels of four or more stages, so the recent ones cannot use up a
        // league. The short levels lie between them to catch a draw that ignores the stage count.
        var levels = Catalogue.Of(new[] { 4, 3, 5, 4, 2, 6, 4 }, new[] { 4, 1, 4, 4, 4, 5 });
        var rig = new Rig(levels, stored: p => p.SetInt(IS_FREE_PLAY, 1));
        var history = new List<(int, int)>();
        for (var i = 0; i < 200; i++)
        {
            rig.State.NextLevel();
            var chosen = (rig.State.CurrentLeague, rig.State.CurrentLevel);
            Assert.True(rig.State.StagesCount > 3, $"{chosen} has {rig.State.StagesCount} stages");
            Assert.DoesNotContain(chosen, history.TakeLast(FreePlayState.MAX_EXLUSION));
            Assert.True(rig.FreePlay.ExcludedLevels.Count <= FreePlayState.MAX_EXLUSION);
            // Append returns a new sequence and leaves history alone. The free-play flag was
            // stored without any exclusions, so the list starts empty and grows by one per choice
            // up to its limit.
            Assert.Equal(history.Append(chosen).TakeLast(FreePlayState.MAX_EXLUSION), rig.FreePlay.ExcludedLevels);
            history.Add(chosen);
        }
        // The random league is what "current_league" holds now: the campaign's league is not kept.
        Assert.Equal(rig.State.CurrentLeague, rig.Prefs.GetInt(CURRENT_LEAGUE));
        // Starts at 0 and goes up by one for each of the 200 moves.
        Assert.Equal(201 - 1, rig.State.CurrentLevelEndless);
    }

    /// <summary>
    /// Only (0, 0) is long enough here, so a search that insisted on a long and fresh level would
    /// never end. The choice may break those rules but must stay within the two levels of a league
    /// and be logged; which message appears depends on the league drawn.
    /// </summary>
    [Fact]
    public void Free_play_with_too_few_long_levels_still_finishes_its_choice()
    {
        // One league whose only long level is always excluded after the first pick; one with none at all.
        var levels = Catalogue.Of(new[] { 4, 2 }, new[] { 1, 2 });
        using var log = Log.Capture();
        var rig = new Rig(levels, stored: p => p.SetInt(IS_FREE_PLAY, 1));
        for (var i = 0; i < 10; i++) rig.State.NextLevel();
        Assert.InRange(rig.State.CurrentLevel, 0, 1);
        Assert.True(log.Contains("has no level of four or more stages") || log.Contains("played recently"));
    }

    /// <summary>
    /// The list runs from the given level downwards in the current league: 5 gives 5, 4, 3, 2,
    /// while 2 ends at 0 after three entries. The league has just two levels, so the filling is
    /// plain counting and does not consult the catalogue.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 2, 1, 0 })]
    [InlineData(0, new[] { 0 })]
    [InlineData(5, new[] { 5, 4, 3, 2 })]
    public void Filling_the_exclusions_goes_back_at_most_three_levels_and_never_below_zero(int level, int[] expected)
    {
        var rig = new Rig(ThreeAndTwo(), stored: p => p.SetInt(CURRENT_LEAGUE, 1));
        rig.FreePlay.FillExcludedLevels(level);
        Assert.Equal(expected.Select(l => (1, l)), rig.FreePlay.ExcludedLevels);
    }

    /// <summary>
    /// The jump takes a level number that runs on across leagues. League 0 holds numbers 0 to 2, so
    /// 3 becomes (1, 0) and 4 becomes (1, 1), while the endless counter keeps the number itself.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(2, 0, 2, 2)]
    [InlineData(3, 1, 0, 3)]
    [InlineData(4, 1, 1, 4)]
    public void A_jump_inside_the_campaign_sets_league_level_stage_and_count(int level, int league, int levelInLeague, int endless)
    {
        var rig = new Rig(ThreeAndTwo());
        rig.State.SetNewLevelAndStage(level, 1);
        var s = rig.State;
        Assert.Equal((league, levelInLeague, 1, endless, 0), (s.CurrentLeague, s.CurrentLevel, s.CurrentStage, s.CurrentLevelEndless, s.IsFreePlay));
    }

    [Fact]
    public void A_jump_beyond_the_campaign_switches_to_free_play()
    {
        var rig = new Rig(ThreeAndTwo());
        // The catalogue has five levels, numbered 0 to 4, so 7 lies past the end and a level is
        // drawn instead.
        rig.State.SetNewLevelAndStage(7, 0);
        Assert.Equal(1, rig.State.IsFreePlay);
        Assert.Equal(7, rig.State.CurrentLevelEndless);
        Assert.Equal(0, rig.State.CurrentStage);
        Assert.True(rig.State.StagesCount >= 4);
    }

    [Fact]
    public void A_jump_while_in_free_play_moves_the_free_play_level()
    {
        var rig = new Rig(ThreeAndTwo(), stored: p => p.SetInt(IS_FREE_PLAY, 1));
        rig.State.NextLevel();
        // Number 3 still names a campaign level, so the jump goes to exactly (1, 0) but leaves
        // free play on. The level also joins the exclusions as the newest entry, just as a drawn
        // one would.
        rig.State.SetNewLevelAndStage(3, 1);
        var s = rig.State;
        Assert.Equal((1, 0, 1, 3, 1), (s.CurrentLeague, s.CurrentLevel, s.CurrentStage, s.CurrentLevelEndless, s.IsFreePlay));
        Assert.Equal((1, 0), rig.FreePlay.ExcludedLevels[^1]);

        // Past the end of the campaign there is no fixed level to go to, so only the stage, the
        // counter and the minimum length are known.
        rig.State.SetNewLevelAndStage(9, 0);
        Assert.Equal((0, 9, 1), (s.CurrentStage, s.CurrentLevelEndless, s.IsFreePlay));
        Assert.True(s.StagesCount >= 4);
    }

    [Fact]
    public void Progress_survives_a_restart_in_both_modes()
    {
        var levels = ThreeAndTwo();
        var rig = new Rig(levels);
        rig.State.NextLevel();
        rig.State.NextLevel();
        rig.State.NextStage();
        // A second state on the same preferences acts as the restart; nothing else carries over
        // from the first.
        var again = new GameState(levels, new FreePlayState(levels, rig.Prefs, new SeededRandom(1)), rig.Prefs);
        again.Initialize();
        // The stage is one NextStage call on from -1.
        Assert.Equal((0, 2, -1 + 1, 2), (again.CurrentLeague, again.CurrentLevel, again.CurrentStage, again.CurrentLevelEndless));

        rig.State.SetNewLevelAndStage(9, 0);
        var (league, level) = (rig.State.CurrentLeague, rig.State.CurrentLevel);
        // The seed differs from the rig's, so the level has to come from the preferences and not
        // from a repeated draw.
        var third = new GameState(levels, new FreePlayState(levels, rig.Prefs, new SeededRandom(1)), rig.Prefs);
        third.Initialize();
        Assert.Equal((league, level, 1), (third.CurrentLeague, third.CurrentLevel, third.IsFreePlay));
    }

    [Theory]
    // stored league, level, stage → where play continues
    [InlineData(0, 7, 0, 0, 2)]   // level beyond the league: its last level
    [InlineData(5, 1, 0, 1, 1)]   // league beyond the catalogue: the last level of the last league
    [InlineData(-1, 3, 0, 0, 0)]  // negative league: the very first level
    [InlineData(1, -2, 0, 1, 0)]  // negative level: the league's first level
    [InlineData(0, 1, 9, 0, 1)]   // only the stage is stale: same level, from its first stage
    public void A_stored_position_the_catalogue_lacks_falls_back_to_the_nearest_level(int league, int level, int stage, int expectLeague, int expectLevel)
    {
        using var log = Log.Capture();
        var rig = new Rig(ThreeAndTwo(), stored: p =>
        {
            p.SetInt(CURRENT_LEAGUE, league);
            p.SetInt(CURRENT_LEVEL, level);
            p.SetInt(CURRENT_STAGE, stage);
        });
        // The stage is -1 in each case, even where the stored stage was 0: a fallback begins the
        // level anew.
        Assert.Equal((expectLeague, expectLevel, -1), (rig.State.CurrentLeague, rig.State.CurrentLevel, rig.State.CurrentStage));
        Assert.True(rig.State.StagesCount > 0);
        // The log is captured before the rig is built because the warning comes while the stored
        // position is being restored.
        Assert.Contains(log.Lines, l => l.Level == Microsoft.Extensions.Logging.LogLevel.Warning);
    }

    [Fact]
    public void A_stale_free_play_level_falls_back_too()
    {
        using var log = Log.Capture();
        var rig = new Rig(ThreeAndTwo(), stored: p =>
        {
            p.SetInt(IS_FREE_PLAY, 1);
            p.SetInt(CURRENT_LEAGUE, 1);
            // Free play keeps its level under a key of its own but shares the league key with the
            // campaign. League 1 ends at level 1, so 12 falls back to that.
            p.SetInt(CURRENT_LEVEL_FREE_PLAY, 12);
        });
        Assert.Equal((1, 1), (rig.State.CurrentLeague, rig.State.CurrentLevel));
        Assert.True(log.Contains("not in the level catalogue"));
    }
}
