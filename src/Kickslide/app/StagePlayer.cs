using Engine;
using Engine.Container;
using Engine.Signals;
using Game;
using Game.Boards;
using Game.Grid;
using Game.Settings;
using Game.Signals;
using Installers;
using Serialization;

namespace Kickslide.App;

/// <summary>
/// One stage played with the real wiring, as <see cref="GameBuilder.StartStage"/> composes it: the
/// app-wide context the game composes (settings and their clamps included) with quiet ads and
/// analytics, a game-scene context with the base bindings, a board handed to the turn loop as a
/// stage-loaded signal would. Every tool plays through it: headless on virtual time, or in
/// the window when its host drives the world.
/// </summary>
public sealed class StagePlayer : IDisposable
{
    private readonly HeadlessDriver? _driver;
    private IGameGrid? _loaded;

    internal StagePlayer(HeadlessDriver? driver, World world, GameContext app, GameContext scene)
    {
        _driver = driver;
        World = world;
        App = app;
        Scene = scene;
        // Resolved once: tools poll the turn loop every frame.
        Bus = scene.Resolve<SignalBus>();
        Game = scene.Resolve<GameController>();
        Touch = app.Resolve<Engine.Input.GameTouchSource>();
        Bus.Fired += Track;
    }

    /// <summary>The headless driver; a player in a window is driven by its host and has none.</summary>
    public HeadlessDriver Driver => _driver ?? throw new InvalidOperationException("this stage player is driven by its host, not headless");

    public World World { get; }
    public GameContext App { get; }
    public GameContext Scene { get; }
    public SignalBus Bus { get; }
    public GameController Game { get; }

    /// <summary>The one touch source every swipe of this player enters through, as the player's own would.</summary>
    public Engine.Input.GameTouchSource Touch { get; }

    public IGameGrid? Grid => Game.CurrentGrid;

    /// <summary>The board loaded last, also once the turn loop has let go of it.</summary>
    public IGameGrid? Loaded => _loaded;

    /// <summary>How the stage stands, as the turn loop decided it: playing, then won or lost (a forced revert puts it back in play).</summary>
    public StageOutcome Outcome => Game.Outcome;

    /// <summary>Swipes the turn loop took since the board was loaded (a swipe while a turn runs or play is paused is not).</summary>
    public int AcceptedMoves { get; private set; }

    /// <param name="sceneInstallers">Extra game-scene bindings; they override the standard ones (tests swap services here).</param>
    public static StagePlayer Create(ContentStore content, int seed = 1, IPreferences? preferences = null, params IInstaller[] sceneInstallers) =>
        Create(content, new StagePlayerOptions { Seed = seed, Preferences = preferences, SceneInstallers = sceneInstallers });

    public static StagePlayer Create(ContentStore content, StagePlayerOptions options) =>
        GameBuilder.Headless(content, options.Seed, options.Preferences).StartStage(options.World, options.PrepareScene, options.SceneInstallers);

    /// <summary>A board file or grid template name, read and checked against this player's entity catalogue.</summary>
    public BoardReadResult Read(string fileOrName) => BoardReader.Read(fileOrName, App.Resolve<ContentStore>(), App.Resolve<GameEntities>());

    /// <summary>
    /// Schema text through the game's own lenient loader (unknown types skipped, bad values logged),
    /// then handed to the turn loop; null when it does not load. Outside input goes through
    /// <see cref="Read"/> and <see cref="Load(BoardDescription)"/> instead.
    /// </summary>
    public IGameGrid? Load(string schemaJson)
    {
        var grid = Scene.Resolve<GridDeserializer>().Deserialize(schemaJson);
        if (grid is null) return null;
        Start(grid);
        return grid;
    }

    /// <summary>
    /// Builds the board in the game scene and hands it to the turn loop; the board loaded before is
    /// destroyed and the stage is in play again.
    /// </summary>
    public IGameGrid Load(BoardDescription board)
    {
        if (_loaded is Component old && !old.GameObject.IsDestroyed) old.GameObject.Destroy();
        var grid = Build(board);
        Start(grid);
        return grid;
    }

    private void Start(IGameGrid grid)
    {
        _loaded = grid;
        AcceptedMoves = 0;
        World.Invoke(() => Bus.Fire(new StageLoaded { Grid = grid, StageNumber = 0 }));
    }

    /// <summary>The live grid of a board, in the game scene, not handed to the turn loop.</summary>
    public IGameGrid Build(BoardDescription board)
    {
        if (board.Schema is { } schema) return Scene.Resolve<GridDeserializer>().Build(schema);
        var root = board.Template!.Instantiate(Scene, App.Resolve<GameEntities>());
        return root.GetComponent<IGameGrid>()!;
    }

    /// <summary>
    /// A swipe toward a world direction (+z is up the screen, +x right), made as a key press makes
    /// it: a stroke into the touch source, taken by the swipe reader and the direction controller in
    /// the next frame, before the turn loop's tick of that frame.
    /// </summary>
    public void Swipe(Vec3 direction) => Touch.StrokeToward(new Vec2(direction.X, direction.Z));

    public void Undo(bool force = false) => World.Invoke(() => Bus.Fire(new RevertTurn { Force = force }));

    /// <summary>
    /// Plays <paramref name="moves"/> headless: each swipe or undo as soon as the previous turn has
    /// ended, each wait for its time. With <paramref name="stopAtOutcome"/> the rest is dropped once
    /// the stage is won or lost; otherwise it is delivered (and refused, play being paused).
    /// </summary>
    public void Play(MoveSequence moves, double maxSeconds = 30, bool stopAtOutcome = false)
    {
        foreach (var move in moves.Moves)
        {
            if (stopAtOutcome && Outcome != StageOutcome.Playing) break;
            Perform(move, maxSeconds);
        }
    }

    /// <summary>One move, headless, then the frames until its turn has ended (a wait runs its own time).</summary>
    public void Perform(Move move, double maxSeconds = 30)
    {
        switch (move.Kind)
        {
            case MoveKind.Wait:
                Driver.RunFrames((int)Math.Round(move.Seconds / Driver.Step));
                return;
            case MoveKind.Undo:
                Undo();
                break;
            default:
                Swipe(move.WorldDirection);
                break;
        }
        Settle(maxSeconds);
    }

    /// <summary>Runs frames until a frame ends with no turn in progress, play is paused, or the limit passes.</summary>
    public void Settle(double maxSeconds = 30)
    {
        var limit = Driver.Seconds + maxSeconds;
        do Driver.RunFrame();
        while (Game.IsInTurn && !Game.IsPaused && Driver.Seconds < limit);
    }

    // The bus reports a signal before its subscribers see it: an input is counted while the turn
    // loop still shows the state it will judge it by.
    private void Track(object signal)
    {
        if (signal is InputMove && !Game.IsPaused && !Game.IsInTurn) AcceptedMoves++;
    }

    public void Dispose()
    {
        Bus.Fired -= Track;
        Scene.Dispose();
        App.Dispose();
    }
}
