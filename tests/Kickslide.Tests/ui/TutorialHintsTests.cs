using System.Text.Json;
using Engine;
using Game.Settings;
using Game.Signals;
using Game.UI;
using Kickslide.App;

namespace Kickslide.Tests.UI;

/// <summary>The tutorial hints as authored: each points the way the stage it shows on is won.</summary>
public class TutorialHintsTests
{
    private static readonly ContentStore Content = new(ContentStore.Locate());

    /// <summary>
    /// The stored winning line of the stage a hint shows on, played through the real turn loop: the
    /// hint of a level's opener must be its first move, the second step of the two-ball opener the
    /// move that follows its first goal.
    /// </summary>
    [Fact]
    public void Every_hint_points_the_way_its_stage_is_won()
    {
        var hints = TutorialHints.Load(Content);
        var solutions = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(Content.Root, "levels", "Solutions.json")))!;
        var levels = GameLevels.Load(Content);
        var cases = new (string Trigger, int Level, bool AfterFirstGoal)[]
        {
            (TutorialController.Stage1Animation, 0, false),
            (TutorialController.Stage2Animation, 1, false),
            (TutorialController.Stage3Animation, 1, true),
        };
        Assert.Equal(cases.Select(c => c.Trigger).Order(), hints.Hints.Keys.Order());
        foreach (var (trigger, level, afterFirstGoal) in cases)
        {
            var stage = levels.Leagues[0].Levels[level].Stages[0].StageResource;
            var line = MoveSequence.Parse(solutions[stage]).Moves;
            var next = afterFirstGoal ? MovesUntilFirstGoal(stage, line) : 0;
            Assert.True(next < line.Count, $"{stage}: \"{solutions[stage]}\" has no move after its first goal for \"{trigger}\"");
            Assert.True(line[next].Letter.ToString() == hints.Hints[trigger].Move,
                $"hint \"{trigger}\" points {hints.Hints[trigger].Move}, but {stage} is won by \"{solutions[stage]}\" (move {next + 1} is {line[next].Letter})");
        }
    }

    private static int MovesUntilFirstGoal(string stage, IReadOnlyList<Move> line)
    {
        using var player = StagePlayer.Create(Content);
        var goals = 0;
        player.Bus.Fired += s => goals += s is GoalReached ? 1 : 0;
        player.Load(player.Read(stage).Board!);
        for (var i = 0; i < line.Count; i++)
        {
            player.Perform(line[i]);
            if (goals > 0) return i + 1;
        }
        return line.Count;
    }

    [Fact]
    public void The_hint_on_show_draws_the_authored_move_on_screen()
    {
        using var h = UiHarness.Create(league: 0, level: 1, stage: 0);
        h.Frames(2);
        var hint = h.Find("Tutorial").GetComponent<TutorialHint>()!;
        Assert.Equal("stage 2", hint.ShownHint);
        Assert.Equal(new Vec2(1, 0), hint.ShownDirection); // right across the screen, as "R"
        Assert.Equal(0f, h.Find("Arrow").GetComponent<Engine.UI.RectTransform>()!.Rotation, 3);
    }

    [Fact]
    public void A_hint_with_a_move_that_is_not_one_of_the_four_is_left_out_and_the_rest_are_kept()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kickslide-hints-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "settings"));
        try
        {
            File.WriteAllText(Path.Combine(dir, "settings", "TutorialHints.json"),
                "{\"Hints\":{\"stage 1\":{\"Move\":\"R\",\"Caption\":\"Right\"},\"stage 2\":{\"Move\":\"up\",\"Caption\":\"?\"}}}");
            var hints = TutorialHints.Load(new ContentStore(dir));
            Assert.Equal(new[] { "stage 1" }, hints.Hints.Keys);
            Assert.Equal(new Vec2(1, 0), TutorialHints.ScreenDirection(hints.Hints["stage 1"].Move));
            // No asset at all: the built-in hints, which match the shipped stages.
            Assert.Equal(3, TutorialHints.Load(new ContentStore(dir), "Missing").Hints.Count);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
