using System.Globalization;
using System.Text;

namespace Kickslide.Tests.Solver;

/// <summary>
/// Random stage schemas for comparing the solver's rules with the turn loop: every kind, enemies
/// in every facing, goalkeepers on random routes (corners, stop markers, single waypoints), odd
/// speeds that make movers take several sub-steps a frame, and now and then two entities on one
/// cell. Deterministic for a seed.
/// </summary>
internal static class RandomBoards
{
    public static string Schema(Random r)
    {
        var w = r.Next(3, 10);
        var h = r.Next(3, 11);
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{{\"GridDimensions\":{{\"Width\":{w},\"Height\":{h}}},\"Entities\":[");
        var taken = new HashSet<(int, int)>();
        var first = true;

        (int, int) Cell()
        {
            for (var tries = 0; ; tries++)
            {
                var c = (r.Next(w), r.Next(h));
                if (tries > 20 || r.NextDouble() < 0.03 || taken.Add(c)) return c;
            }
        }

        void Add(string type, int dx, int dy, string? characteristics = null)
        {
            var (x, y) = Cell();
            if (!first) sb.Append(',');
            first = false;
            sb.Append(CultureInfo.InvariantCulture, $"{{\"Type\":\"{type}\",\"Position\":{{\"X\":{x},\"Y\":{y},\"Elevation\":0}},\"Direction\":{{\"X\":{dx},\"Y\":{dy},\"Elevation\":0}}");
            if (characteristics is not null) sb.Append(",\"Characteristics\":[").Append(characteristics).Append(']');
            sb.Append('}');
        }

        string? Speed()
        {
            var roll = r.NextDouble();
            if (roll < 0.7) return null;
            var v = roll < 0.8 ? r.Next(1, 5) : roll < 0.9 ? r.Next(13, 40) : r.Next(60, 200);
            return $"{{\"Name\":\"Kinetic\",\"Attributes\":[{{\"Name\":\"Speed\",\"Value\":\"{v.ToString(CultureInfo.InvariantCulture)}\"}}]}}";
        }

        (int, int) Facing() => r.Next(4) switch { 0 => (1, 0), 1 => (-1, 0), 2 => (0, 1), _ => (0, -1) };

        var players = r.NextDouble() < 0.1 ? 2 : 1;
        for (var i = 0; i < players; i++)
        {
            var (fx, fy) = Facing();
            Add("Player", fx, fy, Speed());
        }
        var balls = r.Next(1, 4);
        for (var i = 0; i < balls; i++) Add("Target", 0, 1, Speed());
        var goals = r.Next(1, 3);
        for (var i = 0; i < goals; i++) Add("Goal", 0, 1);
        var walls = r.Next(0, w * h / 5 + 1);
        for (var i = 0; i < walls; i++) Add(r.NextDouble() < 0.8 ? "Wall" : "Obstacle", 0, 1);
        var enemies = r.Next(0, 3);
        for (var i = 0; i < enemies; i++)
        {
            var (fx, fy) = Facing();
            Add("Enemy", fx, fy);
        }
        var referees = r.Next(0, 3);
        for (var i = 0; i < referees; i++) Add("Killer", 0, -1);
        var coins = r.Next(0, 3);
        for (var i = 0; i < coins; i++) Add("Score", 0, 1);
        var keepers = r.NextDouble() < 0.75 ? r.Next(1, 3) : 0;
        for (var i = 0; i < keepers; i++)
        {
            var (fx, fy) = Facing();
            var route = new List<string>();
            var n = r.Next(1, 5);
            var (px, py) = (r.Next(w), r.Next(h));
            for (var k = 0; k < n; k++)
            {
                if (k > 0 && r.NextDouble() < 0.1)
                {
                    route.Add("stop");
                    continue;
                }
                // Mostly straight legs, sometimes a diagonal one.
                if (r.NextDouble() < 0.85)
                {
                    if (r.Next(2) == 0) px = r.Next(w);
                    else py = r.Next(h);
                }
                else (px, py) = (r.Next(w), r.Next(h));
                route.Add(string.Create(CultureInfo.InvariantCulture, $"{px},{py},0"));
            }
            var chars = $"{{\"Name\":\"WayPoints\",\"Attributes\":[{{\"Name\":\"Waypoint\",\"Value\":\"{string.Join(';', route)}\"}}]}}";
            var speed = Speed();
            if (speed is not null && r.NextDouble() < 0.5) chars += "," + speed;
            Add("MovingEnemy", fx, fy, chars);
        }
        sb.Append("]}");
        return sb.ToString();
    }

    /// <summary>
    /// A board built for coincidences: lanes side by side, each a runner (a player, often with a
    /// ball before it) heading for what ends the lane (a goal, a goalkeeper standing or patrolling
    /// across the lanes, a red referee), the lane ends in nearly one column, so one swipe sends
    /// several movers to their ends in nearly the same frame. Uniform boards almost never make a
    /// catch and a goal fall into one frame; these do, along with two balls racing for goals, a
    /// referee on a ball's path, and a player and a ball arriving together. The layout is turned
    /// to a random side and a few random swipes follow the first. Returns the schema and the line.
    /// </summary>
    public static (string Schema, string[] Line) Coincidence(Random r)
    {
        var length = r.Next(5, 11);
        var lanes = r.Next(2, 6);
        var side = r.Next(4); // 0 right, 1 left, 2 up, 3 down: the first swipe's direction
        var (w, h) = side < 2 ? (length, lanes) : (lanes, length);
        var entities = new List<string>();

        (int X, int Y) At(int along, int lane) => side switch
        {
            0 => (along, lane),
            1 => (length - 1 - along, lane),
            2 => (lane, along),
            _ => (lane, length - 1 - along),
        };

        void Add(string type, int along, int lane, (int, int) facing, string? characteristics = null)
        {
            var (x, y) = At(along, lane);
            var e = string.Create(CultureInfo.InvariantCulture, $"{{\"Type\":\"{type}\",\"Position\":{{\"X\":{x},\"Y\":{y},\"Elevation\":0}},\"Direction\":{{\"X\":{facing.Item1},\"Y\":{facing.Item2},\"Elevation\":0}}");
            if (characteristics is not null) e += ",\"Characteristics\":[" + characteristics + "]";
            entities.Add(e + "}");
        }

        string? Speed(double chance)
        {
            if (r.NextDouble() >= chance) return null;
            var v = r.NextDouble() < 0.6 ? r.Next(2, 9) : r.Next(9, 40);
            return $"{{\"Name\":\"Kinetic\",\"Attributes\":[{{\"Name\":\"Speed\",\"Value\":\"{v.ToString(CultureInfo.InvariantCulture)}\"}}]}}";
        }

        string Waypoints(IEnumerable<(int Along, int Lane)> points) =>
            $"{{\"Name\":\"WayPoints\",\"Attributes\":[{{\"Name\":\"Waypoint\",\"Value\":\"{string.Join(';', points.Select(p => { var (x, y) = At(p.Along, p.Lane); return string.Create(CultureInfo.InvariantCulture, $"{x},{y},0"); }))}\"}}]}}";

        (int, int) Facing() => r.Next(4) switch { 0 => (1, 0), 1 => (-1, 0), 2 => (0, 1), _ => (0, -1) };

        var end = r.Next(3, length); // the column the lanes end in, give or take one
        var players = 0;
        var balls = 0;
        for (var lane = 0; lane < lanes; lane++)
        {
            var kind = r.NextDouble();
            // Mostly the same run in every lane, so the movers arrive together; now and then one cell off.
            var start = r.NextDouble() < 0.75 ? 0 : 1;
            var finish = r.NextDouble() < 0.6 ? end : Math.Clamp(end + r.Next(-1, 2), 0, length - 1);
            if (kind < 0.15 && lane > 0) continue; // an empty lane: room for a keeper to cross
            var runner = start;
            if (kind < 0.85 && players < 3)
            {
                Add("Player", start, lane, Facing(), Speed(0.15));
                players++;
                runner = start + (r.NextDouble() < 0.75 ? 1 : 2);
            }
            // Two balls racing is the coincidence that matters most; a third mostly just waits.
            if ((kind < 0.65 || kind >= 0.85 || players == 3) && (balls < 2 || r.NextDouble() < 0.3))
            {
                if (runner < finish)
                {
                    Add("Target", runner, lane, (0, 1), Speed(0.15));
                    balls++;
                }
            }
            if (finish <= runner) continue;
            var ending = r.NextDouble();
            if (ending < 0.4) Add("Goal", finish, lane, (0, 1));
            else if (ending < 0.65) Add("MovingEnemy", finish, lane, Facing(), Waypoints(new[] { (finish, lane) }));
            else if (ending < 0.8) Add("Killer", finish, lane, (0, -1));
            else if (ending < 0.9) Add("Wall", finish, lane, (0, 1));
            // else the lane runs to the edge
        }
        if (players == 0) { Add("Player", 0, lanes - 1, Facing()); players++; }
        if (balls == 0) Add("Target", r.Next(1, length), r.Next(lanes), (0, 1));
        if (r.NextDouble() < 0.3) Add("Goal", r.Next(length), r.Next(lanes), (0, 1));

        // Goalkeepers patrolling across the lanes near their ends, often through a goal's neighbours.
        var keepers = r.NextDouble() < 0.8 ? r.Next(1, 3) : 0;
        for (var k = 0; k < keepers; k++)
        {
            var column = Math.Clamp(end + r.Next(-1, 2), 0, length - 1);
            var from = r.Next(lanes);
            var to = r.Next(lanes);
            var route = new List<(int, int)> { (column, from) };
            if (to != from) route.Add((column, to));
            if (r.NextDouble() < 0.25) route.Add((Math.Clamp(column + r.Next(-2, 3), 0, length - 1), to));
            var chars = Waypoints(route);
            if (Speed(0.4) is { } speed) chars += "," + speed;
            Add("MovingEnemy", column, from, Facing(), chars);
        }
        if (r.NextDouble() < 0.2) Add("Enemy", r.Next(length), r.Next(lanes), Facing());

        var schema = string.Create(CultureInfo.InvariantCulture, $"{{\"GridDimensions\":{{\"Width\":{w},\"Height\":{h}}},\"Entities\":[{string.Join(',', entities)}]}}");
        var line = new List<string>();
        if (r.NextDouble() < 0.5) line.Add(r.Next(4) switch { 0 => "W0.25", 1 => "W0.5", 2 => "W0.75", _ => "W" });
        line.Add("RLUD"[side].ToString());
        line.AddRange(Line(r).Take(r.Next(0, 5)));
        return (schema, line.ToArray());
    }

    /// <summary>A line of swipes and waits in the solver's tokens.</summary>
    public static string[] Line(Random r)
    {
        var n = r.Next(2, 9);
        var tokens = new List<string>();
        for (var i = 0; i < n; i++)
        {
            if (r.NextDouble() < 0.3) tokens.Add(r.Next(4) switch { 0 => "W0.25", 1 => "W0.5", 2 => "W0.75", _ => "W" });
            tokens.Add("UDLR"[r.Next(4)].ToString());
        }
        return tokens.ToArray();
    }
}
