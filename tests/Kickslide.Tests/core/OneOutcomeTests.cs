using Engine;
using Engine.Signals;
using Game;
using Game.Grid;
using Game.Signals;
using Kickslide.App;
using Kickslide.Solver;
using Kickslide.Tests.Fixtures;
using Kickslide.Tests.UI;
using Serialization;
using StageSolver = Kickslide.Solver.StageSolver;

namespace Kickslide.Tests.Core;

/// <summary>
/// A stage ends once. The board below makes one frame hold a catch and the last goal: both
/// players kick at once, the balls roll the same three cells, and the top ball (processed first)
/// runs into the standing goalkeeper just before the bottom one enters the goal. The catch came
/// first, so the stage is lost, and everything that judges a stage has to say so.
/// <code>
///   ########
///   #P.B..K#
///   #P.B..G#
///   ########
/// </code>
/// Nothing but the swipe right moves anything, so with the catch counted as a loss there is no
/// winning line at all.
/// </summary>
public sealed class OneOutcomeTests
{
    private static readonly string[] CatchAndScore = { "########", "#P.B..K#", "#P.B..G#", "########" };

    private static string Schema => Board.Schema(CatchAndScore, (c, x, y) => c == 'K' ? Board.Route($"{x},{y},0") : null);

    private static List<(long Frame, string Signal)> Trace(SignalBus bus, Func<long> frame)
    {
        var seen = new List<(long, string)>();
        bus.Fired += s =>
        {
            if (s is TargetCaught or GoalReached or GameOver or StageCompleted) seen.Add((frame(), s.GetType().Name));
        };
        return seen;
    }

    [Fact]
    public void The_turn_loop_loses_a_frame_that_catches_one_ball_and_scores_the_last()
    {
        using var b = Board.FromSchema(Schema);
        var trace = Trace(b.Player.Bus, () => b.Driver.Frames);
        var decided = new List<StageOutcome>();
        b.Player.Game.OutcomeDecided += decided.Add;
        b.Swipe('R');

        // The coincidence really is one frame, and the catch is raised before the goal.
        Assert.Single(trace.Select(t => t.Frame).Distinct());
        Assert.Equal(new[] { "TargetCaught", "GameOver", "GoalReached" }, trace.Select(t => t.Signal));
        Assert.Equal(StageOutcome.Lost, b.Player.Game.Outcome);
        Assert.Equal(new[] { StageOutcome.Lost }, decided);
        Assert.True(b.Player.Game.IsPaused);
        // The board as the hint and the editor capture it after the frame.
        var captured = BoardModel.Capture(b.Player.Game);
        Assert.True(captured.IsLost);
        Assert.False(captured.IsWon);
    }

    [Fact]
    public void The_solver_neither_counts_that_frame_as_a_win_nor_offers_it_as_a_line_or_a_hint()
    {
        using var board = LoadedBoard.FromSchema(Board.Content, Schema);
        var model = board.Model.Clone();
        model.Swipe(1, 0);
        model.Settle();
        Assert.True(model.IsLost);
        Assert.False(model.IsWon);

        Assert.Equal(LineOutcome.Lost, StageSolver.Play(board.Model, LineStep.ParseLine("R")));
        Assert.Equal(StageOutcome.Lost, board.Play(LineStep.ParseLine("R")));

        var solved = StageSolver.Solve(board.Model);
        Assert.Equal(SolveOutcome.Unsolvable, solved.Outcome);
        Assert.Null(solved.Par);
        Assert.Equal(HintKind.NoWin, StageSolver.Hint(board.Model).Kind);
    }

    [Fact]
    public void A_forced_revert_after_the_loss_puts_the_stage_back_in_play_and_it_can_end_again()
    {
        using var b = Board.FromSchema(Schema);
        var trace = Trace(b.Player.Bus, () => b.Driver.Frames);
        var decided = new List<StageOutcome>();
        b.Player.Game.OutcomeDecided += decided.Add;
        b.Swipe('R');
        b.Player.Undo(force: true);
        b.Player.Settle();
        Assert.Equal(StageOutcome.Playing, b.Player.Game.Outcome);
        Assert.Equal(Board.Text(CatchAndScore), b.Render());

        b.Swipe('R');
        Assert.Equal(2, trace.Count(t => t.Signal == "GameOver"));
        Assert.Equal(new[] { StageOutcome.Lost, StageOutcome.Lost }, decided);
        Assert.DoesNotContain(trace, t => t.Signal == "StageCompleted");
        Assert.True(b.Player.Game.IsPaused);
    }

    [Fact]
    public void A_win_taken_back_by_a_forced_revert_during_the_transition_delay_does_not_move_on()
    {
        using var b = Board.Load("#P.B.G#");
        var moved = 0;
        b.Player.Bus.Fired += s => moved += s is LoadNextStage ? 1 : 0;
        b.Swipe('R');
        Assert.Equal(StageOutcome.Won, b.Player.Game.Outcome);
        Assert.True(BoardModel.Capture(b.Player.Game).IsWon);
        b.Player.Undo(force: true);
        b.Driver.RunFrames(60 * 3);
        Assert.Equal(0, moved);
        Assert.Equal("#P.B.G#", b.Render());

        b.Swipe('R');
        b.Driver.RunFrames(60 * 3);
        Assert.Equal(1, moved);
    }

    /// <summary>The same board in the game scene under the real UI, on stage 2 of 5 (a won stage would move on).</summary>
    private static UiHarness PlayInUi(bool rewarded = false)
    {
        var h = UiHarness.Create(stagesCount: 5, stage: 1, rewarded: rewarded);
        h.World.Invoke(() =>
        {
            var grid = h.Game.Resolve<GridDeserializer>().Deserialize(Schema) ?? throw new InvalidOperationException("fixture did not load");
            h.Bus.Fire(new StageLoaded { Grid = grid, StageNumber = 1 });
        });
        h.Frames(1);
        h.Record.Clear();
        h.Swipe(Vec3.UnitX);
        h.Frames(60);
        return h;
    }

    [Fact]
    public void The_window_flow_opens_only_the_fail_window_and_reports_only_the_failure()
    {
        using var h = PlayInUi();
        // Well past the stage transition delay: a win counted as well would load the next stage now.
        h.Frames(60 * 4);

        Assert.True(h.Fail.IsActive);
        Assert.False(h.Victory.IsActive);
        Assert.Single(h.Record.Fired<GameOver>());
        Assert.Empty(h.Record.Fired<StageCompleted>());
        Assert.Empty(h.Record.Fired<LoadNextStage>());
        Assert.Equal(0, h.Record.Count("level.NextStage"));
        Assert.Contains("stage_failed 2 0", h.Record.Calls);
        Assert.DoesNotContain(h.Record.Calls, c => c.StartsWith("stage_completed", StringComparison.Ordinal) || c.StartsWith("interstitial", StringComparison.Ordinal));
    }

    [Fact]
    public void A_skip_paid_for_after_the_stage_was_lost_skips_nothing()
    {
        // The rewarded ad answers late; the goalkeeper did not wait for it.
        using var h = PlayInUi(rewarded: true);
        h.World.Invoke(() => h.Hud.SkipStage(true));
        h.Frames(60 * 4);

        Assert.Empty(h.Record.Fired<StageCompleted>());
        Assert.Equal(0, h.Record.Count("level.NextStage"));
        Assert.DoesNotContain(h.Record.Calls, c => c.StartsWith("stage_skip", StringComparison.Ordinal) || c.StartsWith("stage_completed", StringComparison.Ordinal));
        Assert.True(h.Fail.IsActive);
    }
}
