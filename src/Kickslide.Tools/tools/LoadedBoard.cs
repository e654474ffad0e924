using Engine;
using Game.Boards;
using Game.Grid;
using Game.Settings;
using Kickslide.Solver;

namespace Kickslide.App;

/// <summary>
/// A board for the content tools: read by the board reader (a stage schema or grid template, by
/// file or name), built in a headless stage player and launched. Gives the solver's model of it,
/// and plays lines through the real turn loop.
/// </summary>
public sealed class LoadedBoard : IDisposable
{
    private readonly ContentStore _content;
    private readonly int _seed;

    private LoadedBoard(ContentStore content, BoardDescription board, int seed)
    {
        _content = content;
        _seed = seed;
        Board = board;
        Player = StagePlayer.Create(content, seed);
        Grid = Player.Load(board);
        Model = BoardModel.FromGrid(Grid);
    }

    public BoardDescription Board { get; }
    public StagePlayer Player { get; private set; }
    public IGameGrid Grid { get; private set; }
    public string Name => Board.Template?.Name is { Length: > 0 } n ? n : Path.GetFileNameWithoutExtension(Board.Source);

    /// <summary>The solver's model of the board as launched.</summary>
    public BoardModel Model { get; }

    /// <summary>The outcome of the last line played.</summary>
    public Game.StageOutcome Outcome => Player.Outcome;

    /// <summary>A file or a grid template name; throws <see cref="BoardLoadException"/> with the reader's one line.</summary>
    public static LoadedBoard Open(ContentStore content, string fileOrName, int seed = 1)
    {
        var read = BoardReader.Read(fileOrName, content, Installers.SettingsAsset.Catalogue(content));
        return new LoadedBoard(content, read.Board ?? throw new BoardLoadException(read.Error ?? $"{fileOrName} does not load"), seed);
    }

    public static LoadedBoard Open(ContentStore content, BoardDescription board, int seed = 1) => new(content, board, seed);

    /// <summary>A board from stage schema text (tests, tools).</summary>
    public static LoadedBoard FromSchema(ContentStore content, string schemaJson, string name = "stage", int seed = 1)
    {
        var read = BoardReader.Parse(schemaJson, name, Installers.SettingsAsset.Catalogue(content));
        return new LoadedBoard(content, read.Board ?? throw new BoardLoadException(read.Error ?? $"{name} does not load"), seed);
    }

    /// <summary>Plays a line through the real turn loop from a fresh board, each swipe once the previous turn has ended.</summary>
    public Game.StageOutcome Play(IReadOnlyList<LineStep> line)
    {
        // A stage loaded after one that ended mid-turn stays "in turn" until a frame has ended,
        // which would drop the first swipe: such a line starts on a fresh player.
        if (Player.Game.IsInTurn)
        {
            Player.Dispose();
            Player = StagePlayer.Create(_content, _seed);
        }
        Grid = Player.Load(Board);
        foreach (var s in line)
        {
            if (Player.Outcome != Game.StageOutcome.Playing) break;
            if (s.IsWait)
            {
                Player.Driver.RunFrames(s.WaitFrames);
                continue;
            }
            Player.Swipe(new Vec3(s.Dx, 0, s.Dy));
            Player.Settle();
        }
        return Player.Outcome;
    }

    public void Dispose() => Player.Dispose();
}

/// <summary>A board that could not be read or built; the message is one line for the user.</summary>
public sealed class BoardLoadException : Exception
{
    public BoardLoadException(string message) : base(message) { }
}
