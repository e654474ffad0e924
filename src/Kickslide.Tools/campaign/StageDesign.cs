using Game.Grid;
using Kickslide.Editor;
using Kickslide.Solver;

namespace Kickslide.Campaign;

/// <summary>
/// What a stage is, as a player would tell two stages apart: the shape of its line (mirrors
/// folded, a run of waits as one), the pieces on it, its opening swipes, the sides its goals
/// stand on and whether its winning goal is scored through the mouth or along the goal line.
/// </summary>
public sealed record StageDesign(string Shape, string Pieces, string Opening, IReadOnlyList<string> GoalSides, bool IntoMouth)
{
    public static StageDesign Of(BoardModel start, EditorBoard board, IReadOnlyList<LineStep> line) =>
        new(ShapeOf(line), PiecesOf(board), string.Join(' ', line.Where(s => !s.IsWait).Take(3).Select(s => s.Swipe)),
            board.Entities.Where(e => e.Template == "goal").Select(SideOf).Distinct().Order(StringComparer.Ordinal).ToList(),
            ScoresIntoMouth(start, board, line));

    /// <summary>The line's swipes with a run of waits as one W, folded under the three mirror images.</summary>
    public static string ShapeOf(IReadOnlyList<LineStep> line)
    {
        var tokens = new List<char>();
        foreach (var s in line)
            if (!s.IsWait || tokens.Count == 0 || tokens[^1] != 'W') tokens.Add(s.IsWait ? 'W' : s.Swipe);
        var id = new string(tokens.ToArray());
        static char Fx(char c) => c switch { 'L' => 'R', 'R' => 'L', _ => c };
        static char Fy(char c) => c switch { 'U' => 'D', 'D' => 'U', _ => c };
        var variants = new[] { id, new string(id.Select(Fx).ToArray()), new string(id.Select(Fy).ToArray()), new string(id.Select(c => Fx(Fy(c))).ToArray()) };
        return string.Join(' ', variants.Min(StringComparer.Ordinal)!.ToCharArray());
    }

    /// <summary>The kinds on the board with their counts (the player and coins aside: every stage has the one, the other changes no play).</summary>
    public static string PiecesOf(EditorBoard board) =>
        string.Join(' ', board.Entities.Where(e => e.Template is not "player" and not "coin")
            .GroupBy(e => StageChecks.Name(e)).OrderBy(g => g.Key, StringComparer.Ordinal).Select(g => g.Count() == 1 ? g.Key : $"{g.Count()} {g.Key}"));

    /// <summary>The pitch side a goal stands on, from the way it faces (into the pitch).</summary>
    public static string SideOf(EditorEntity goal) => (goal.Facing.X, goal.Facing.Y) switch
    {
        (0, -1) => "top",
        (0, 1) => "bottom",
        (1, 0) => "left",
        (-1, 0) => "right",
        _ => "?",
    };

    /// <summary>
    /// Whether the last goal of the line goes in through the goal's mouth: the ball stood, before
    /// its last turn, on the line out of the mouth (the goal's cell plus some steps along its
    /// facing), not beside the goal on the goal line.
    /// </summary>
    public static bool ScoresIntoMouth(BoardModel start, EditorBoard board, IReadOnlyList<LineStep> line)
    {
        var goals = board.Entities.Where(e => e.Template == "goal").ToList();
        var sim = start.Clone();
        var balls = sim.Balls;
        GridPosition? last = null;
        foreach (var s in line)
        {
            if (sim.IsOver) break;
            if (s.IsWait)
            {
                sim.RunFrames(s.WaitFrames);
                continue;
            }
            var before = balls.Select(sim.EntityAt).ToArray();
            sim.Swipe(s.Dx, s.Dy);
            sim.Settle();
            if (!sim.IsWon) continue;
            // The winning turn: the ball it moved that ended nearest a goal is the one that scored.
            var best = int.MaxValue;
            for (var i = 0; i < balls.Count; i++)
            {
                var now = sim.EntityAt(balls[i]);
                if (!before[i].Attached || (now.Attached && now.X == before[i].X && now.Y == before[i].Y)) continue;
                var near = now.Attached ? goals.Min(g => Math.Abs(g.Cell.X - now.X) + Math.Abs(g.Cell.Y - now.Y)) : 0;
                if (near >= best) continue;
                best = near;
                last = new GridPosition(before[i].X, before[i].Y);
            }
            break;
        }
        if (last is not { } p) return false;
        return goals.Any(g => InFront(g, p));
    }

    private static bool InFront(EditorEntity goal, GridPosition p)
    {
        var (fx, fy) = (goal.Facing.X, goal.Facing.Y);
        var (dx, dy) = (p.X - goal.Cell.X, p.Y - goal.Cell.Y);
        return fx != 0 ? dy == 0 && dx * fx > 0 : dx == 0 && dy * fy > 0;
    }
}
