using System.Text;
using Engine;
using Kickslide.App;

namespace Kickslide.Bench;

/// <summary>Boards for the solver benchmarks, drawn as text (top row first) like the test boards.</summary>
internal static class SolverBoards
{
    public static ContentStore Content => new(ContentStore.Locate());

    /// <summary>10 × 12, two balls, one goal, a keeper patrolling a row between them.</summary>
    public static readonly string[] TwoBallsAndKeeper =
    {
        "##########",
        "#...G....#",
        "#........#",
        "#..#...#.#",
        "#.....B..#",
        "#K.......#",
        "#........#",
        "#.B...#..#",
        "#........#",
        "#...#....#",
        "#P.......#",
        "##########",
    };

    public const string TwoBallsAndKeeperRoute = "1,6,0;8,6,0";

    /// <summary>
    /// A square board of side <paramref name="n"/> walled round, scattered with cones, one ball and
    /// one goal at random places (the player in a corner): the larger the board, the more states.
    /// </summary>
    public static string[] Winding(int n, int seed)
    {
        var r = new Random(seed);
        var rows = new char[n, n];
        for (var y = 0; y < n; y++)
        for (var x = 0; x < n; x++)
            rows[y, x] = x == 0 || y == 0 || x == n - 1 || y == n - 1 ? '#' : r.NextDouble() < 0.12 ? '#' : '.';
        rows[n - 2, 1] = 'P';
        rows[1 + r.Next(n - 2), 1 + r.Next(n - 2)] = 'B';
        rows[1 + r.Next(n - 2), 1 + r.Next(n - 2)] = 'G';
        var sb = new List<string>();
        for (var y = 0; y < n; y++)
        {
            var line = new StringBuilder();
            for (var x = 0; x < n; x++) line.Append(rows[y, x]);
            sb.Add(line.ToString());
        }
        return sb.ToArray();
    }

    public static string Schema(string[] rows, Func<char, int, int, string?>? characteristics = null) =>
        Game.Boards.TextBoard.Schema(rows, characteristics);

    public static LoadedBoard KeeperBoard() => LoadedBoard.FromSchema(Content, Schema(TwoBallsAndKeeper, (c, _, _) => c == 'K'
        ? $"{{\"Name\":\"WayPoints\",\"Attributes\":[{{\"Name\":\"Waypoint\",\"Value\":\"{TwoBallsAndKeeperRoute}\"}}]}}"
        : null));

    /// <summary>The grid templates of the campaign, in campaign order.</summary>
    public static IEnumerable<string> Campaign()
    {
        var levels = Game.Settings.GameLevels.Load(Content);
        return levels.Leagues.SelectMany(l => l.Levels.SelectMany(v => v.Stages.Select(s => s.StageResource)));
    }
}
