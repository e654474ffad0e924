using Engine;
using Game.Entity;
using Game.Grid;

namespace Kickslide.Tests.Geometry;

/// <summary>
/// Boards drawn as text, top row first (the highest Y), one character per cell.
/// Cell maps: '#' closed or covered (true), anything else open (false).
/// Grids: '.' empty, 'P' player, '#' obstacle, 'I' in-field obstacle, 'G' goal, 'B' ball.
/// </summary>
internal static class Boards
{
    public static bool[,] Map(params string[] rows)
    {
        var h = rows.Length;
        var w = rows[0].Length;
        var map = new bool[w, h];
        for (var r = 0; r < h; r++)
        for (var x = 0; x < w; x++)
            map[x, h - 1 - r] = rows[r][x] == '#';
        return map;
    }

    public static GridSize SizeOf(bool[,] map) => new(map.GetLength(0), map.GetLength(1));

    /// <summary>The map drawn back as text, for failure messages.</summary>
    public static string Draw(bool[,] map)
    {
        var sb = new System.Text.StringBuilder();
        for (var y = map.GetLength(1) - 1; y >= 0; y--)
        {
            for (var x = 0; x < map.GetLength(0); x++) sb.Append(map[x, y] ? '#' : '.');
            sb.Append('\n');
        }
        return sb.ToString();
    }

    public static TestBoard Grid(params string[] rows)
    {
        var board = new TestBoard(new GridSize(rows[0].Length, rows.Length));
        for (var r = 0; r < rows.Length; r++)
        for (var x = 0; x < rows[r].Length; x++)
        {
            var y = rows.Length - 1 - r;
            switch (rows[r][x])
            {
                case 'P': board.Add<PlayerController>(x, y); break;
                case '#': board.Add<ObstacleController>(x, y); break;
                case 'I': board.Add<InfieldObstacleController>(x, y); break;
                case 'G': board.Add<GoalController>(x, y); break;
                case 'B': board.Add<BallController>(x, y); break;
            }
        }
        return board;
    }

    /// <summary>
    /// Keeps only the open cells reachable in four directions from the first open cell of the
    /// scan, closing the rest: the shape a playable area has.
    /// </summary>
    public static bool[,] Region(bool[,] map)
    {
        var w = map.GetLength(0);
        var h = map.GetLength(1);
        var result = new bool[w, h];
        for (var x = 0; x < w; x++)
        for (var y = 0; y < h; y++)
            result[x, y] = true;
        var start = Enumerable.Range(0, w * h).Select(i => (X: i / h, Y: i % h)).FirstOrDefault(c => !map[c.X, c.Y], (X: -1, Y: -1));
        if (start.X < 0) return result;
        var queue = new Queue<(int X, int Y)>();
        queue.Enqueue(start);
        result[start.X, start.Y] = false;
        while (queue.Count > 0)
        {
            var (cx, cy) = queue.Dequeue();
            foreach (var (nx, ny) in new[] { (cx + 1, cy), (cx - 1, cy), (cx, cy + 1), (cx, cy - 1) })
            {
                if (nx < 0 || ny < 0 || nx >= w || ny >= h || map[nx, ny] || !result[nx, ny]) continue;
                result[nx, ny] = false;
                queue.Enqueue((nx, ny));
            }
        }
        return result;
    }

    /// <summary>A random map of closed cells at the given density.</summary>
    public static bool[,] Random(System.Random random, int width, int height, double density)
    {
        var map = new bool[width, height];
        for (var x = 0; x < width; x++)
        for (var y = 0; y < height; y++)
            map[x, y] = random.NextDouble() < density;
        return map;
    }
}

/// <summary>A real grid object with entity controllers placed on it, in a world of its own.</summary>
internal sealed class TestBoard
{
    public TestBoard(GridSize size)
    {
        World = new World();
        Root = new SceneObject(World, "GameGrid");
        Grid = Root.AddComponent<GameGrid>();
        Grid.GridSize = size;
    }

    public World World { get; }
    public SceneObject Root { get; }
    public GameGrid Grid { get; }

    public T Add<T>(int x, int y) where T : BaseGameEntityController, new()
    {
        var obj = new SceneObject(World, typeof(T).Name);
        var controller = obj.AddComponent<T>();
        Grid.AddController(controller, new GridPosition(x, y), new GridPosition(0, 1));
        return controller;
    }
}
