using System.Collections.Immutable;
using System.Diagnostics;
using Game.Grid;
using Kickslide.App;
using Kickslide.Editor;
using Kickslide.Solver;
using Search = Kickslide.Solver.StageSolver;

namespace Kickslide.Campaign;

/// <summary>
/// Proposes boards at random and keeps the ones worth playing. A candidate starts crowded; the
/// pieces that change nothing are taken away one by one, so what is left is a stage in which
/// every piece counts, and only then are the full checks run. The same seed gives the same
/// candidates in the same order, so a run is repeated exactly (unless its time runs out first).
/// </summary>
public static partial class StageGenerator
{
    [System.Text.RegularExpressions.GeneratedRegex("[0-9]+")]
    private static partial System.Text.RegularExpressions.Regex Digits();

    // A first look at a candidate is cheap; the full checks only see the few that survive it.
    private const int QuickStates = 60_000;

    /// <param name="seen">Mirror keys of boards not to make again (the campaign's, other batches').</param>
    /// <param name="ideas">
    /// Near-duplicate keys not to make again: a board moved across the pitch or mirrored, or
    /// another board with the same line shape and pieces (<see cref="IdeaKeys"/>); the batch's own are added.
    /// </param>
    public static GenerateResult Run(BoardLab lab, GenerateRequest request, ISet<string>? seen = null, ISet<string>? ideas = null, CancellationToken cancel = default)
    {
        var rejected = new Dictionary<string, int>();
        void Reject(string why) => rejected[why] = rejected.GetValueOrDefault(why) + 1;
        var clock = Stopwatch.StartNew();
        var rng = new Random(request.Seed);
        var kept = new List<GeneratedStage>();
        seen ??= new HashSet<string>();
        ideas ??= new HashSet<string>();
        var tried = 0;
        var outOfTime = false;
        // Each par of the range holds at most its share of the count, so the batch spreads over it.
        var pars = request.ParMax - request.ParMin + 1;
        var share = request.Spread ? (request.Count + pars - 1) / pars : request.Count;
        var perPar = new Dictionary<int, int>();
        while (kept.Count < request.Count && tried < request.MaxTries)
        {
            if (cancel.IsCancellationRequested || clock.Elapsed.TotalSeconds > request.MaxSeconds)
            {
                outOfTime = true;
                break;
            }
            tried++;
            // Grow towards a par that still has room, so the batch spreads over the range.
            var open = Enumerable.Range(request.ParMin, pars).Where(p => perPar.GetValueOrDefault(p) < share).ToList();
            var board = Grow(lab, rng, Propose(rng, request, crowd: request.Crowd), request, open);
            string why = "no win within the par range";
            var stage = board is null ? null : Refine(lab, board, request, out why);
            if (stage is null)
            {
                Reject(why);
                continue;
            }
            var key = MirrorKey(stage);
            if (seen.Contains(key))
            {
                Reject("a mirror image of one kept");
                continue;
            }
            var near = ShiftKey(stage);
            if (ideas.Contains(near))
            {
                Reject("the same board moved or mirrored");
                continue;
            }
            var report = StageChecks.Check(lab, stage, request.Checks);
            if (!report.Ok || report.Par < request.ParMin || report.Par > request.ParMax)
            {
                Reject(report.Ok ? "par out of range" : Digits().Replace(report.Failures[0], "N"));
                continue;
            }
            if (perPar.GetValueOrDefault(report.Par!.Value) >= share)
            {
                Reject("its par has its share of the batch");
                continue;
            }
            var idea = IdeaKey(stage, report.FairLine!);
            if (ideas.Contains(idea))
            {
                Reject("the same line shape and pieces as one kept or in the campaign");
                continue;
            }
            if (!Keeps(lab, stage, report))
            {
                Reject(LineDisagreement.Headline);
                continue;
            }
            seen.Add(key);
            ideas.Add(near);
            ideas.Add(idea);
            perPar[report.Par!.Value] = perPar.GetValueOrDefault(report.Par!.Value) + 1;
            DepthReport? depth = null;
            if (request.Depth && lab.Model(stage, out _) is { } model)
                depth = DepthMeasures.Measure(model, stage, LineStep.ParseLine(report.FairLine!), new DepthOptions { MaxStates = request.Checks.DepthStates });
            kept.Add(new GeneratedStage(stage, report, tried) { Depth = depth });
        }
        return new GenerateResult(kept, tried, clock.Elapsed.TotalSeconds, outOfTime) { Rejected = rejected };
    }

    /// <summary>
    /// A stage is kept only when the line its report stores wins with the report's par in the
    /// real turn loop: the checks searched a model of the rules, and a stage whose stored line the
    /// game plays otherwise would ship a promise. A disagreement is logged with the board's code.
    /// </summary>
    public static bool Keeps(BoardLab lab, EditorBoard board, StageReport report) =>
        report.FairLine is { } line && report.Par is { } par && lab.Refute(board, line, par) is null;

    /// <summary>The candidate with its idle pieces taken away, or null when it cannot become a stage of the request.</summary>
    public static EditorBoard? Refine(BoardLab lab, EditorBoard board, GenerateRequest request, out string why)
    {
        why = "";
        // Looking no deeper than the longest par asked for keeps hopeless candidates cheap.
        var depth = request.ParMax;
        var first = Quick(lab, board, depth);
        if (first is not { } par)
        {
            why = "no win within the par range";
            return null;
        }
        if (par.Swipes < request.ParMin)
        {
            why = "par below the range";
            return null;
        }
        // Take away, one at a time, every piece whose absence leaves par and the need to wait as they were.
        var changed = true;
        while (changed)
        {
            changed = false;
            for (var i = board.Entities.Length - 1; i >= 0; i--)
            {
                var e = board.Entities[i];
                // Keepers are judged by the full checks: a wait they force shows only on a fair line.
                if (e.Template is "player" or "coin" or "goalkeeper") continue;
                var rest = board.With(board.Entities.RemoveAt(i));
                if (!rest.Entities.Any(x => x.Template == "ball") || !rest.Entities.Any(x => x.Template == "goal")) continue;
                if (rest.Entities.Count(x => x.Template == "ball") < request.Balls) continue;
                if (rest.Entities.Count(x => x.Template == "goal") < request.Goals) continue;
                var q = Quick(lab, rest, depth);
                if (q is { } r && r.Swipes == par.Swipes && (!par.Waits || r.Waits))
                {
                    board = rest;
                    changed = true;
                }
            }
        }
        why = "a kind asked for does not matter";
        foreach (var kind in request.Kinds)
            if (!board.Entities.Any(e => KindOf(e.Template) == kind)) return null;
        if (request.Kinds.Contains("goalkeeper") && board.Entities.Count(e => e.Template == "goalkeeper") < request.Keepers) return null;
        why = "a required kind is not needed to win";
        foreach (var kind in request.Require)
        {
            var without = board.With(board.Entities.Where(e => KindOf(e.Template) != kind));
            if (Quick(lab, without, depth + 4) is not null) return null;
        }
        return board;
    }

    private static (int Swipes, bool Waits)? Quick(BoardLab lab, EditorBoard board, int depth)
    {
        var model = lab.Model(board, out _);
        if (model is null) return null;
        // Deeper pars need more room before a win is found: the budget grows with the depth looked at.
        var states = QuickStates * Math.Max(1, depth - 8);
        var r = Search.Solve(model, new SolveOptions { Fair = false, MaxStates = model.HasDynamic ? states / 10 : states, MaxSwipes = depth });
        return r.Outcome == SolveOutcome.Solved ? (r.Par!.Value, r.ParWaitFrames > 0) : null;
    }

    public static string? KindOf(string template) => template switch
    {
        "wall" => "wall",
        "infield_obstacle" => "cone",
        "enemy" => "enemy",
        "red_referee" => "referee",
        "goalkeeper" => "goalkeeper",
        "coin" => "coin",
        _ => null,
    };

    /// <summary>A crowded random board of the request's size and kinds.</summary>
    /// <summary>
    /// Adds pieces of the request's kinds one at a time, keeping an addition only when it changes
    /// par (a piece that changes nothing is not worth a cell), until par reaches a target drawn
    /// from the range and every kind asked for is on the board. Null when it never gets there.
    /// </summary>
    /// <param name="targets">The pars to grow towards (one drawn by lot); by default the request's whole range.</param>
    public static EditorBoard? Grow(BoardLab lab, Random rng, EditorBoard board, GenerateRequest r, IReadOnlyList<int>? targets = null)
    {
        var depth = r.ParMax;
        var target = targets is { Count: > 0 } ? targets[rng.Next(targets.Count)] : r.ParMin + rng.Next(r.ParMax - r.ParMin + 1);
        var current = Quick(lab, board, depth);
        var kinds = r.Kinds.Where(k => k != "coin" && k != "goalkeeper").ToList();
        var all = kinds.Concat(r.Extra.Where(k => k != "coin" && k != "goalkeeper")).Distinct().ToList();
        if (all.Count == 0) all.Add("cone");
        // A keeper's board costs far more to search: fewer tries before the candidate is dropped.
        var attempts = board.Entities.Any(e => e.Template == "goalkeeper") ? 20 : 60;
        for (var attempt = 0; attempt < attempts; attempt++)
        {
            var missing = kinds.Where(k => !board.Entities.Any(e => KindOf(e.Template) == k)).ToList();
            if (current is { } c && c.Swipes >= target && missing.Count == 0) break;
            var kind = missing.Count > 0 && rng.Next(3) > 0 ? missing[rng.Next(missing.Count)] : all[rng.Next(all.Count)];
            var piece = RandomPiece(rng, board, kind);
            if (piece is null) continue;
            var bigger = board.With(board.Entities.Add(piece));
            var q = Quick(lab, bigger, depth);
            if (q is null) continue;
            // Up is what we want; down only for a kind not yet on the board (an enemy that opens a way).
            if (current is { } now && q.Value.Swipes <= now.Swipes && !(missing.Contains(kind) && q.Value.Swipes != now.Swipes)) continue;
            board = bigger;
            current = q;
        }
        if (current is not { } end || end.Swipes < r.ParMin) return null;
        if (r.Kinds.Contains("coin"))
        {
            var coin = RandomPiece(rng, board, "coin");
            if (coin is not null) board = board.With(board.Entities.Add(coin));
        }
        return board;
    }

    private static EditorEntity? RandomPiece(Random rng, EditorBoard board, string kind)
    {
        var keeperRows = board.Entities.Where(e => e.Template == "goalkeeper").SelectMany(e => e.Route.Select(p => p.Y).Append(e.Cell.Y)).ToHashSet();
        for (var k = 0; k < 50; k++)
        {
            var cell = new GridPosition(rng.Next(board.Size.Width), rng.Next(board.Size.Height));
            if (board.At(cell).Any() || keeperRows.Contains(cell.Y)) continue;
            var facing = kind == "enemy"
                ? rng.Next(4) switch { 0 => new GridPosition(1, 0), 1 => new GridPosition(-1, 0), 2 => new GridPosition(0, 1), _ => new GridPosition(0, -1) }
                : new GridPosition(0, kind == "referee" ? -1 : 1);
            var template = kind switch { "cone" => "infield_obstacle", "referee" => "red_referee", var t => t };
            return new EditorEntity(template, cell, facing);
        }
        return null;
    }

    public static EditorBoard Propose(Random rng, GenerateRequest r, bool crowd = true)
    {
        int w = r.Width, h = r.Height;
        var taken = new HashSet<GridPosition>();
        var entities = new List<EditorEntity>();

        GridPosition Free(Func<GridPosition, bool>? where = null)
        {
            for (var k = 0; k < 200; k++)
            {
                var p = new GridPosition(rng.Next(w), rng.Next(h));
                if (!taken.Contains(p) && (where is null || where(p))) return p;
            }
            for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var p = new GridPosition(x, y);
                if (!taken.Contains(p) && (where is null || where(p))) return p;
            }
            return GridPosition.Undefined;
        }

        void Put(string template, GridPosition cell, GridPosition facing, ImmutableArray<GridPosition>? route = null)
        {
            if (EditorEntity.IsStop(cell)) return;
            taken.Add(cell);
            entities.Add(new EditorEntity(template, cell, facing) { Route = route ?? ImmutableArray<GridPosition>.Empty });
        }

        // Goals stand on the edge and face the pitch; the first on the far end, where goals belong.
        for (var g = 0; g < r.Goals; g++)
        {
            var side = g == 0 ? 0 : rng.Next(4);
            var (cell, facing) = side switch
            {
                0 => (new GridPosition(1 + rng.Next(w - 2), h - 1), new GridPosition(0, -1)),
                1 => (new GridPosition(1 + rng.Next(w - 2), 0), new GridPosition(0, 1)),
                2 => (new GridPosition(0, 1 + rng.Next(h - 2)), new GridPosition(1, 0)),
                _ => (new GridPosition(w - 1, 1 + rng.Next(h - 2)), new GridPosition(-1, 0)),
            };
            if (!taken.Contains(cell)) Put("goal", cell, facing);
        }

        var keeperRows = new HashSet<int>();
        if (r.Kinds.Contains("goalkeeper"))
        {
            // The first keeper guards the goal line; the others walk a row nearer the pitch, across
            // the way to the goal, so that a shot meets each of them in turn.
            var goal = entities.FirstOrDefault(e => e.Template == "goal");
            var guarded = goal is not null && goal.Facing.Y == -1;
            for (var k = 0; k < r.Keepers; k++)
            {
                var len = Math.Min(w - 1, r.Patrol + rng.Next(3));
                var guard = k == 0 && guarded;
                var y = guard ? h - 2
                    : guarded && h >= 7 ? h - 4 - rng.Next(Math.Max(1, h / 2 - 3))
                    : 1 + rng.Next(h - 2);
                if (!keeperRows.Add(y)) continue;
                var x0 = guarded ? Math.Clamp(goal!.Cell.X - rng.Next(len + 1), 0, w - 1 - len) : rng.Next(w - len);
                var start = new GridPosition(x0, y);
                if (taken.Contains(start)) continue;
                Put("goalkeeper", start, new GridPosition(1, 0), ImmutableArray.Create(start, new GridPosition(x0 + len, y)));
            }
        }

        // With keepers across the way, the player and the balls start short of them all.
        var below = keeperRows.Count > 1 ? keeperRows.Min() : h - 1;
        bool Open(GridPosition p) => !keeperRows.Contains(p.Y);
        // A keeper is met by a shot at its goal, and a short stage is mostly the way to a shot: there
        // the first ball starts in the goal's column as often as not.
        var keeperGoal = keeperRows.Count > 0 || r.ParMax <= 4 ? entities.FirstOrDefault(e => e.Template == "goal" && e.Facing.Y == -1) : null;
        // A referee taught alone blocks a shortcut: half the short stages of referees start from the
        // straight shot (the player behind the ball in the goal's column) with a referee in its way,
        // and the growth finds the way round.
        if (keeperGoal is not null && keeperRows.Count == 0 && r.Kinds.Contains("referee") && rng.Next(2) == 0)
        {
            var x = keeperGoal.Cell.X;
            var ball = Free(p => p.X == x && p.Y >= 2 && p.Y < h - 2);
            Put("ball", ball, new GridPosition(0, 1));
            var player = Free(p => p.X == x && p.Y < ball.Y - 1);
            Put("player", player, new GridPosition(0, 1));
            Put("red_referee", Free(p => p.X == x && p.Y > player.Y && p.Y < ball.Y), new GridPosition(0, -1));
            for (var b = 1; b < r.Balls; b++) Put("ball", Free(p => p.Y < h - 1), new GridPosition(0, 1));
        }
        else
        {
            Put("player", Free(p => p.Y < below && Open(p)), new GridPosition(0, 1));
            for (var b = 0; b < r.Balls; b++)
            {
                var inLine = b == 0 && keeperGoal is not null && rng.Next(2) == 0;
                Put("ball", Free(p => p.Y < below && Open(p) && (!inLine || p.X == keeperGoal!.Cell.X)), new GridPosition(0, 1));
            }
        }
        if (!crowd) return new EditorBoard(new GridSize(w, h), entities);
        // Spares: the refinement keeps only those that come to matter.
        for (var b = r.Kinds.Contains("goalkeeper") ? 1 : rng.Next(2); b < 1; b++) Put("ball", Free(p => p.Y < h - 1 && Open(p)), new GridPosition(0, 1));
        if (r.Kinds.Contains("cone"))
            for (var k = 1 + rng.Next(4); k > 0; k--) Put("infield_obstacle", Free(Open), new GridPosition(0, 1));
        if (r.Kinds.Contains("wall"))
            for (var k = 1 + rng.Next(3); k > 0; k--) Put("wall", Free(Open), new GridPosition(0, 1));
        if (r.Kinds.Contains("enemy"))
            for (var k = 1 + rng.Next(2); k > 0; k--)
            {
                var f = rng.Next(4) switch { 0 => new GridPosition(1, 0), 1 => new GridPosition(-1, 0), 2 => new GridPosition(0, 1), _ => new GridPosition(0, -1) };
                Put("enemy", Free(Open), f);
            }
        if (r.Kinds.Contains("referee"))
            for (var k = 1 + rng.Next(2); k > 0; k--) Put("red_referee", Free(Open), new GridPosition(0, -1));
        if (r.Kinds.Contains("coin")) Put("coin", Free(Open), new GridPosition(0, 1));
        return new EditorBoard(new GridSize(w, h), entities);
    }

    /// <summary>The near-duplicate keys of a stage with its line: where it stands aside, and its idea.</summary>
    public static IEnumerable<string> IdeaKeys(EditorBoard board, string line) => new[] { ShiftKey(board), IdeaKey(board, line) };

    /// <summary>A stage's idea: its line's shape (mirrors folded, waits as one) and its pieces.</summary>
    public static string IdeaKey(EditorBoard board, string line) =>
        "idea:" + StageDesign.ShapeOf(LineStep.ParseLine(line)) + "|" + StageDesign.PiecesOf(board);

    /// <summary>
    /// The board cut to the cells its pieces take, mirrors folded: the same stage moved a row or a
    /// column reads alike. Pieces against an edge play off it, so where the cut meets the pitch's
    /// edge a row or column of walls stands for it; elsewhere the cut keeps one empty cell of room.
    /// </summary>
    public static string ShiftKey(EditorBoard board)
    {
        var pieces = board.Entities.Where(e => e.Template != "coin").ToList();
        if (pieces.Count == 0) return "shift:";
        int x0 = pieces.Min(e => e.Cell.X), y0 = pieces.Min(e => e.Cell.Y);
        int x1 = pieces.Max(e => e.Cell.X), y1 = pieces.Max(e => e.Cell.Y);
        var (w, h) = (x1 - x0 + 3, y1 - y0 + 3);
        var moved = pieces.Select(e => e with
        {
            Cell = new GridPosition(e.Cell.X - x0 + 1, e.Cell.Y - y0 + 1),
            Route = e.Route.Select(p => EditorEntity.IsStop(p) ? p : new GridPosition(p.X - x0 + 1, p.Y - y0 + 1)).ToImmutableArray(),
        }).ToList();
        var frame = new List<EditorEntity>();
        void Edge(bool real, Func<int, GridPosition> cell, int n)
        {
            if (!real) return;
            for (var i = 0; i < n; i++) frame.Add(new EditorEntity("wall", cell(i), new GridPosition(0, 1)));
        }
        Edge(x0 == 0, i => new GridPosition(0, i), h);
        Edge(x1 == board.Size.Width - 1, i => new GridPosition(w - 1, i), h);
        Edge(y0 == 0, i => new GridPosition(i, 0), w);
        Edge(y1 == board.Size.Height - 1, i => new GridPosition(i, h - 1), w);
        return "shift:" + MirrorKey(new EditorBoard(new GridSize(w, h), moved.Concat(frame.DistinctBy(f => f.Cell))));
    }

    /// <summary>
    /// One text for a board and its three mirror images, so that mirrored stages are found alike.
    /// Coins are left out: a coin is picked up in passing and changes no play, so a stage with a
    /// coin is the same stage as without it.
    /// </summary>
    public static string MirrorKey(EditorBoard board)
    {
        var rows = BoardText.Rows(board.With(board.Entities.Where(e => e.Template != "coin")));
        static string SwapX(string s) => new(s.Select(c => c switch { '<' => '>', '>' => '<', _ => c }).ToArray());
        static string SwapY(string s) => new(s.Select(c => c switch { '^' => 'v', 'v' => '^', _ => c }).ToArray());
        var id = string.Join("/", rows);
        var fx = string.Join("/", rows.Select(r => SwapX(new string(r.Reverse().ToArray()))));
        var fy = string.Join("/", rows.Reverse().Select(SwapY));
        var fxy = string.Join("/", rows.Reverse().Select(r => SwapY(SwapX(new string(r.Reverse().ToArray())))));
        return $"{board.Size.Width}x{board.Size.Height}:" + new[] { id, fx, fy, fxy }.Min(StringComparer.Ordinal);
    }
}
