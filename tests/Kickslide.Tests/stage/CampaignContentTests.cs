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

    private static IEnumerable<(int League, int Level, int Stage, Level.Stage Record)> Stages() =>
        Levels.Leagues.SelectMany((l, li) => l.Levels.SelectMany((v, vi) => v.Stages.Select((s, si) => (li, vi, si, s))));

    [Fact]
    public void Both_leagues_have_at_least_five_levels_of_four_to_six_stages_that_all_load()
    {
        Assert.Equal(new[] { League.Name.Grass, League.Name.Beach }, Levels.Leagues.Select(l => l.name));
        Assert.All(Levels.Leagues, l =>
        {
            Assert.True(l.Levels.Count >= 5, $"{l.name} has {l.Levels.Count} levels");
            Assert.All(l.Levels, v => Assert.InRange(v.Stages.Count, 4, 6));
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
        var context = Engine.Container.GameContext.CreateRoot(new HeadlessDriver().World);
        Assert.True(new GridResourceFactory(Content, context, GameEntities.Load(Content)).Validate());
        Assert.True(new ArenaResourceFactory(Content, context).Validate());
    }

    [Fact]
    public void Every_entity_kind_is_used_the_first_level_teaches_the_slide_and_the_second_opens_with_two_balls()
    {
        var grids = Stages().Select(s => GridTemplate.Load(Content, s.Record.StageResource)!).ToList();
        var used = grids.SelectMany(g => g.Entities.Select(e => e.Template)).ToHashSet();
        var catalogue = GameEntities.Load(Content);
        Assert.All(catalogue.Entities, e => Assert.Contains(e.Template.Name, used));

        var solutions = Solutions();
        var first = Levels.Leagues[0].Levels[0].Stages.Select(s => s.StageResource).ToList();
        Assert.All(first, name => Assert.Subset(new HashSet<string> { "player", "ball", "goal", "wall", "infield_obstacle" },
            GridTemplate.Load(Content, name)!.Entities.Select(e => e.Template).ToHashSet()));
        Assert.Equal("U", solutions[first[0]]);
        var secondOpener = GridTemplate.Load(Content, Levels.Leagues[0].Levels[1].Stages[0].StageResource)!;
        Assert.Equal(2, secondOpener.Entities.Count(e => e.Template == "ball"));
    }

    /// <summary>
    /// Stored lines are the shortest a search found that win whatever the goalkeepers' phase, not
    /// proven minima, so neighbouring levels may differ by a fraction of a move either way; a level
    /// clearly easier than the one before it is what this catches.
    /// </summary>
    [Fact]
    public void Levels_get_harder_through_each_league()
    {
        const double slack = 0.5;
        var solutions = Solutions();
        foreach (var league in Levels.Leagues)
        {
            var lengths = league.Levels.Select(v => v.Stages.Average(s => Kickslide.App.MoveSequence.Parse(solutions[s.StageResource]).Moves.Count(m => m.Kind == Kickslide.App.MoveKind.Swipe))).ToList();
            for (var i = 1; i < lengths.Count; i++)
                Assert.True(lengths[i] >= lengths[i - 1] - slack, $"{league.name} level {i} averages {lengths[i]:0.00} moves, level {i - 1} {lengths[i - 1]:0.00}");
            Assert.True(lengths[^1] > lengths[0], $"{league.name}: the last level averages {lengths[^1]:0.00} moves, the first {lengths[0]:0.00}");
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
            var loaded = g.Fired<StageLoaded>().Count();
            g.RunUntil(() => !g.Game.IsPaused, 10, $"stage {record.StageResource} to start");
            Assert.Equal((league, level, stage), (state.CurrentLeague, state.CurrentLevel, state.CurrentStage));

            var wins = g.Fired<StageCompleted>().Count();
            g.Play(solutions[record.StageResource]);
            Assert.True(g.Fired<StageCompleted>().Count() == wins + 1,
                $"{record.StageResource} with \"{solutions[record.StageResource]}\" did not win; signals: {string.Join(", ", g.Names.TakeLast(6))}");

            if (stage == Levels.Leagues[league].Levels[level].Stages.Count - 1)
            {
                g.RunUntil(() => g.Names.Last() == "LevelCompleted", 10, "the level to complete");
                g.Fire(new LoadNextLevel());
            }
            else
            {
                g.RunUntil(() => g.Fired<StageLoaded>().Count() > loaded + 0 && g.Fired<StageLoaded>().Last().StageNumber == stage + 1, 10, "the next stage");
            }
        }
        Assert.Equal(1, state.IsFreePlay);
        Assert.Equal(Levels.TotalLevels, state.CurrentLevelEndless);

        // Free play goes on with levels of four or more stages, never one of the last four: at first
        // the four levels just played, oldest first, then the free-play choices.
        var last = Levels.Leagues[1].Levels.Count - 1;
        var played = Enumerable.Range(0, 4).Select(i => (1, last - i)).ToList();
        for (var level = 0; level < 3; level++)
        {
            var chosen = (state.CurrentLeague, state.CurrentLevel);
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
        Assert.DoesNotContain("GameOver", g.Names);
    }
}
