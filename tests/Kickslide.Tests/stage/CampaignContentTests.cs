using System.Text.Json;
using Engine;
using Game.Level;
using Game.Settings;
using Game.Signals;
using Game.Templates;

namespace Kickslide.Tests.Stage;

/// <summary>The shipped campaign: its shape, and every stage won with its stored sequence through the real game.</summary>
public class CampaignContentTests
{
    private static readonly ContentStore Content = new(ContentStore.Locate());
    private static readonly GameLevels Levels = GameLevels.Load(Content);

    private static Dictionary<string, string> Solutions() =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(Content.Root, "levels", "Solutions.json")))!;

    /// <summary>
    /// Yields league, level and stage indexes from 0 in playing order. The playthrough compares
    /// them with the game state, so the order matters.
    /// </summary>
    private static IEnumerable<(int League, int Level, int Stage, Level.Stage Record)> Stages() =>
        Levels.Leagues.SelectMany((l, li) => l.Levels.SelectMany((v, vi) => v.Stages.Select((s, si) => (li, vi, si, s))));

    [Fact]
    public void Both_leagues_have_levels_of_three_to_six_stages_that_all_load()
    {
        Assert.Equal(new[] { League.Name.Grass, League.Name.Beach }, Levels.Leagues.Select(l => l.name));
        Assert.All(Levels.Leagues, l =>
        {
            Assert.True(l.Levels.Count >= 15, $"{l.name} has {l.Levels.Count} levels");
            Assert.All(l.Levels, v => Assert.InRange(v.Stages.Count, 3, 6));
            // Free play draws from levels of four stages or more (and falls back to any when all are recent).
            Assert.True(l.Levels.Count(v => v.Stages.Count >= 4) >= 3, $"{l.name} has too few levels of four stages for free play");
            Assert.False(string.IsNullOrEmpty(l.groundTexture));
        });
        var solutions = Solutions();
        foreach (var (_, _, _, s) in Stages())
        {
            Assert.NotNull(GridTemplate.Load(Content, s.StageResource));
            Assert.NotNull(ArenaTemplate.Load(Content, s.Arena));
            Assert.True(solutions.ContainsKey(s.StageResource), $"{s.StageResource} has no stored winning sequence");
            Assert.NotEqual(Vec3.Zero, s.CameraPosition);
        }
        using var context = Kickslide.App.GameBuilder.Headless(Content).BuildApp(new HeadlessDriver().World);
        Assert.True(new GridResourceFactory(Content, context, context.Resolve<GameEntities>()).Validate());
        Assert.True(new ArenaResourceFactory(Content, context).Validate());
    }

    [Fact]
    public void Every_entity_kind_is_used_the_first_level_teaches_the_slide_and_the_second_opens_with_two_balls()
    {
        var grids = Stages().Select(s => GridTemplate.Load(Content, s.Record.StageResource)!).ToList();
        var used = grids.SelectMany(g => g.Entities.Select(e => e.Template)).ToHashSet();
        var catalogue = GameEntities.Load(Content);
        // Adding an entity to the catalogue makes this fail until some stage uses it.
        Assert.All(catalogue.Entities, e => Assert.Contains(e.Template.Name, used));

        var solutions = Solutions();
        var first = Levels.Leagues[0].Levels[0].Stages.Select(s => s.StageResource).ToList();
        // The first set is the permitted superset: the level may leave some of these kinds out but
        // may not bring in others.
        Assert.All(first, name => Assert.Subset(new HashSet<string> { "player", "ball", "goal", "wall", "infield_obstacle" },
            GridTemplate.Load(Content, name)!.Entities.Select(e => e.Template).ToHashSet()));
        Assert.Equal("U", solutions[first[0]]);
        var secondOpener = GridTemplate.Load(Content, Levels.Leagues[0].Levels[1].Stages[0].StageResource)!;
        Assert.Equal(2, secondOpener.Entities.Count(e => e.Template == "ball"));
    }

    private static Dictionary<string, int> Pars() =>
        JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(Path.Combine(Content.Root, "levels", "Pars.json")))!
            .ToDictionary(kv => kv.Key, kv => kv.Value.GetProperty("par").GetInt32());

    /// <summary>
    /// Difficulty climbs through a league, but not by length alone: every level starts easier than
    /// it ends, Grass opens at par 2 to 4 and ends between 6 and 10, Beach starts near 5 and climbs.
    /// </summary>
    [Fact]
    public void Each_level_starts_easier_than_it_ends_and_each_league_climbs_to_its_own_top()
    {
        var pars = Pars();
        foreach (var league in Levels.Leagues)
        {
            foreach (var level in league.Levels)
                Assert.True(pars[level.Stages[0].StageResource] < pars[level.Stages[^1].StageResource],
                    $"{league.name}: {level.Stages[0].StageResource} is not easier than {level.Stages[^1].StageResource}");
            var tops = league.Levels.Select(v => v.Stages.Max(s => pars[s.StageResource])).ToList();
            Assert.True(tops.TakeLast(3).Average() > tops.Take(3).Average(), $"{league.name} does not climb");
        }
        var grass = Levels.Leagues[0].Levels;
        Assert.InRange(grass[1].Stages.Min(s => pars[s.StageResource]), 2, 4);
        Assert.InRange(grass[^1].Stages.Max(s => pars[s.StageResource]), 6, 10);
        var beach = Levels.Leagues[1].Levels;
        Assert.InRange(beach[0].Stages.Min(s => pars[s.StageResource]), 4, 6);
        Assert.InRange(beach[0].Stages.Max(s => pars[s.StageResource]), 4, 7);
        Assert.InRange(beach[^1].Stages.Max(s => pars[s.StageResource]), 12, 14);
        Assert.True(beach[^1].Stages.Min(s => pars[s.StageResource]) > beach[0].Stages.Min(s => pars[s.StageResource]));
    }

    /// <summary>
    /// Mechanics come one at a time: two balls, enemy, then referee, then goalkeeper, then two of them,
    /// each first met in a short stage (par 2 to 4) that the mechanic is needed to win.
    /// </summary>
    [Fact]
    public void Each_new_mechanic_first_appears_in_order_in_a_short_stage()
    {
        var pars = Pars();
        var order = Stages().Select(s => (s.Record.StageResource, Grid: GridTemplate.Load(Content, s.Record.StageResource)!)).ToList();
        int First(Func<GridTemplate, bool> has) => order.FindIndex(o => has(o.Grid));
        var mechanics = new (string Name, Func<GridTemplate, bool> Has)[]
        {
            ("two balls", g => g.Entities.Count(e => e.Template == "ball") >= 2),
            ("enemy", g => g.Entities.Any(e => e.Template == "enemy")),
            ("referee", g => g.Entities.Any(e => e.Template == "red_referee")),
            ("goalkeeper", g => g.Entities.Any(e => e.Template == "goalkeeper")),
            ("two goalkeepers", g => g.Entities.Count(e => e.Template == "goalkeeper") >= 2),
        };
        var firsts = mechanics.Select(m => First(m.Has)).ToList();
        Assert.All(firsts, f => Assert.True(f >= 0));
        Assert.Equal(firsts.Order(), firsts);
        foreach (var (m, f) in mechanics.Zip(firsts))
            Assert.True(pars[order[f].StageResource] is >= 2 and <= 4, $"{m.Name} first appears in {order[f].StageResource}, par {pars[order[f].StageResource]}");
        // Alone: the stage that brings in one of the figures has none of the others.
        var figures = new[] { "enemy", "red_referee", "goalkeeper" };
        foreach (var figure in figures)
        {
            var opener = order[First(g => g.Entities.Any(e => e.Template == figure))];
            Assert.All(figures.Where(x => x != figure), other => Assert.DoesNotContain(opener.Grid.Entities, e => e.Template == other));
        }
    }

    /// <summary>
    /// Plays the campaign from the first stage to free play with the real composition: stages built by
    /// the level service, each won with its stored sequence, each level continued as the victory window does.
    /// </summary>
    [Fact]
    public void Every_stage_is_won_with_its_stored_sequence_from_the_first_stage_to_free_play()
    {
        var solutions = Solutions();
        using var g = new TestGame();
        var state = g.App.GameState;
        foreach (var (league, level, stage, record) in Stages())
        {
            // Counted before the stage is played, so the wait at the end of this pass can tell a
            // newer load from earlier ones.
            var loaded = g.Fired<StageLoaded>().Count();
            g.RunUntil(() => !g.Game.IsPaused, 10, $"stage {record.StageResource} to start");
            Assert.Equal((league, level, stage), (state.CurrentLeague, state.CurrentLevel, state.CurrentStage));

            // Comparing with the count before the moves demands exactly one new win, not one left
            // over from an earlier stage.
            var wins = g.Fired<StageCompleted>().Count();
            g.Play(solutions[record.StageResource]);
            Assert.True(g.Fired<StageCompleted>().Count() == wins + 1,
                $"{record.StageResource} with \"{solutions[record.StageResource]}\" did not win; signals: {string.Join(", ", g.Names.TakeLast(6))}");

            if (stage == Levels.Leagues[league].Levels[level].Stages.Count - 1)
            {
                // The level has to be completed before the next one is requested, so
                // LevelCompleted must be the latest signal.
                g.RunUntil(() => g.Names.Last() == "LevelCompleted", 10, "the level to complete");
                g.Fire(new LoadNextLevel());
            }
            else
            {
                // The count alone could be met by the current stage's own load if that came after
                // the count was taken, so the stage number is checked as well.
                g.RunUntil(() => g.Fired<StageLoaded>().Count() > loaded + 0 && g.Fired<StageLoaded>().Last().StageNumber == stage + 1, 10, "the next stage");
            }
        }
        Assert.Equal(1, state.IsFreePlay);
        // The endless counter starts at 0 and has gone up once per finished level, so it now
        // equals the number of campaign levels.
        Assert.Equal(Levels.TotalLevels, state.CurrentLevelEndless);

        // Free play goes on with levels of four or more stages, never one of the last four: at first
        // the four levels just played, oldest first, then the free-play choices.
        var last = Levels.Leagues[1].Levels.Count - 1;
        // Begins with the league's last level and counts down, so with last = 4 it holds levels 4,
        // 3, 2, 1. Each choice added at the end pushes the front entry, level 4 first, out of the
        // window of four.
        var played = Enumerable.Range(0, 4).Select(i => (1, last - i)).ToList();
        for (var level = 0; level < 3; level++)
        {
            var chosen = (state.CurrentLeague, state.CurrentLevel);
            // Must run before the choice is added, or it would find itself in the list.
            Assert.DoesNotContain(chosen, played.TakeLast(4));
            played.Add(chosen);
            var stages = Levels.Leagues[chosen.Item1].Levels[chosen.Item2].Stages;
            Assert.True(stages.Count >= 4);
            foreach (var record in stages)
            {
                g.RunUntil(() => !g.Game.IsPaused, 10, $"free-play stage {record.StageResource} to start");
                var wins = g.Fired<StageCompleted>().Count();
                g.Play(solutions[record.StageResource]);
                Assert.True(g.Fired<StageCompleted>().Count() == wins + 1, $"free-play {record.StageResource} did not win");
            }
            g.RunUntil(() => g.Names.Last() == "LevelCompleted", 10, "the free-play level to complete");
            g.Fire(new LoadNextLevel());
        }
        // Looks back over the whole run, campaign and free play together.
        Assert.DoesNotContain("GameOver", g.Names);
    }
}
