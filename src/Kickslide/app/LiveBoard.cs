using Engine;
using Game;
using Game.Boards;
using Game.Entity;
using Game.Grid;
using Game.Settings;
using Game.Templates;
using Game.UI;
using Game.Enity;
using Kickslide.Editor;
using Kickslide.Solver;
using Serialization;

namespace Kickslide.App;

/// <summary>
/// The board of a running turn loop as it stands, taken so that a line can be replayed from
/// there in a real turn loop of its own: the grid written out as a grid template, and each
/// entity's place, facing, motion and attachment (a goalkeeper's place on its route and exact
/// position mid-stride included). Taken on the main thread; replayed on any thread, in a headless
/// stage player that never touches the game's scene.
/// </summary>
public sealed class LiveBoard : ILiveBoard
{
    private readonly ContentStore _content;
    private readonly BoardDescription _board;
    private readonly Entity[] _entities;
    private readonly int[] _state;
    private readonly string _described;

    private readonly record struct Entity(Vec3 Position, GridPosition Facing, bool Attached, bool Moving, Vec3 Velocity, Vec3 Heading, int PrevWaypoint, int Waypoint);

    private LiveBoard(ContentStore content, BoardDescription board, Entity[] entities, BoardModel model)
    {
        _content = content;
        _board = board;
        _entities = entities;
        _state = StateOf(model);
        _described = model.Describe(true);
    }

    /// <summary>The board as the game stands now; null when it cannot be written out (with the reason).</summary>
    public static LiveBoard? Capture(GameController game, ContentStore content, out string error)
    {
        error = "";
        if (game.CurrentGrid is not { } grid)
        {
            error = "no stage is being played";
            return null;
        }
        // The catalogue the grid was built with: read on the main thread, so not from disk again.
        var catalogue = (grid as GameGrid)?.GameEntityTemplates ?? Installers.SettingsAsset.Catalogue(content);
        var template = new GridTemplate { Name = "", GridSize = grid.GridSize };
        var entities = new List<Entity>();
        foreach (var e in grid.GameEntities)
        {
            var obj = ((Component)e).GameObject;
            // Each figure is made again from the entity template it was made from (its object keeps
            // the name), with every authored value a rule reads put back.
            var name = catalogue.Entities.Any(x => x.Template.Name == obj.Name) ? obj.Name
                : catalogue.Entities.FirstOrDefault(x => x.Template.ControllerType == e.GetType())?.Template.Name;
            if (name is null)
            {
                error = $"no entity template makes {e}";
                return null;
            }
            var k = e as BaseKineticController;
            template.Entities.Add(new GridTemplateEntity
            {
                Template = name,
                Position = e.Position,
                Direction = e.Direction,
                Speed = k?.Speed,
                TurnSpeed = k?.TurnSpeed,
                Value = (e as CoinController)?.Value,
                Waypoints = e is IWayPointProvider w && w.Waypoints.Count > 0 ? new WaypointSerializer().Serialize(w.Waypoints.ToArray()) : null,
            });
            var m = k?.Movement;
            var keeper = e as GoalkeeperController;
            entities.Add(new Entity(obj.Position, e.Direction, e.IsAttached, m?.IsMoving ?? false, m?.Velocity ?? Vec3.Zero,
                m?.Direction ?? Vec3.Zero, keeper?.PrevWayPointIndex ?? -1, keeper?.CurrentWayPointIndex ?? 0));
        }
        return new LiveBoard(content, new BoardDescription("the board as it stands", template), entities.ToArray(), BoardModel.Capture(game));
    }

    /// <summary>Plays <paramref name="line"/> from the board as it stood, as solve --moves plays a line from a stage's start.</summary>
    public LineReplay Replay(IReadOnlyList<LineStep> line)
    {
        using var player = StagePlayer.Create(_content);
        var grid = player.Load(_board);
        Stand(grid);
        // The replay must start from the very board the solver was given: any difference is a
        // fault of this copy, and a line judged from another board would prove nothing.
        var model = BoardModel.Capture(player.Game);
        if (!StateOf(model).AsSpan().SequenceEqual(_state) || model.Describe(true) != _described)
            throw new InvalidOperationException($"the replay does not stand where the game stands: game {_described}, replay {model.Describe(true)}");
        foreach (var s in line)
        {
            if (player.Outcome != StageOutcome.Playing) break;
            if (s.IsWait)
            {
                player.Driver.RunFrames(s.WaitFrames);
                continue;
            }
            player.Swipe(new Vec3(s.Dx, 0, s.Dy));
            player.Settle();
        }
        return new LineReplay(player.Outcome, player.AcceptedMoves, player.Driver.Frames, LineReplay.CellsOf(grid));
    }

    /// <summary>Null when the line wins with the swipes promised from here; otherwise the disagreement, logged at error level.</summary>
    public LineDisagreement? Check(LinePromise promise)
    {
        LineReplay replay;
        try
        {
            replay = Replay(promise.Line);
        }
        catch (InvalidOperationException e)
        {
            replay = LineReplay.NotPlayed($"could not be set up ({e.Message})");
        }
        return promise.IsKeptBy(replay) ? null : LineDisagreement.Report(_board.Source, promise, replay, () => Code);
    }

    /// <summary>
    /// The share code of the board as it stands: every entity still in play on its cell (a keeper
    /// on the cell it is crossing; where it is on its route a code cannot hold).
    /// </summary>
    public string Code
    {
        get
        {
            var board = BoardFormats.FromTemplate(_board.Template!);
            var kept = board.Entities.Where((_, i) => i >= _entities.Length || _entities[i].Attached);
            return ShareCode.Encode(board.With(kept));
        }
    }

    // The template put every entity on its cell at rest, each keeper at the start of its route, all
    // attached: here each is put back exactly as the game has it.
    private void Stand(IGameGrid grid)
    {
        for (var i = 0; i < _entities.Length; i++)
        {
            var e = _entities[i];
            var c = grid.GameEntities[i];
            if (c is BaseKineticController k && k.View is { } view)
            {
                view.Move(e.Position);
                k.Movement?.Restore(e.Moving, e.Velocity, e.Heading);
                view.IsMoving = e.Moving;
            }
            if (c is GoalkeeperController keeper) keeper.RestorePatrol(e.PrevWaypoint, e.Waypoint);
            c.Direction = e.Facing;
            if (!e.Attached) c.Detach();
        }
    }

    private static int[] StateOf(BoardModel model)
    {
        // As the solver keys its states: what a detached figure or a resting one's last slide left behind has no future.
        var s = new int[model.StateSize];
        model.Save(s, 0);
        model.Canonicalize(s, 0);
        return s;
    }
}
