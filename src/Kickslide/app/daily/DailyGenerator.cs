using System.Collections.Immutable;
using Game.Grid;
using Kickslide.Editor;
using Kickslide.Solver;

namespace Kickslide.Daily;

/// <summary>
/// Makes the stage of a day from the date alone. Everything chosen comes from one integer generator
/// seeded by the day's number, and the budget is a count of candidates, never a time: the same day
/// gives the same board on every machine, however busy. A candidate starts as a player, a ball and
/// a goal on an edge; pieces are added one at a time, each kept only when it lengthens par, until
/// par reaches the day's target; the pieces that then change nothing are taken away again, and what
/// is left is proven and held to the campaign's checks before it is offered.
/// </summary>
public static class DailyGenerator
{
    /// <summary>Candidates looked at before a day is given up; far more than a day needs.</summary>
    public const int MaxCandidates = 400;

    // The first look at a candidate is cheap: deep or wide boards are dropped, not searched.
    private const int QuickStates = 40_000;

    private static readonly string[] Kinds = { "infield_obstacle", "wall", "enemy", "red_referee" };

    public static ulong SeedOf(DateOnly date) => 0x4B534441494CUL ^ ((ulong)(uint)date.DayNumber * 0x9E3779B97F4A7C15UL);

    /// <summary>The day's par range: gentler from Monday to Wednesday, longer from Thursday to Sunday.</summary>
    public static (int Min, int Max) ParRange(DateOnly date)
    {
        var weekday = ((int)date.DayOfWeek + 6) % 7; // Monday 0 … Sunday 6
        var min = weekday < 3 ? 4 : 5;
        return (min, min + 2);
    }

    /// <summary>The day's stage, or null when no candidate within the budget passed (none known so far).</summary>
    /// <param name="rejected">Told why each candidate that failed was dropped.</param>
    public static DailyStage? Generate(StageBench bench, DateOnly date, int maxCandidates = MaxCandidates, Action<string>? rejected = null)
    {
        var rng = new DailyRandom(SeedOf(date));
        var (parMin, parMax) = ParRange(date);
        for (var candidate = 1; candidate <= maxCandidates; candidate++)
        {
            // A day whose first half of the budget found nothing takes a stage a swipe shorter
            // rather than none: a day without a stage breaks every player's streak.
            if (candidate == maxCandidates / 2 + 1) parMin = Math.Max(3, parMin - 1);
            var board = Grow(bench, rng, Propose(rng, roomy: parMin >= 5), parMin, parMax);
            if (board is null)
            {
                rejected?.Invoke("par never reached the day's range");
                continue;
            }
            board = Refine(bench, board, parMax);
            var proof = StageProof.Prove(bench, board, strict: true);
            if (!proof.Ok || proof.Par < parMin || proof.Par > parMax)
            {
                rejected?.Invoke(proof.Ok ? "par left the day's range" : proof.Why);
                continue;
            }
            return new DailyStage(date, board, ShareCode.Encode(board), proof.Par!.Value, proof.FairPar, proof.Line!, candidate);
        }
        return null;
    }

    /// <summary>A small pitch with a goal on one of its four edges, facing in, and a player and a ball somewhere on it.</summary>
    /// <param name="roomy">A row and a column more, for the longer stages of the week's end.</param>
    public static EditorBoard Propose(DailyRandom rng, bool roomy = false)
    {
        int w = 6 + rng.Next(2) + (roomy ? 1 : 0), h = 8 + rng.Next(2) + (roomy ? 1 : 0);
        var entities = new List<EditorEntity>();
        var (goal, facing) = rng.Next(4) switch
        {
            0 => (new GridPosition(1 + rng.Next(w - 2), h - 1), new GridPosition(0, -1)),
            1 => (new GridPosition(1 + rng.Next(w - 2), 0), new GridPosition(0, 1)),
            2 => (new GridPosition(0, 1 + rng.Next(h - 2)), new GridPosition(1, 0)),
            _ => (new GridPosition(w - 1, 1 + rng.Next(h - 2)), new GridPosition(-1, 0)),
        };
        entities.Add(new EditorEntity("goal", goal, facing));
        var board = new EditorBoard(new GridSize(w, h), entities);
        board = Put(board, rng, "player");
        return Put(board, rng, "ball");
    }

    private static EditorBoard Put(EditorBoard board, DailyRandom rng, string template) =>
        Piece(board, rng, template) is { } piece ? board.With(board.Entities.Add(piece)) : board;

    /// <summary>A piece on a free cell (null when a few draws find none), facing as its kind is placed.</summary>
    private static EditorEntity? Piece(EditorBoard board, DailyRandom rng, string template)
    {
        for (var k = 0; k < 30; k++)
        {
            var cell = new GridPosition(rng.Next(board.Size.Width), rng.Next(board.Size.Height));
            if (board.At(cell).Any()) continue;
            var facing = template switch
            {
                "enemy" => rng.Next(4) switch { 0 => new GridPosition(1, 0), 1 => new GridPosition(-1, 0), 2 => new GridPosition(0, 1), _ => new GridPosition(0, -1) },
                "red_referee" => new GridPosition(0, -1),
                _ => new GridPosition(0, 1),
            };
            return new EditorEntity(template, cell, facing);
        }
        return null;
    }

    /// <summary>Adds pieces while they lengthen par, up to a target drawn from the range; null when par never reaches it.</summary>
    public static EditorBoard? Grow(StageBench bench, DailyRandom rng, EditorBoard board, int parMin, int parMax)
    {
        // Aim high: a grow that stalls short of it still gives a stage inside the range.
        var target = parMax - rng.Next(2);
        var current = Quick(bench, board, parMax);
        if (current is null) return null;
        for (var attempt = 0; attempt < 80 && current < target; attempt++)
        {
            var piece = Piece(board, rng, Kinds[rng.Next(Kinds.Length)]);
            if (piece is null) continue;
            var bigger = board.With(board.Entities.Add(piece));
            // A piece that changes nothing yet may be what a later one builds on: now and then it stays
            // (the refinement takes it away again when it never came to matter).
            if (Quick(bench, bigger, parMax) is not { } par || par < current || (par == current && rng.Next(3) > 0)) continue;
            board = bigger;
            current = par;
        }
        return current >= parMin ? board : null;
    }

    /// <summary>Takes away, last first, every piece whose absence leaves par as it was.</summary>
    public static EditorBoard Refine(StageBench bench, EditorBoard board, int parMax)
    {
        if (Quick(bench, board, parMax) is not { } par) return board;
        var changed = true;
        while (changed)
        {
            changed = false;
            for (var i = board.Entities.Length - 1; i >= 0; i--)
            {
                if (board.Entities[i].Template is "player" or "ball" or "goal") continue;
                var rest = board.With(board.Entities.RemoveAt(i));
                if (Quick(bench, rest, parMax) != par) continue;
                board = rest;
                changed = true;
            }
        }
        return board;
    }

    private static int? Quick(StageBench bench, EditorBoard board, int depth)
    {
        var model = bench.Model(board, out _);
        if (model is null) return null;
        var r = StageSolver.Solve(model, new SolveOptions { Fair = false, MaxStates = QuickStates, MaxSwipes = depth });
        return r.Outcome == SolveOutcome.Solved ? r.Par : null;
    }
}
