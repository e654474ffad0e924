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
using Kickslide.App;
using Kickslide.Desktop.Hosting;
using Kickslide.Desktop.Installers;

namespace Kickslide.Desktop.Stage;

/// <summary>
/// One board played in the window: the tools' stage player plus the desktop host's services: turn loop, collisions, views,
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
    private readonly Queue<Move> _moves;
    private readonly StagePlayer _player;
    private readonly FilePreferences _preferences;
    private readonly GameTouchSource _swipes;
    private int _generation;
    private int _wonGeneration = -1;
    private bool _levelCompletePending;
    private bool _lostPending;
    private string _lossReason = "";
    private int _quietFrames;
    private int _framesSinceMove;
    private float _waitUntil;

    /// <param name="time">The frame clock's timer source, moved by the caller (tests); when null, virtual time that the window's steps move.</param>
    public PlayStageSession(ContentStore content, string path, IEnumerable<string> moves, int seed, string? dataDir, Vec2i screen, TimeProvider? time = null)
        : this(content, path, MoveSequence.Parse(string.Join(' ', moves)), seed, dataDir, screen, time)
    {
    }

    /// <param name="time">The frame clock's timer source, moved by the caller (tests); when null, virtual time that the window's steps move.</param>
    public PlayStageSession(ContentStore content, string path, MoveSequence moves, int seed, string? dataDir, Vec2i screen, TimeProvider? time = null)
    {
        _path = path;
        _moves = new Queue<Move>(moves.Moves);
        // Without a clock of the caller's, the window's host steps this one, as headless drivers do.
        World = new World(time ?? ManualTimeProvider.StartingNow(), time is null ? TimeProvider.System : null) { ScreenSize = screen };
        _preferences = new FilePreferences(PreferencesLocation.FilePath(dataDir));
        _player = new GameBuilder(PlatformServices.Headless(content, seed, _preferences, new IInstaller[] { new DesktopPlatformInstaller() }))
            .StartStage(World, AddCameraAndSound);
        _swipes = _player.Touch;
        Bus = _player.Bus;
        Game = _player.Game;
        Bus.Fired += OnSignal;
        Game.OutcomeDecided += OnOutcome;
    }

    // The scene bindings find the camera and the sound sources in the scene.
    private static void AddCameraAndSound(World world, Scene gameScene)
    {
        var cameraObject = new SceneObject(world, "Main Camera", gameScene) { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = AuthoredFieldOfView;
        camera.NearClip = 0.3f;
        camera.FarClip = 260f;
        cameraObject.Forward = StageFraming.Forward;
        for (var i = 0; i < 3; i++) new SceneObject(world, global::Installers.GameSceneInstaller.GLOBAL_SFX_SOURCE, gameScene).AddComponent<AudioSource>();
    }

    public World World { get; }
    public SignalBus Bus { get; }
    public GameController Game { get; }
    public IGameGrid? Grid => _player.Loaded;
    public StageBanner? Banner { get; private set; }
    public StageOutcome Outcome => _player.Outcome;
    public int AcceptedMoves => _player.AcceptedMoves;
    public bool MovesDone => _moves.Count == 0;

    /// <summary>True once every scripted move is delivered and nothing has moved for a while.</summary>
    public bool Settled => _moves.Count == 0 && _quietFrames >= SettleFrames && World.Time.Time >= _waitUntil;

    /// <summary>Reads the board file and starts it; false (with <paramref name="error"/>) when it cannot be played.</summary>
    public bool Load(out string error)
    {
        var read = _player.Read(_path);
        if (read.Board is not { } board)
        {
            error = read.Error!;
            return false;
        }
        if (_generation == 0) StadiumBackdrop.Build(World, World.ActiveScene, board.Size);
        _generation++;
        Banner = null;
        _levelCompletePending = _lostPending = false;
        _lossReason = "";

        var camera = _player.Scene.Resolve<Camera>();
        var cameras = _player.Scene.Resolve<ICameraController>();
        var aspect = World.ScreenSize.Y == 0 ? 0.5625f : World.ScreenSize.X / (float)World.ScreenSize.Y;
        var eye = StageFraming.CameraPosition(board.Size, camera.GameObject.Forward, camera.FieldOfView, aspect);
        // Far enough to see the far corner of a big board, and the stadium around a small one.
        var farCorner = Vec3.Distance(eye, new Vec3(board.Size.Width, 0, board.Size.Height));
        camera.FarClip = MathF.Max(260f, Vec3.Distance(eye, Vec3.Zero) + 40f);
        camera.FarClip = MathF.Max(camera.FarClip, farCorner + 40f);
        cameras.SetCamera(eye);
        _player.Load(board);
        error = "";
        return true;
    }

    private void OnSignal(object signal)
    {
        switch (signal)
        {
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
        }
    }

    // The turn loop decides each run once; the banner shows what it decided.
    private void OnOutcome(StageOutcome outcome)
    {
        if (outcome == StageOutcome.Won)
        {
            _wonGeneration = _generation;
            Banner = new StageBanner("GOAL!", "Stage complete · press R to play again", true, World.Time.Time);
        }
        else
        {
            _lostPending = true;
            Banner = new StageBanner(_lossReason.Length > 0 ? _lossReason : "GAME OVER", "Press R to try again", false, World.Time.Time);
        }
    }

    /// <summary>Before every world frame (each step of the window's clock): keys of the window, pending outcomes, the next scripted move.</summary>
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
            _player.Scene.Resolve<IFeedbackController>().FailWindow();
            foreach (var c in Game.Controllers)
                if (c is { IsAttached: true } and IControllable && c.View is PlayerView view) view.OnDefeat();
        }

        _framesSinceMove++;
        _quietFrames = Game.IsInTurn ? 0 : _quietFrames + 1;
        if (_moves.Count > 0 && _framesSinceMove > 2 && !Game.IsInTurn && World.Time.Time >= _waitUntil) DeliverNext();
    }

    private void DeliverNext()
    {
        var move = _moves.Dequeue();
        _framesSinceMove = 0;
        _quietFrames = 0;
        switch (move.Kind)
        {
            case MoveKind.Wait:
                _waitUntil = World.Time.Time + (float)move.Seconds;
                break;
            case MoveKind.Undo:
                World.Invoke(() => Bus.Fire(new RevertTurn()));
                break;
            default:
                // Scripted swipes take the user's path: a stroke into the touch source, as a key press makes.
                _swipes.StrokeToward(move.ScreenDirection);
                break;
        }
    }

    public void Restart()
    {
        if (!Load(out var error)) Log.Error($"Restart failed: {error}");
    }

    public void Dispose()
    {
        Bus.Fired -= OnSignal;
        Game.OutcomeDecided -= OnOutcome;
        _preferences.Save();
        _player.Dispose();
    }
}
