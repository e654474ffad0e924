using System.Text;
using Engine;
using Game.Enity;
using Game.Grid;
using Game.Settings;
using Game.Boards;

namespace Kickslide.App;

/// <summary>
/// Plays a board with the real loader and turn loop. A move sequence ("R U L") is played
/// one swipe as soon as the previous turn has ended, which is how stored winning sequences are
/// meant; <see cref="Solve"/> searches such sequences breadth first for the shortest win.
/// </summary>
public sealed class StageSolver : IDisposable
{
    public const string Moves = "UDLR";

    private readonly StagePlayer _player;
    private readonly BoardDescription _board;
    private IGameGrid? _grid;

    public StageSolver(ContentStore content, string gridName, int seed = 1)
    {
        _player = StagePlayer.Create(content, seed);
        var read = BoardReader.ReadTemplate(content, gridName, _player.App.Resolve<GameEntities>());
        if (read.Board is null)
        {
            _player.Dispose();
            throw new ArgumentException(read.Error);
        }
        _board = read.Board;
    }

    /// <param name="board">A board the reader has checked, in either format.</param>
    public StageSolver(ContentStore content, BoardDescription board, int seed = 1)
    {
        _player = StagePlayer.Create(content, seed);
        _board = board;
    }

    public sealed record Result(string Outcome, string Key, long Frames);

    /// <summary>The board of the last play.</summary>
    public IGameGrid? LastGrid => _grid;

    /// <summary>Plays <paramref name="moves"/> (a move sequence: U D L R, W waits a second) from a fresh board.</summary>
    public Result Play(string moves) => Play(MoveSequence.Parse(moves));

    /// <summary>Plays <paramref name="moves"/> from a fresh board, up to the win or the loss.</summary>
    public Result Play(MoveSequence moves)
    {
        var start = _player.Driver.Frames;
        _grid = _player.Load(_board);
        _player.Play(moves, stopAtOutcome: true);
        return new Result(_player.Outcome, KeyOf(_grid), _player.Driver.Frames - start);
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
