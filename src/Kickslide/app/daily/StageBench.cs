using Engine;
using Kickslide.Editor;
using Game.Settings;
using Kickslide.App;
using Kickslide.Solver;
using MeshHelpers;
using MeshHelpers.Perimeter;

namespace Kickslide.Daily;

/// <summary>
/// One headless stage player kept for a run of checks: a board is built in it to give the solver
/// its model, and a line is played through its real turn loop before anyone is promised it.
/// Not shared between threads.
/// </summary>
public sealed class StageBench : IDisposable
{
    private readonly ContentStore _content;
    private StagePlayer _player;
    private int _builds;

    public StageBench(ContentStore content)
    {
        _content = content;
        Catalogue = global::Installers.SettingsAsset.Catalogue(content);
        _player = StagePlayer.Create(content);
    }

    public GameEntities Catalogue { get; }

    /// <summary>The board as the turn loop would launch it, or null with the reader's reason.</summary>
    public BoardModel? Model(EditorBoard board, out string error)
    {
        var description = BoardFormats.ToDescription(board, Catalogue, "candidate", out error);
        if (description is null) return null;
        // Every build leaves destroyed objects in the world: a fresh player now and then keeps a long run quick.
        if (++_builds % 500 == 0) Renew();
        var grid = _player.Build(description);
        var model = BoardModel.FromGrid(grid);
        if (grid is Component c) c.GameObject.Destroy();
        return model;
    }

    /// <summary>
    /// Plays <paramref name="line"/> from the board through the real turn loop, each swipe once the
    /// previous turn has ended, as solve --moves plays it.
    /// </summary>
    public LineReplay Replay(EditorBoard board, IReadOnlyList<LineStep> line)
    {
        var description = BoardFormats.ToDescription(board, Catalogue, "candidate", out var error);
        if (description is null) return LineReplay.NotPlayed($"not played: {error}");
        // A board loaded after one that ended mid-turn stays in turn for a frame and would drop the first swipe.
        if (_player.Game.IsInTurn) Renew();
        var grid = _player.Load(description);
        foreach (var s in line)
        {
            if (_player.Outcome != Game.StageOutcome.Playing) break;
            if (s.IsWait)
            {
                _player.Driver.RunFrames(s.WaitFrames);
                continue;
            }
            _player.Swipe(new Vec3(s.Dx, 0, s.Dy));
            _player.Settle();
        }
        return new LineReplay(_player.Outcome, _player.AcceptedMoves, _player.Driver.Frames, LineReplay.CellsOf(grid));
    }

    /// <summary>
    /// The board as a grid template with its turf and boards traced, as the game draws a shipped
    /// stage; null with the reason when they cannot be traced.
    /// </summary>
    public Game.Templates.GridTemplate? Bake(EditorBoard board, string name, out string error)
    {
        error = "";
        var template = BoardFormats.ToTemplate(board, name);
        var root = template.Instantiate(_player.Scene, Catalogue);
        try
        {
            var baked = GeometryBaker.Bake(root.GetComponent<Game.Grid.IGameGrid>()!, root, PerimeterMeshSettings.Load(_content).Data);
            template.FieldQuads = baked.FieldQuads;
            template.PerimeterQuads = baked.PerimeterQuads;
            template.Corners = baked.Corners;
            template.PerimeterSettings = baked.PerimeterSettings;
            return template;
        }
        catch (Exception e) when (e is IterationsLimitException or PerimeterMapException)
        {
            error = $"the turf and boards cannot be traced for this board: {e.Message}";
            return null;
        }
        finally
        {
            root.Destroy();
        }
    }

    private void Renew()
    {
        _player.Dispose();
        _player = StagePlayer.Create(_content);
    }

    public void Dispose() => _player.Dispose();
}
