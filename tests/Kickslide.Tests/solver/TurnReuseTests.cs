/*
 * Runs the stage solver over boards whose model is dynamic and checks its answers three ways: turn
 * reuse on against off, reused turns against the solver's own debug check, and shipped stages
 * against their stored par. The first two tests draw boards from consecutive seeds, so a seed
 * named in a failure rebuilds its board. Mismatches are gathered in a list that must end empty,
 * which lets a failing test show details of what differed. The debug check is static state, set
 * and cleared inside the one test that uses it.
 */
using System.Globalization;
using Kickslide.App;
using Kickslide.Solver;
using Kickslide.Tests.Fixtures;
using StageSolver = Kickslide.Solver.StageSolver;

namespace Kickslide.Tests.Solver;

/// <summary>
/// Reusing a turn for every keeper phase it cannot meet must not change what the search sees:
/// with it and without it the search stores the same states in the same order, so par, line and
/// state count agree to the last state.
/// </summary>
// The debug check is one static hook: a search beside one that sets it would be checked (and slowed) too.
[Collection("solver debug check")]
public class TurnReuseTests
{
    [Fact]
    public void Random_keeper_boards_search_alike_with_and_without_reused_turns()
    {
        var compared = 0;
        var failures = new List<string>();
        // The seed cap ends the loop when too few seeds give a dynamic board; the count check
        // below then fails, so a thin sample cannot pass.
        for (var seed = 0; compared < 60 && seed < 2000; seed++)
        {
            var schema = RandomBoards.Schema(new Random(seed));
            LoadedBoard board;
            try { board = LoadedBoard.FromSchema(Board.Content, schema); }
            catch (Exception) { continue; }
            using (board)
            {
                if (!board.Model.HasDynamic) continue;
                compared++;
                var options = new SolveOptions { Fair = false, MaxStates = 3_000, MaxSwipes = 8 };
                var full = StageSolver.Solve(board.Model, options with { ReuseTurns = false });
                // ReuseTurns keeps its default here, so the comparison has meaning only while that
                // default is on.
                var reused = StageSolver.Solve(board.Model, options);
                if (full.Outcome != reused.Outcome || full.Par != reused.Par || full.Solution != reused.Solution || full.States != reused.States)
                    failures.Add($"seed {seed}: {full.OutcomeText} {full.Par} '{full.Solution}' {full.States} vs {reused.OutcomeText} {reused.Par} '{reused.Solution}' {reused.States}");
            }
        }
        Assert.True(compared >= 60, $"only {compared} keeper boards");
        Assert.Empty(failures);
    }

    [Fact]
    public void Every_reused_turn_and_wait_equals_the_turn_played_in_full()
    {
        var differences = new List<string>();
        var boards = 0;
        // The hook is called during Solve and keeps at most three messages; the loop then adds the
        // seed, so a failure lists four entries at most.
        StageSolver.DebugCheck = m => { if (differences.Count < 3) differences.Add(m); };
        try
        {
            // Ends at 150 dynamic boards or after the first board with a difference; seeds that do
            // not load or have nothing dynamic are passed over uncounted.
            for (var seed = 0; boards < 150 && differences.Count == 0; seed++)
            {
                LoadedBoard board;
                try { board = LoadedBoard.FromSchema(Board.Content, RandomBoards.Schema(new Random(seed))); }
                catch (Exception) { continue; }
                using (board)
                {
                    if (!board.Model.HasDynamic) continue;
                    boards++;
                    StageSolver.Solve(board.Model, new SolveOptions { Fair = false, MaxStates = 5_000, MaxSwipes = 10 });
                    if (differences.Count > 0) differences.Add($"seed {seed}");
                }
            }
        }
        finally { StageSolver.DebugCheck = null; }
        Assert.Empty(differences);
    }

    [Fact]
    public void Shipped_stages_keep_their_stored_par_and_their_lines_win_in_the_turn_loop()
    {
        var content = Board.Content;
        var records = StageRecords.Load(content);
        var levels = Game.Settings.GameLevels.Load(content);
        var checkedStages = 0;
        var wrong = new List<string>();
        foreach (var name in levels.Leagues.SelectMany(l => l.Levels.SelectMany(v => v.Stages.Select(s => s.StageResource))))
        {
            if (records.ParOf(name) is not { } stored) continue;
            using var board = LoadedBoard.Open(content, name);
            if (!board.Model.HasDynamic) continue;
            var r = StageSolver.Solve(board.Model, new SolveOptions { Fair = false });
            checkedStages++;
            // A search without a par gives null, which differs from any stored number and prints
            // as "-". The line is therefore played only when the par matched, which is what the
            // null-forgiving SolutionSteps relies on.
            if (r.Par != stored) wrong.Add($"{name}: par {r.Par?.ToString(CultureInfo.InvariantCulture) ?? "-"}, stored {stored}");
            else if (board.Play(r.SolutionSteps!) != global::Game.StageOutcome.Won) wrong.Add($"{name}: '{r.Solution}' does not win in the turn loop");
        }
        // The generated campaign has nine goalkeeper stages.
        Assert.True(checkedStages >= 8, $"only {checkedStages} keeper stages with a stored par");
        Assert.Empty(wrong);
    }
}
