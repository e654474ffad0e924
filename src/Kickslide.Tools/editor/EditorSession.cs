using Engine;
using Engine.Container;
using Engine.Signals;
using Game;
using Game.Grid;
using Game.Settings;
using Game.Signals;
using Installers;
using Kickslide.App;
using MeshHelpers.Perimeter;

namespace Kickslide.Editor;

public enum EditorMode
{
    Editing,
    Playing,
}

/// <summary>
/// The stage editor without its window: an app-wide context, the "EditorScene" built from the
/// edited board, the edits, and the verdict. While editing the scene's turn loop is paused, so the
/// board stands still under the author's hand; test-play runs the same scene unpaused. After every
/// change (collected once per frame) the scene is rebuilt, turf and boards included, and the
/// verdict asked again.
/// </summary>
public sealed class EditorSession : IDisposable
{
    /// <summary>How long a test-play result stays on screen before editing resumes.</summary>
    public const float ResultSeconds = 1.6f;

    private readonly GameContext _app;
    private readonly EditorSceneBuilder _builder;
    private bool _rebuildPending;
    private bool _verdictPending;
    private float _resultAt;
    private SignalBus? _bus;
    private readonly List<string> _played = new();

    /// <param name="world">The world to run in: the window's, or a headless driver's in tests.</param>
    /// <param name="frame">Places the camera for a board size; null leaves it where it is made.</param>
    /// <param name="appInstallers">App-wide bindings of the platform (the window's input and sound), after the standard ones.</param>
    public EditorSession(ContentStore content, EditorBoard board, IBoardVerdict? verdict = null, World? world = null,
        Action<Camera, GridSize>? frame = null, int seed = 1, params IInstaller[] appInstallers)
    {
        Content = content;
        // In the window the host's steps move the test-play's time, as they move the game's.
        World = world ?? new World(ManualTimeProvider.StartingNow(), TimeProvider.System);
        // The board is there before the scene that reads it is composed.
        Editor = new BoardEditor(board, isKeeper: t => Catalogue is { } c && EditorPalette.HasRoute(c, t));
        EditorSceneBuilder? editorScene = null;
        _app = new GameBuilder(PlatformServices.Headless(content, seed, installers: appInstallers))
            .StartEditor(World, app => editorScene = new EditorSceneBuilder(app, () => Editor.Board, app.Resolve<PerimeterMeshSettings>().Data, frame));
        _builder = editorScene!;
        Catalogue = _app.Resolve<GameEntities>();
        Verdicts = new VerdictScheduler(verdict ?? new SolverVerdict(content));
        World.SceneManager.SceneLoaded += OnSceneLoaded;
        Editor.Changed += _ =>
        {
            _rebuildPending = true;
            _verdictPending = true;
        };
    }

    public ContentStore Content { get; }
    public World World { get; }
    public GameEntities Catalogue { get; }
    public BoardEditor Editor { get; }
    public VerdictScheduler Verdicts { get; }
    public EditorMode Mode { get; private set; } = EditorMode.Editing;
    public GameContext? Scene { get; private set; }
    public GameController? Game { get; private set; }
    public IGameGrid? Grid => Game?.CurrentGrid;
    public int SceneBuilds => _builder.Builds;
    public string GeometryProblem => _builder.GeometryProblem;

    /// <summary>Won or lost while a test-play result is shown (as the turn loop decided it); playing otherwise.</summary>
    public StageOutcome PlayResult => Mode == EditorMode.Playing && Game is { } game ? game.Outcome : StageOutcome.Playing;

    /// <summary>Swipes the turn loop took in this test-play (undo takes one back).</summary>
    public int Swipes { get; private set; }

    /// <summary>
    /// What comes next on the verdict's winning line while the play has kept to its swipes: the
    /// swipe ("U"), after any waits before it ("W0.5 U"); empty once the play has left the line.
    /// </summary>
    public string Hint
    {
        get
        {
            var verdict = Verdicts.Current;
            if (Mode != EditorMode.Playing || verdict.Kind != VerdictKind.Solved) return "";
            var line = verdict.Solution.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var at = 0;
            foreach (var swipe in _played)
            {
                while (at < line.Length && line[at].StartsWith('W')) at++;
                if (at >= line.Length || line[at] != swipe) return "";
                at++;
            }
            var next = new List<string>();
            for (; at < line.Length; at++)
            {
                next.Add(line[at]);
                if (!line[at].StartsWith('W')) break;
            }
            return string.Join(' ', next);
        }
    }

    /// <summary>Builds the scene for the first time and asks the first verdict.</summary>
    public void Start()
    {
        Rebuild();
        Verdicts.Request(Editor.Board);
    }

    /// <summary>Once per frame, before the world's frame: applies the edits made since the last one and ends a shown result.</summary>
    public void Update()
    {
        if (_rebuildPending) Rebuild();
        if (_verdictPending)
        {
            _verdictPending = false;
            Verdicts.Request(Editor.Board);
        }
        if (PlayResult != StageOutcome.Playing && World.Time.Time - _resultAt >= ResultSeconds) StopPlaying();
    }

    public void Play()
    {
        if (Mode == EditorMode.Playing) return;
        Mode = EditorMode.Playing;
        Rebuild();
    }

    /// <summary>Back to editing, the board exactly as it was before the play.</summary>
    public void StopPlaying()
    {
        if (Mode == EditorMode.Editing) return;
        Mode = EditorMode.Editing;
        Rebuild();
    }

    /// <summary>The restart of test-play: the game's own restart, which reloads the scene from the edited board.</summary>
    public void Restart()
    {
        if (Mode == EditorMode.Playing && _bus is { } bus) World.Invoke(() => bus.Fire(new RestartStage()));
    }

    public void Undo()
    {
        if (Mode == EditorMode.Playing && _bus is { } bus) World.Invoke(() => bus.Fire(new RevertTurn()));
    }

    /// <summary>
    /// A swipe toward a world direction (scripted plays and tests), as a key press makes it: a
    /// stroke into the one touch source, taken in the next frame.
    /// </summary>
    public void Swipe(Vec3 direction) => _app.Resolve<Engine.Input.GameTouchSource>().StrokeToward(new Vec2(direction.X, direction.Z));

    private void Rebuild()
    {
        _rebuildPending = false;
        World.Invoke(() => World.SceneManager.LoadSceneNow(_builder.Name, additive: false));
    }

    private void OnSceneLoaded(Engine.Scene scene)
    {
        if (scene.Name != _builder.Name) return;
        if (_bus is not null) _bus.Fired -= OnSignal;
        if (Game is not null) Game.OutcomeDecided -= OnOutcome;
        Scene = World.SceneManager.ContextOf(scene);
        Game = Scene?.Resolve<GameController>();
        _bus = Scene?.Resolve<SignalBus>();
        if (_bus is not null) _bus.Fired += OnSignal;
        if (Game is not null) Game.OutcomeDecided += OnOutcome;
        Swipes = 0;
        _played.Clear();
        // While editing nothing may move: the keeper would walk off its cell under the brush.
        if (Mode == EditorMode.Editing && Game is not null) World.Invoke(() => Game.IsPaused = true);
    }

    private void OnSignal(object signal)
    {
        if (Mode != EditorMode.Playing || Game is null) return;
        switch (signal)
        {
            case InputMove move when !Game.IsPaused && !Game.IsInTurn:
                Swipes++;
                _played.Add(LetterOf(move.Direction));
                break;
            case RevertTurn when !Game.IsPaused && !Game.IsInTurn && Swipes > 0:
                Swipes--;
                _played.RemoveAt(_played.Count - 1);
                break;
        }
    }

    private void OnOutcome(StageOutcome outcome)
    {
        if (Mode == EditorMode.Playing) _resultAt = World.Time.Time;
    }

    private static string LetterOf(Vec3 d) =>
        MathF.Abs(d.X) >= MathF.Abs(d.Z) ? (d.X >= 0 ? "R" : "L") : (d.Z >= 0 ? "U" : "D");

    public void Dispose()
    {
        World.SceneManager.SceneLoaded -= OnSceneLoaded;
        if (_bus is not null) _bus.Fired -= OnSignal;
        if (Game is not null) Game.OutcomeDecided -= OnOutcome;
        Verdicts.Dispose();
        World.Invoke(() =>
        {
            if (World.GetScene(_builder.Name) is { } scene) World.SceneManager.UnloadSceneAsync(scene.BuildIndex);
        });
        World.MainThread.Pump();
        _app.Dispose();
    }
}
