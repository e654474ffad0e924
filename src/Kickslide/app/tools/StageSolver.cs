using System.Text;
using Engine;
using Game.Enity;
using Game.Grid;
using Game.Settings;
using Game.Signals;
using Game.Templates;

namespace Kickslide.App;

/// <summary>
/// Plays a grid template with the real loader and turn loop. A move sequence ("R U L") is played
/// one swipe as soon as the previous turn has ended, which is how stored winning sequences are
/// meant; <see cref="Solve"/> searches such sequences breadth first for the shortest win.
/// </summary>
public sealed class StageSolver : IDisposable
{
    public const string Moves = "UDLR";

    private readonly StagePlayer _player;
    private readonly GridTemplate _template;
    private readonly GameEntities _catalogue;
    private SceneObject? _root;
    private string _outcome = "playing";

    public StageSolver(ContentStore content, string gridName, int seed = 1)
        : this(content, GridTemplate.Load(content, gridName) ?? throw new ArgumentException($"no grid template \"{gridName}\""), seed)
    {
    }

    /// <summary>A solver of a template held in memory (the editor's board), not read from content.</summary>
    public StageSolver(ContentStore content, GridTemplate template, int seed = 1)
    {
        _template = template;
        _player = StagePlayer.Create(content, seed);
        _catalogue = _player.Scene.Resolve<GameEntities>();
        _player.Bus.Fired += s =>
        {
            if (s is StageCompleted) _outcome = "won";
            else if (s is GameOver && _outcome == "playing") _outcome = "lost";
        };
    }

    public sealed record Result(string Outcome, string Key, long Frames);

    /// <summary>The board of the last play.</summary>
    public IGameGrid? LastGrid => _root?.GetComponent<IGameGrid>();

    /// <summary>Plays <paramref name="moves"/> (U D L R, W waits a second) from a fresh board.</summary>
    public Result Play(string moves)
    {
        _root?.Destroy();
        _outcome = "playing";
        var start = _player.Driver.Frames;
        _root = _template.Instantiate(_player.Scene, _catalogue);
        var grid = _root.GetComponent<IGameGrid>()!;
        _player.World.Invoke(() => _player.Bus.Fire(new StageLoaded { Grid = grid, StageNumber = 0 }));
        foreach (var m in moves)
        {
            if (char.IsWhiteSpace(m)) continue;
            if (_outcome != "playing") break;
            if (m == 'W')
            {
                _player.Driver.RunFrames(60);
                continue;
            }
            _player.Swipe(m switch
            {
                'U' => new Vec3(0, 0, 1),
                'D' => new Vec3(0, 0, -1),
                'L' => new Vec3(-1, 0, 0),
                'R' => new Vec3(1, 0, 0),
                _ => throw new ArgumentException($"unknown move '{m}'"),
            });
            _player.Settle();
        }
        return new Result(_outcome, KeyOf(grid), _player.Driver.Frames - start);
    }

    /// <summary>The shortest winning sequence of at most <paramref name="maxDepth"/> swipes, or null.</summary>
    public string? Solve(int maxDepth = 12, int maxNodes = 20000) => Search(maxDepth, maxNodes, CancellationToken.None).Solution;

    /// <summary>What a search found: the shortest win, or none; <see cref="Exhausted"/> when no win exists within reach of the rules (not a bound).</summary>
    public sealed record SearchResult(string? Solution, bool Exhausted);

    /// <summary>
    /// <see cref="Solve"/> that tells "no win" (every reachable board seen) from "gave up" (depth or
    /// node bound), and stops when <paramref name="cancel"/> is raised.
    /// </summary>
    public SearchResult Search(int maxDepth, int maxNodes, CancellationToken cancel)
    {
        var seen = new HashSet<string> { Play("").Key };
        var frontier = new List<string> { "" };
        var nodes = 0;
        for (var depth = 1; depth <= maxDepth && frontier.Count > 0; depth++)
        {
            var next = new List<string>();
            foreach (var path in frontier)
            foreach (var m in Moves)
            {
                cancel.ThrowIfCancellationRequested();
                if (++nodes > maxNodes) return new SearchResult(null, false);
                var candidate = path + m;
                var r = Play(candidate);
                if (r.Outcome == "won") return new SearchResult(string.Join(' ', candidate.ToCharArray()), false);
                if (r.Outcome == "lost" || !seen.Add(r.Key)) continue;
                next.Add(candidate);
            }
            frontier = next;
        }
        return new SearchResult(null, frontier.Count == 0);
    }

    /// <summary>Where every attached entity stands: two boards with the same key play on alike.</summary>
    private static string KeyOf(IGameGrid grid)
    {
        var sb = new StringBuilder();
        foreach (var e in grid.GameEntities)
        {
            if (!e.IsAttached) { sb.Append("-;"); continue; }
            var p = e.Position;
            sb.Append(p.X).Append(',').Append(p.Y).Append(';');
        }
        return sb.ToString();
    }

    public void Dispose() => _player.Dispose();
}
