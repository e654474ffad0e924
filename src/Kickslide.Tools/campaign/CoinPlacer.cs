using Game.Grid;
using Kickslide.Editor;
using Kickslide.Solver;
using Search = Kickslide.Solver.StageSolver;

namespace Kickslide.Campaign;

/// <summary>
/// Puts one coin on a finished stage where it is worth a thought: off the fair line, so taking it
/// is a small detour, yet on some win within par + 2 swipes. A coin is picked up in passing and
/// stops nothing, so the stage's par and lines stay as they were. Where no cell off the line
/// will do, a cell the line passes is taken; where none will, the stage keeps no coin.
/// </summary>
public static class CoinPlacer
{
    /// <summary>
    /// States the proof that a coin is collectable may take: the bound the suite holds the shipped
    /// campaign's coins to (validate --coin-states), so every placed coin is one it can prove.
    /// </summary>
    public const int ProofStates = 100_000;

    public static EditorBoard Place(BoardLab lab, EditorBoard board, IReadOnlyList<LineStep> fair, int par, int seed, int slack = 2, int maxCells = 40)
    {
        var rng = new Random(seed);
        var cells = new List<GridPosition>();
        for (var y = 0; y < board.Size.Height; y++)
        for (var x = 0; x < board.Size.Width; x++)
        {
            var c = new GridPosition(x, y);
            if (!board.At(c).Any()) cells.Add(c);
        }
        // A keeper walks its route: a coin there would be taken away by it, or float over it.
        var patrolled = board.Entities.Where(e => e.Template == "goalkeeper").SelectMany(e => e.Route.Append(e.Cell)).Select(p => p.Y).ToHashSet();
        cells.RemoveAll(c => patrolled.Contains(c.Y));
        var order = cells.OrderBy(_ => rng.Next()).Take(maxCells);
        EditorBoard? onLine = null;
        foreach (var cell in order)
        {
            var with = board.With(board.Entities.Add(new EditorEntity("coin", cell, new GridPosition(0, 1))));
            var model = lab.Model(with, out _);
            if (model is null || model.Coins.Count != 1) continue;
            var coin = model.Coins[0];
            if (Search.Play(model, fair) != LineOutcome.Won) continue;
            var r = Search.Solve(model, new SolveOptions { Fair = false, RequireCoin = coin, MaxSwipes = par + slack, MaxStates = ProofStates });
            if (r.Outcome != SolveOutcome.Solved) continue;
            if (TakenBy(model, fair, coin))
            {
                onLine ??= with;
                continue;
            }
            return with;
        }
        return onLine ?? board;
    }

    private static bool TakenBy(BoardModel start, IReadOnlyList<LineStep> line, int coin)
    {
        var sim = start.Clone();
        foreach (var s in line)
        {
            if (s.IsWait) sim.RunFrames(s.WaitFrames);
            else
            {
                sim.Swipe(s.Dx, s.Dy);
                sim.Settle();
            }
        }
        return !sim.EntityAt(coin).Attached;
    }
}
