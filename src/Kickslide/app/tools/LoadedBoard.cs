using System.Text.Json;
using Engine;
using Game.Grid;
using Game.Settings;
using Game.Signals;
using Game.Templates;
using Kickslide.Solver;

namespace Kickslide.App;

/// <summary>
/// A board for the content tools: a stage schema file, a grid template file or a grid template
/// name, loaded into a headless stage player with the real loader and launched. Gives the
/// solver's model of it, and plays lines through the real turn loop.
/// </summary>
public sealed class LoadedBoard : IDisposable
{
    private readonly Func<StagePlayer, IGameGrid?> _load;
    private readonly ContentStore _content;
    private readonly int _seed;
    private string _outcome = "playing";

    private LoadedBoard(ContentStore content, int seed, string name, Func<StagePlayer, IGameGrid?> load)
    {
        _content = content;
        _seed = seed;
        Name = name;
        _load = load;
        Player = NewPlayer();
        Grid = Load();
        Model = BoardModel.FromGrid(Grid);
    }

    public StagePlayer Player { get; private set; }
    public string Name { get; }
    public IGameGrid Grid { get; private set; }

    /// <summary>The solver's model of the board as launched.</summary>
    public BoardModel Model { get; }

    /// <summary>The outcome of the last line played: "won", "lost" or "playing".</summary>
    public string Outcome => _outcome;

    /// <summary>
    /// <paramref name="source"/> is a path to a stage schema or a grid template, or the name of a
    /// grid template in the content. Throws <see cref="BoardLoadException"/> with a one-line reason.
    /// </summary>
    public static LoadedBoard Open(ContentStore content, string source, int seed = 1)
    {
        if (File.Exists(source)) return OpenFile(content, source, seed);
        if (!ContentStore.IsValidName(source) || !content.Exists(GridTemplate.Folder, source))
            throw new BoardLoadException($"no stage file or grid template \"{source}\"");
        var template = GridTemplate.Load(content, source) ?? throw new BoardLoadException($"grid template \"{source}\" does not load");
        return FromTemplate(content, template, source, seed);
    }

    /// <summary>A board from stage schema text (tests, the editor).</summary>
    public static LoadedBoard FromSchema(ContentStore content, string schemaJson, string name = "stage", int seed = 1) =>
        new(content, seed, name, p => p.Load(schemaJson));

    private static LoadedBoard OpenFile(ContentStore content, string path, int seed)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BoardLoadException($"cannot read {path}: {e.Message}");
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 64 });
        }
        catch (JsonException e)
        {
            throw new BoardLoadException($"{path} is not JSON: {e.Message}");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("GridDimensions", out _))
            {
                return new LoadedBoard(content, seed, Path.GetFileNameWithoutExtension(path), p => p.Load(text));
            }
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("GridSize", out _))
            {
                GridTemplate? template;
                try
                {
                    template = JsonSerializer.Deserialize<GridTemplate>(text, ContentStore.JsonOptions);
                }
                catch (JsonException e)
                {
                    throw new BoardLoadException($"{path} is not a grid template: {e.Message}");
                }
                if (template is null) throw new BoardLoadException($"{path} is not a grid template");
                var name = Path.GetFileNameWithoutExtension(path);
                template.Name = name;
                return FromTemplate(content, template, name, seed);
            }
        }
        throw new BoardLoadException($"{path} is neither a stage schema (GridDimensions) nor a grid template (GridSize)");
    }

    private static LoadedBoard FromTemplate(ContentStore content, GridTemplate template, string name, int seed)
    {
        var size = template.GridSize;
        if (size.Width < 1 || size.Height < 1 || (long)size.Width * size.Height > 4096L * 4096L)
            throw new BoardLoadException($"{name}: a grid of {size.Width}×{size.Height} cells cannot be played");
        return new LoadedBoard(content, seed, name, p =>
        {
            var root = template.Instantiate(p.Scene, p.Scene.Resolve<GameEntities>());
            var grid = root.GetComponent<IGameGrid>()!;
            p.World.Invoke(() => p.Bus.Fire(new StageLoaded { Grid = grid, StageNumber = 0 }));
            return grid;
        });
    }

    /// <summary>Plays a line through the real turn loop from a fresh board, each swipe once the previous turn has ended.</summary>
    public string Play(IReadOnlyList<LineStep> line)
    {
        if (Grid is Component old) old.GameObject.Destroy();
        _outcome = "playing";
        // A stage loaded after one that ended mid-turn stays "in turn" until a frame has ended,
        // which would drop the first swipe: such a line starts on a fresh player.
        if (Player.Game.IsInTurn)
        {
            Player.Dispose();
            Player = NewPlayer();
        }
        Grid = Load();
        foreach (var s in line)
        {
            if (_outcome != "playing") break;
            if (s.IsWait)
            {
                Player.Driver.RunFrames(s.WaitFrames);
                continue;
            }
            Player.Swipe(new Vec3(s.Dx, 0, s.Dy));
            Player.Settle();
        }
        return _outcome;
    }

    private StagePlayer NewPlayer()
    {
        var player = StagePlayer.Create(_content, _seed);
        player.Bus.Fired += s =>
        {
            if (s is StageCompleted) _outcome = "won";
            else if (s is GameOver && _outcome == "playing") _outcome = "lost";
        };
        return player;
    }

    private IGameGrid Load()
    {
        _outcome = "playing";
        return _load(Player) ?? throw new BoardLoadException($"{Name} does not load");
    }

    public void Dispose() => Player.Dispose();
}

/// <summary>A board that could not be read or built; the message is one line for the user.</summary>
public sealed class BoardLoadException : Exception
{
    public BoardLoadException(string message) : base(message) { }
}
