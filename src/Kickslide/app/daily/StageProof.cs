using Kickslide.App;
using Kickslide.Editor;
using Kickslide.Solver;

namespace Kickslide.Daily;

/// <summary>
/// What proving a board from outside the campaign found: its par, fair par and the line kept with
/// it (already won in the real turn loop with that many swipes), or why it is refused.
/// </summary>
public sealed record StageProof(int? Par, int? FairPar, string? Line, IReadOnlyList<string> Failures)
{
    public bool Ok => Failures.Count == 0 && Par is not null && Line is not null;

    /// <summary>The first reason, for a one-line message.</summary>
    public string Why => Failures.Count > 0 ? Failures[0] : "";

    private const int MaxStates = 300_000;

    /// <summary>Seeded random hands a stage is played by, and the swipes of each.</summary>
    public const int RandomTries = 200;
    public const int RandomSwipes = 20;

    /// <summary>
    /// Proves a board: it loads, it can be won, and the line kept with it wins in the turn loop
    /// with the swipes the search counted. With <paramref name="strict"/> it is also held to what a
    /// campaign stage is: the fair line is as short as par, every piece but coins changes par when
    /// taken away, at least <paramref name="minBallTurns"/> turns move a ball, and random hands rarely win.
    /// </summary>
    /// <param name="minBallTurns">Turns of the line that must move a ball, when strict.</param>
    public static StageProof Prove(StageBench bench, EditorBoard board, bool strict, int minBallTurns = 2)
    {
        var model = bench.Model(board, out var error);
        if (model is null) return Refused($"it does not load: {error}");
        if (!board.Entities.Any(e => e.Template == "player")) return Refused("it has no player");
        var solved = StageSolver.Solve(model, new SolveOptions { MaxStates = MaxStates });
        if (solved.Outcome != SolveOutcome.Solved)
            return Refused(solved.Outcome == SolveOutcome.Unsolvable ? "it cannot be won" : $"it is too big to prove ({solved.Bound})");
        var par = solved.Par!.Value;
        var line = solved.FairSteps ?? solved.SolutionSteps!;
        var failures = new List<string>();
        if (strict && solved.FairPar != par) failures.Add($"the fair line takes {(solved.FairPar is { } fp ? fp.ToString(System.Globalization.CultureInfo.InvariantCulture) : "no")} swipes, par is {par}");
        if (strict)
        {
            failures.AddRange(IdlePieces(bench, board, par));
            var ballTurns = BallTurns(model, line).BallTurns;
            if (ballTurns < minBallTurns) failures.Add($"only {ballTurns} turn(s) move a ball");
            var wins = RandomWins(model);
            // Integers only: the verdict must not hang on how a platform rounds.
            if (wins * 10 > RandomTries) failures.Add($"random play wins {wins} of {RandomTries}");
        }
        if (failures.Count > 0) return new StageProof(par, solved.FairPar, null, failures);

        var replay = bench.Replay(board, line);
        var promise = new LinePromise("stored line", line);
        if (!promise.IsKeptBy(replay))
        {
            // Logged with the board's code, so the disagreement can be played again.
            var disagreement = LineDisagreement.Report("board", promise, replay, () => ShareCode.Encode(board));
            return new StageProof(par, solved.FairPar, null, new[] { disagreement.Message });
        }
        return new StageProof(par, solved.FairPar, LineStep.Format(line), Array.Empty<string>());
    }

    private static StageProof Refused(string why) => new(null, null, null, new[] { why });

    /// <summary>Pieces (the player and coins aside) whose removal leaves par as it was.</summary>
    public static IEnumerable<string> IdlePieces(StageBench bench, EditorBoard board, int par)
    {
        for (var i = 0; i < board.Entities.Length; i++)
        {
            var e = board.Entities[i];
            if (e.Template is "player" or "coin") continue;
            if (ParWithout(bench, board, i, par) == par) yield return $"the {e.Template} on {e.Cell.X},{e.Cell.Y} does not matter";
        }
    }

    /// <summary>
    /// Par of the board without piece <paramref name="index"/>: null when it cannot be won (or does
    /// not load), int.MaxValue when it takes more than one swipe beyond <paramref name="par"/>.
    /// </summary>
    public static int? ParWithout(StageBench bench, EditorBoard board, int index, int par)
    {
        var rest = board.With(board.Entities.RemoveAt(index));
        if (!rest.Entities.Any(x => x.Template == "ball") || !rest.Entities.Any(x => x.Template == "goal")) return null;
        var model = bench.Model(rest, out _);
        if (model is null) return null;
        var r = StageSolver.Solve(model, new SolveOptions { Fair = false, MaxStates = MaxStates, MaxSwipes = par + 1 });
        return r.Outcome == SolveOutcome.Solved ? r.Par : r.Outcome == SolveOutcome.Unsolvable ? null : int.MaxValue;
    }

    /// <summary>Turns of the line in which some ball moved, and turns that only walked.</summary>
    public static (int BallTurns, int Walks) BallTurns(BoardModel start, IReadOnlyList<LineStep> line)
    {
        var sim = start.Clone();
        var balls = sim.Balls;
        int moved = 0, walks = 0;
        foreach (var s in line)
        {
            if (sim.IsOver) break;
            if (s.IsWait)
            {
                sim.RunFrames(s.WaitFrames);
                continue;
            }
            var before = balls.Select(sim.EntityAt).Select(b => (b.Attached, b.X, b.Y)).ToArray();
            sim.Swipe(s.Dx, s.Dy);
            sim.Settle();
            if (before.SequenceEqual(balls.Select(sim.EntityAt).Select(b => (b.Attached, b.X, b.Y)))) walks++;
            else moved++;
        }
        return (moved, walks);
    }

    /// <summary>How many of the seeded random hands (each swipe at the first idle frame) win.</summary>
    public static int RandomWins(BoardModel start)
    {
        var rng = new DailyRandom(20261224);
        var wins = 0;
        for (var t = 0; t < RandomTries; t++)
        {
            var sim = start.Clone();
            for (var k = 0; k < RandomSwipes && !sim.IsOver; k++)
            {
                var (dx, dy) = rng.Next(4) switch { 0 => (1, 0), 1 => (-1, 0), 2 => (0, 1), _ => (0, -1) };
                sim.Swipe(dx, dy);
                if (!sim.Settle()) break;
            }
            if (sim.IsWon) wins++;
        }
        return wins;
    }
}
