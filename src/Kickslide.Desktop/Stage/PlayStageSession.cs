using Engine;
using Engine.Audio;
using Engine.Container;
using Engine.Input;
using Engine.Prefs;
using Engine.Signals;
using Game;
using Game.CameraControl;
using Game.Enity;
using Game.Feedback;
using Game.Grid;
using Game.Signals;
using Game.View;
using Installers;
using Kickslide.Desktop.Hosting;
using Kickslide.Desktop.Input;
using Kickslide.Desktop.Installers;
using Serialization;

namespace Kickslide.Desktop.Stage;

/// <summary>
/// One stage schema played in the window with the real wiring: turn loop, collisions, views,
/// feedback with sound, the camera framed from the board's size. R reloads the file, Z or
/// Backspace undoes, Esc quits. Scripted swipes go through the same swipe source as the user's.
/// </summary>
public sealed class PlayStageSession : IDisposable
{
    /// <summary>Frames without a turn in progress after which play counts as settled.</summary>
    public const int SettleFrames = 40;

    /// <summary>Vertical field of view authored for a 16:9 portrait screen.</summary>
    public const float AuthoredFieldOfView = 40f;

    private readonly string _path;
    private readonly Queue<string> _moves;
    private readonly GameContext _app;
    private readonly GameContext _scene;
    private readonly FilePreferences _preferences;
    private readonly DesktopTouchSource _swipes;
    private IGameGrid? _grid;
    private int _generation;
    private int _wonGeneration = -1;
    private bool _levelCompletePending;
    private bool _lostPending;
    private string _lossReason = "";
    private int _quietFrames;
    private int _framesSinceMove;

    /// <param name="time">The frame clock's timer source: the system clock in the window, a fake one in tests.</param>
    public PlayStageSession(ContentStore content, string path, IEnumerable<string> moves, int seed, string? dataDir, Vec2i screen, TimeProvider? time = null)
    {
        _path = path;
        _moves = new Queue<string>(moves);
        World = new World(time) { ScreenSize = screen };
        _preferences = new FilePreferences(PreferencesLocation.FilePath(dataDir));
        _app = GameContext.CreateRoot(World, new CoreAppInstaller(content, seed, _preferences, new NoInput()), new DesktopPlatformInstaller(content));
        _app.Start();
        _swipes = _app.Resolve<DesktopTouchSource>();

        var gameScene = World.AddScene("GameScene", 1);
        World.ActiveScene = gameScene;
        var cameraObject = new SceneObject(World, "Main Camera", gameScene) { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = AuthoredFieldOfView;
        camera.NearClip = 0.3f;
        camera.FarClip = 260f;
        cameraObject.Forward = StageFraming.Forward;
        for (var i = 0; i < 3; i++) new SceneObject(World, DesktopStageInstaller.SfxSourceName, gameScene).AddComponent<AudioSource>();

        _scene = _app.CreateChild("GameScene", gameScene, new BaseSceneInstaller(), new DesktopStageInstaller());
        _scene.Start();
        Bus = _scene.Resolve<SignalBus>();
        Game = _scene.Resolve<GameController>();
        Bus.Fired += OnSignal;
    }

    public World World { get; }
    public SignalBus Bus { get; }
    public GameController Game { get; }
    public IGameGrid? Grid => _grid;
    public StageBanner? Banner { get; private set; }
    public string Outcome { get; private set; } = "playing";
    public int AcceptedMoves { get; private set; }
    public bool MovesDone => _moves.Count == 0;

    /// <summary>True once every scripted move is delivered and nothing has moved for a while.</summary>
    public bool Settled => _moves.Count == 0 && _quietFrames >= SettleFrames;

    /// <summary>Reads the stage file and starts it; false (with <paramref name="error"/>) when it cannot be played.</summary>
    public bool Load(out string error)
    {
        string json;
        try
        {
            json = File.ReadAllText(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot read {_path}: {e.Message}";
            return false;
        }
        var grid = _scene.Resolve<GridDeserializer>().Deserialize(json);
        if (grid is null)
        {
            error = $"{_path} is not a stage schema that loads";
            return false;
        }
        if (_grid is null) StadiumBackdrop.Build(World, World.ActiveScene, grid.GridSize);
        else if (_grid is Component old) old.GameObject.Destroy();
        _grid = grid;
        _generation++;
        Banner = null;
        Outcome = "playing";
        _levelCompletePending = _lostPending = false;
        _lossReason = "";

        var camera = _scene.Resolve<Camera>();
        var cameras = _scene.Resolve<ICameraController>();
        var aspect = World.ScreenSize.Y == 0 ? 0.5625f : World.ScreenSize.X / (float)World.ScreenSize.Y;
        cameras.SetCamera(StageFraming.CameraPosition(grid.GridSize, camera.GameObject.Forward, camera.FieldOfView, aspect));
        World.Invoke(() => Bus.Fire(new StageLoaded { Grid = grid, StageNumber = 0 }));
        error = "";
        return true;
    }

    private void OnSignal(object signal)
    {
        switch (signal)
        {
            case InputMove:
                if (!Game.IsPaused && !Game.IsInTurn) AcceptedMoves++;
                break;
            case StageCompleted when Outcome == "playing":
                Outcome = "won";
                _wonGeneration = _generation;
                Banner = new StageBanner("GOAL!", "Stage complete · press R to play again", true, World.Time.Time);
                break;
            case LoadNextStage when _wonGeneration == _generation:
                // One stage is the whole level here: finishing it completes the level.
                _levelCompletePending = true;
                break;
            case TargetCaught:
                _lossReason = "SAVED!";
                break;
            case VictimKilled:
                _lossReason = "RED CARD!";
                break;
            case GameOver when Outcome == "playing":
                Outcome = "lost";
                _lostPending = true;
                Banner = new StageBanner(_lossReason.Length > 0 ? _lossReason : "GAME OVER", "Press R to try again", false, World.Time.Time);
                break;
        }
    }

    /// <summary>Per frame, before the world's frame: keys of the window, pending outcomes, the next scripted move.</summary>
    public void BeforeFrame(DesktopHost? host)
    {
        var keys = World.Input.Keyboard;
        if (keys.WasPressed(Key.Escape)) host?.RequestClose();
        if (keys.WasPressed(Key.R)) Restart();
        if (keys.WasPressed(Key.Z) || keys.WasPressed(Key.Backspace)) World.Invoke(() => Bus.Fire(new RevertTurn()));

        if (_levelCompletePending)
        {
            _levelCompletePending = false;
            World.Invoke(() => Bus.Fire(new LevelCompleted()));
        }
        if (_lostPending)
        {
            _lostPending = false;
            // No fail window in this tool: stand in for it with its sound and a sad player.
            _scene.Resolve<IFeedbackController>().FailWindow();
            foreach (var c in Game.Controllers)
                if (c is { IsAttached: true } and IControllable && c.View is PlayerView view) view.OnDefeat();
        }

        _framesSinceMove++;
        _quietFrames = Game.IsInTurn ? 0 : _quietFrames + 1;
        if (_moves.Count > 0 && _framesSinceMove > 2 && !Game.IsInTurn) DeliverNext();
    }

    private void DeliverNext()
    {
        var move = _moves.Dequeue();
        _framesSinceMove = 0;
        _quietFrames = 0;
        const float l = DesktopTouchSource.KeySwipeLength;
        World.Invoke(() =>
        {
            switch (move)
            {
                case "Z": Bus.Fire(new RevertTurn()); break;
                case "U": _swipes.Swipe(new Vec2(0, l)); break;
                case "D": _swipes.Swipe(new Vec2(0, -l)); break;
                case "L": _swipes.Swipe(new Vec2(-l, 0)); break;
                case "R": _swipes.Swipe(new Vec2(l, 0)); break;
            }
        });
    }

    public void Restart()
    {
        if (!Load(out var error)) Log.Error($"Restart failed: {error}");
    }

    public void Dispose()
    {
        Bus.Fired -= OnSignal;
        _preferences.Save();
        _scene.Dispose();
        _app.Dispose();
    }
}
