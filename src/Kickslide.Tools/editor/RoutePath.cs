using System.Numerics;
using Game.Grid;
using Game.Settings;

namespace Kickslide.Editor;

/// <summary>One straight leg of a keeper's walk, between cell centres.</summary>
/// <param name="Closing">The leg from the last point back to the first, which the keeper walks to start its round again.</param>
/// <param name="Diagonal">Not along a grid line: the keeper would cut across (only routes made outside the editor have these).</param>
public readonly record struct RouteLeg(GridPosition From, GridPosition To, bool Closing, bool Diagonal)
{
    /// <summary>How long the leg takes: a keeper walks each axis at its speed, so a diagonal takes as long as its longer side.</summary>
    public float Cells => Math.Max(Math.Abs(To.X - From.X), Math.Abs(To.Y - From.Y));
}

/// <summary>
/// A keeper's route as the keeper walks it, for drawing and for the ghost that previews it. The
/// game counts the first waypoint as reached at launch and sets off for the second from the
/// keeper's own cell; it walks the points in order and, without a stop, from the last back to the
/// first and round again; at a stop it stands for good. The editor starts every route on the
/// keeper's cell and puts a corner into every leg off a grid line, so what is drawn here is what
/// the turn loop walks.
/// </summary>
public sealed class RoutePath
{
    private RoutePath(GridPosition keeper, IReadOnlyList<RouteLeg> launch, IReadOnlyList<RouteLeg> round, float speed)
    {
        Keeper = keeper;
        Launch = launch;
        Round = round;
        Speed = speed;
    }

    public GridPosition Keeper { get; }

    /// <summary>The legs walked once from the keeper's cell before the round begins (only when the route does not start there, or ends in a stop).</summary>
    public IReadOnlyList<RouteLeg> Launch { get; }

    /// <summary>The legs walked round and round; empty when the route ends in a stop or never moves the keeper.</summary>
    public IReadOnlyList<RouteLeg> Round { get; }

    /// <summary>Every leg to draw, each once.</summary>
    public IEnumerable<RouteLeg> Legs => Launch.Concat(Round);

    /// <summary>Cells per second.</summary>
    public float Speed { get; }

    public float RoundSeconds => Speed > 0 ? Round.Sum(l => l.Cells) / Speed : 0;

    /// <summary>The speed the keeper walks at: its own override, else its entity template's.</summary>
    public static float SpeedOf(EditorEntity keeper, GameEntities catalogue) =>
        keeper.Speed ?? catalogue.Entities.FirstOrDefault(e => e.Template.Name == keeper.Template)?.Template.Speed ?? 0f;

    public static RoutePath Of(EditorEntity keeper, float speed)
    {
        var route = keeper.Route;
        var start = keeper.Cell;
        var launch = new List<RouteLeg>();
        var round = new List<RouteLeg>();
        if (route.IsEmpty || EditorEntity.IsStop(route[0])) return new RoutePath(start, launch, round, speed);
        var n = route.Length;
        // From the keeper's cell the walk goes to waypoint 1 (waypoint 0 again when it is alone).
        var order = new List<GridPosition>();
        var stopped = false;
        for (var i = 1; i <= n; i++)
        {
            var p = route[i % n];
            if (EditorEntity.IsStop(p))
            {
                stopped = true;
                break;
            }
            order.Add(p);
            if (n == 1) break;
        }
        var at = start;
        if (stopped || n == 1)
        {
            foreach (var p in order) AddLeg(launch, at, p, closing: false, ref at);
            return new RoutePath(start, launch, round, speed);
        }
        // Without a stop the walk goes from the last point back to the first (the closing leg) and
        // round again. A route that does not start on the keeper's cell is entered by a cut from
        // that cell to waypoint 1, and its round runs from there.
        var first = 1;
        if (start != route[0])
        {
            AddLeg(launch, at, route[1], closing: false, ref at);
            first = 2;
        }
        at = route[first - 1];
        for (var i = first; i < first + n; i++) AddLeg(round, at, route[i % n], closing: i % n == 0, ref at);
        return new RoutePath(start, launch, round, speed);
    }

    private static void AddLeg(List<RouteLeg> legs, GridPosition from, GridPosition to, bool closing, ref GridPosition at)
    {
        at = to;
        if (from == to) return;
        legs.Add(new RouteLeg(from, to, closing, from.X != to.X && from.Y != to.Y));
    }

    /// <summary>
    /// Where the keeper is <paramref name="seconds"/> after launch, in board units (a cell's centre
    /// is its column and row plus a half): the launch legs once, then the round for ever.
    /// </summary>
    public Vector2 GhostAt(float seconds)
    {
        var centre = Centre(Keeper);
        if (Speed <= 0 || !float.IsFinite(seconds) || seconds <= 0) return centre;
        var walked = seconds * Speed;
        foreach (var leg in Launch)
        {
            if (walked <= leg.Cells) return Along(leg, walked);
            walked -= leg.Cells;
            centre = Centre(leg.To);
        }
        var length = Round.Sum(l => l.Cells);
        if (length <= 0) return centre;
        walked %= length;
        foreach (var leg in Round)
        {
            if (walked <= leg.Cells) return Along(leg, walked);
            walked -= leg.Cells;
        }
        return Centre(Round[^1].To);
    }

    /// <summary>
    /// The ghost of the editor's preview: <see cref="GhostAt"/>, except that a walk that ends (at a
    /// stop) starts over a second after it ended, so the preview keeps showing where it goes.
    /// </summary>
    public Vector2 PreviewAt(float seconds)
    {
        if (Round.Count > 0 || Speed <= 0 || !float.IsFinite(seconds)) return GhostAt(seconds);
        var walk = Launch.Sum(l => l.Cells) / Speed;
        return walk <= 0 ? GhostAt(0) : GhostAt(seconds % (walk + 1f));
    }

    /// <summary>The cells a keeper walking these legs steps on, in order: each leg's own cells after its start (a diagonal by its nearest cells).</summary>
    public static IEnumerable<GridPosition> CellsOf(IEnumerable<RouteLeg> legs)
    {
        foreach (var leg in legs)
        {
            var steps = (int)leg.Cells;
            for (var i = 1; i <= steps; i++)
                yield return new GridPosition(
                    leg.From.X + (int)MathF.Round((leg.To.X - leg.From.X) * i / (float)steps),
                    leg.From.Y + (int)MathF.Round((leg.To.Y - leg.From.Y) * i / (float)steps));
        }
    }

    private static Vector2 Along(RouteLeg leg, float cells)
    {
        var a = Centre(leg.From);
        var b = Centre(leg.To);
        return leg.Cells <= 0 ? b : a + (b - a) * (cells / leg.Cells);
    }

    public static Vector2 Centre(GridPosition p) => new(p.X + 0.5f, p.Y + 0.5f);
}
