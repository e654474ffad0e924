using Engine;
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
}
