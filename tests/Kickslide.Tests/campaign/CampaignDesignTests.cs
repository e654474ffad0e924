using Engine;
using Game.Boards;
using Kickslide.Campaign;
using Kickslide.Editor;
using Kickslide.Solver;

namespace Kickslide.Tests.Campaign;

/// <summary>The depth measures and the design rules, on small drawn boards and small made-up campaigns.</summary>
public sealed class CampaignDesignTests : IDisposable
{
    private static readonly ContentStore Content = new(ContentStore.Locate());
    private readonly BoardLab _lab = new(Content);

    public void Dispose() => _lab.Dispose();

    private BoardModel Model(EditorBoard board) => _lab.Model(board, out var error) ?? throw new InvalidOperationException(error);

    [Theory]
    // Straight up through the mouth.
    [InlineData("U", true, "..G..", ".....", "..B..", ".....", "..P..")]
    // Along the goal line: the ball slides sideways along the top row into the goal.
    [InlineData("L", false, "G..B.P", "......", "......", "......")]
    public void The_scoring_move_is_told_into_the_mouth_or_along_the_goal_line(string line, bool mouth, params string[] rows)
    {
        var board = BoardText.Parse(rows);
        var steps = LineStep.ParseLine(line);
        Assert.Equal(LineOutcome.Won, StageSolver.Play(Model(board), steps));
        Assert.Equal(mouth, StageDesign.ScoresIntoMouth(Model(board), board, steps));
    }

    [Theory]
    [InlineData("U L U R", "D L D R")]
    [InlineData("D R D L", "D L D R")]
    // A run of waits is one W, whatever it adds up to.
    [InlineData("W0.5 W0.25 U U", "W D D")]
    [InlineData("R W U", "L W D")]
    public void A_line_shape_folds_mirrors_and_runs_of_waits(string line, string shape) =>
        Assert.Equal(shape, StageDesign.ShapeOf(LineStep.ParseLine(line)));

    [Fact]
    public void Depth_is_read_off_the_graph_of_resting_positions()
    {
        var board = BoardText.Parse(
            "..G..",
            ".....",
            "..B..",
            ".....",
            "..P..");
        var model = Model(board);
        var graph = new DepthGraph(model, 10_000);
        Assert.True(graph.Complete);
        // The graph's distance to a win from the start is the solver's par.
        Assert.Equal(StageSolver.Solve(model, new SolveOptions { Fair = false }).Par, graph.Distances()[0]);
        var depth = DepthMeasures.Measure(model, board, LineStep.ParseLine("U"));
        // Swiping sideways leaves the player off the ball's column for good: a lost cause.
        Assert.True(depth.DeadEnds > 0 && depth.DeadEnds < depth.States, $"{depth.DeadEnds} of {depth.States} positions are dead ends");
        Assert.InRange(depth.WinnableFirstMoves, 1, 3);
        Assert.Equal((1, 1, 0), (depth.OptimalLines, depth.PlainOptimalLines, depth.CounterIntuitiveOnLine));
        Assert.Equal(1.0, depth.GreedyWinShare);

        // Kicking the ball away from the goal is a move against instinct.
        var away = BoardText.Parse("G.PB...", ".......");
        var goals = away.Entities.Where(e => e.Template == "goal").Select(e => e.Cell).ToList();
        Assert.Equal(1, DepthMeasures.CounterIntuitive(Model(away), goals, LineStep.ParseLine("R")));
        Assert.Equal(0, DepthMeasures.CounterIntuitive(Model(away), goals, LineStep.ParseLine("L")));
    }

    [Fact]
    public void The_same_seed_plays_the_same_random_and_greedy_hands()
    {
        var board = BoardText.Parse(
            ".G...",
            ".....",
            "o..B.",
            ".....",
            "...P.");
        var model = Model(board);
        var a = DepthMeasures.Measure(model, board, null);
        Assert.Equal(a, DepthMeasures.Measure(model, board, null));
        Assert.InRange(a.RandomWinShare, 0.0, 1.0);
    }

    private static CampaignDesign.Stage Stage(string name, int level, string line, string pieces = "ball goal", double states = 400,
        IReadOnlyList<string>? sides = null, bool mouth = true, int par = 5)
    {
        var steps = LineStep.ParseLine(line);
        var design = new StageDesign(StageDesign.ShapeOf(steps), pieces, string.Join(' ', steps.Where(x => !x.IsWait).Take(3).Select(x => x.Swipe)),
            sides ?? new[] { "top" }, mouth);
        // The difficulty climbs with the positions given: the fixtures order stages by them.
        var depth = new DepthReport((int)states, true, 10, 2, 1, 1, 0, 0, 0);
        return new CampaignDesign.Stage(name, 0, level, level, par, depth, design);
    }

    [Fact]
    public void Every_stage_its_own_idea_and_difficulty_climbing_are_checked_across_the_campaign()
    {
        var sound = new[]
        {
            Stage("a0", 0, "U L U R", states: 100, sides: new[] { "left" }),
            Stage("a1", 0, "R U R", states: 200),
            Stage("b0", 1, "L D L U", states: 300),
            Stage("b1", 1, "U R U L U", states: 400),
        };
        Assert.Empty(CampaignDesign.CheckAcross(sound));

        var faulty = new[]
        {
            Stage("a0", 0, "U L U R", states: 100),
            // The mirror image of a0's line with the same pieces, in the same level, opening as a0 did not.
            Stage("a1", 0, "D L D R", states: 200, mouth: false),
            Stage("b0", 1, "U U R U", states: 300, mouth: false),
            // Opens as b0 did, and is easier than it.
            Stage("b1", 1, "U U R D L", pieces: "ball goal cone", states: 250, mouth: false),
        };
        var failures = CampaignDesign.CheckAcross(faulty).Select(f => f.Stage + ": " + f.Failure.Split(' ')[0] + " " + f.Failure.Split(' ')[1]).ToList();
        Assert.Equal(new[]
        {
            "a1: the same",
            "a1: its line",
            "b1: opens with",
            "campaign: every goal",
            "campaign: the scoring",
            "b1: difficulty " + faulty[3].Difficulty!.Value.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture),
        }, failures);
    }

    [Fact]
    public void A_shape_may_be_the_line_of_three_stages_but_not_of_four()
    {
        var stages = Enumerable.Range(0, 4).Select(i => Stage($"s{i}", i, i % 2 == 0 ? "U L U R" : "D R D L", pieces: $"{i + 1} ball goal", states: 100 * (i + 1), sides: new[] { "top", "left" })).ToList();
        Assert.Equal(new[] { ("s3", "its line shape (D L D R) is the line of more than 3 stages, s0, s1, s2 before it") }, CampaignDesign.CheckAcross(stages));
        Assert.Empty(CampaignDesign.CheckAcross(stages.Take(3).ToList()));
    }

    [Theory]
    // After the first level: enough positions and a dead end; after the fifth: more, and a move against instinct.
    [InlineData(0, 10, 0, 0, 0)]
    [InlineData(1, 49, 1, 0, 1)]
    [InlineData(1, 50, 0, 0, 1)]
    [InlineData(1, 50, 1, 0, 0)]
    [InlineData(5, 299, 1, 0, 1)]
    [InlineData(5, 300, 1, 1, 1)]
    [InlineData(5, 300, 1, 0, 0)]
    public void Depth_is_required_by_the_stage_s_level(int level, int states, int deadEnds, int plainLines, int failures)
    {
        var depth = new DepthReport(states, true, deadEnds, 2, 1, 1, plainLines, 0, 0.05);
        var stage = new CampaignDesign.Stage("s", 0, level, level, 5, depth, new StageDesign("U", "ball goal", "U", new[] { "top" }, true));
        Assert.Equal(failures, CampaignDesign.CheckStage(stage).Count);
    }

    [Fact]
    public void A_keeper_line_at_the_early_edge_of_its_window_fails_both_ways_and_its_centred_wait_passes()
    {
        // Shipped with its wait on the early edge: a quarter second early loses.
        var content = Content;
        var board = BoardFormats.FromTemplate(Game.Templates.GridTemplate.Load(content, "gr7s0")!);
        var model = Model(board);
        var edge = LineStep.ParseLine("W0.5 U L U R");
        Assert.Equal(LineOutcome.Won, StageSolver.Play(model, edge));
        Assert.False(TimingFairness.WinsWithWaitsOff(model, edge));
        Assert.False(TimingFairness.IsFairBothWays(model, edge));

        var centred = TimingFairness.Centred(model, edge);
        Assert.True(TimingFairness.WinsWithWaitsOff(model, centred));
        Assert.True(TimingFairness.IsFairBothWays(model, centred));
        Assert.True(TimingFairness.Margin(model, centred) >= TimingFairness.EarlyFrames, $"\"{LineStep.Format(centred)}\" has a margin of {TimingFairness.Margin(model, centred)} frames");
        Assert.True(TimingFairness.Margin(model, centred) > TimingFairness.Margin(model, edge));
    }
}

