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
        sb.Append($"{{\"GridDimensions\":{{\"Width\":{w},\"Height\":{h}}},\"Entities\":[");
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
            sb.Append($"{{\"Type\":\"{type}\",\"Position\":{{\"X\":{x},\"Y\":{y},\"Elevation\":0}},\"Direction\":{{\"X\":{dx},\"Y\":{dy},\"Elevation\":0}}");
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
                route.Add($"{px},{py},0");
            }
            var chars = $"{{\"Name\":\"WayPoints\",\"Attributes\":[{{\"Name\":\"Waypoint\",\"Value\":\"{string.Join(';', route)}\"}}]}}";
            var speed = Speed();
            if (speed is not null && r.NextDouble() < 0.5) chars += "," + speed;
            Add("MovingEnemy", fx, fy, chars);
        }
        sb.Append("]}");
        return sb.ToString();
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
