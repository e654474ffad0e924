using BenchmarkDotNet.Attributes;
using Engine;
using Game.Entity;
using Game.Grid;
using Kickslide.App;

namespace Kickslide.Bench;

/// <summary>
/// One frame of a 10×12 stage with a player, two balls and a patrolling goalkeeper: idle (only the
/// keeper walks) and mid-turn (player and balls keep sliding; whoever stops is sent back the other way).
/// </summary>
[MemoryDiagnoser]
public class CoreFrameBenchmark
{
    private StagePlayer _idle = null!;
    private StagePlayer _busy = null!;
    private BaseKineticController[] _movers = null!;
    private GridPosition[] _headings = null!;

    private static string Stage()
    {
        // Walls round a 10×12 board; player bottom left, two balls, keeper patrolling row 9.
        var entities = new List<string>();
        void Add(string type, int x, int y, string? extra = null) =>
            entities.Add($"{{\"Type\":\"{type}\",\"Position\":{{\"X\":{x},\"Y\":{y}}},\"Direction\":{{\"X\":0,\"Y\":1}}{extra}}}");
        for (var x = 0; x < 10; x++)
        {
            Add("Wall", x, 0);
            Add("Wall", x, 11);
        }
        for (var y = 1; y < 11; y++)
        {
            Add("Wall", 0, y);
            Add("Wall", 9, y);
        }
        Add("Player", 1, 1);
        Add("Target", 4, 3);
        Add("Target", 6, 5);
        Add("Goal", 8, 10);
        Add("MovingEnemy", 2, 9, ",\"Characteristics\":[{\"Name\":\"WayPoints\",\"Attributes\":[{\"Name\":\"Waypoint\",\"Value\":\"2,9,0;7,9,0\"}]}]");
        return $"{{\"GridDimensions\":{{\"Width\":10,\"Height\":12}},\"Entities\":[{string.Join(',', entities)}]}}";
    }

    private static StagePlayer Make()
    {
        var content = new ContentStore(ContentStore.Locate(Environment.GetEnvironmentVariable("KICKSLIDE_CONTENT")));
        var p = StagePlayer.Create(content);
        if (p.Load(Stage()) is null) throw new InvalidOperationException("stage did not load");
        p.Driver.RunFrames(120); // warm: keeper on patrol
        return p;
    }

    [GlobalSetup]
    public void Setup()
    {
        _idle = Make();
        _busy = Make();
        var grid = _busy.Grid!;
        _movers = new BaseKineticController[]
        {
            grid.GameEntities.OfType<PlayerController>().Single(),
            grid.GameEntities.OfType<BallController>().First(),
            grid.GameEntities.OfType<BallController>().Last(),
        };
        // Player on row 1, balls on rows 3 and 5, all sliding across: nobody crosses the keeper's row 9.
        _headings = new[] { new GridPosition(1, 0), new GridPosition(1, 0), new GridPosition(-1, 0) };
        for (var i = 0; i < _movers.Length; i++) _movers[i].Move(_headings[i]);
    }

    [Benchmark]
    public void IdleFrame() => _idle.Driver.RunFrame();

    [Benchmark]
    public void MidTurnFrame()
    {
        for (var i = 0; i < _movers.Length; i++)
        {
            var m = _movers[i];
            if (m.IsMoving) continue;
            var h = _headings[i];
            _headings[i] = new GridPosition(-h.X, -h.Y);
            m.Move(_headings[i]);
        }
        _busy.Driver.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _idle.Dispose();
        _busy.Dispose();
    }
}
