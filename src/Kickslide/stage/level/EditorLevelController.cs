using Engine;
using Engine.Signals;
using Game.Grid;
using Game.Signals;

namespace Game.Level;

/// <summary>
/// The level service of the stage-editing scene: the edited grid is already in the scene, so it is
/// announced once; a restart reloads the scene; there are no further stages or levels.
/// </summary>
public sealed class EditorLevelController : ILevelController, IInitializable
{
    public const string EDITOR_SCENE = "EditorScene";

    private readonly SignalBus _signalBus;
    private readonly IGameGrid _grid;
    private readonly World _world;

    public EditorLevelController(SignalBus signalBus, IGameGrid grid, World world)
    {
        _signalBus = signalBus;
        _grid = grid;
        _world = world;
    }

    public void Initialize() => _signalBus.Fire(new StageLoaded { Grid = _grid, StageNumber = 0 });

    public void RestartStage() => RestartLevel();

    public void RestartLevel() => _world.SceneManager.LoadSceneAsync(EDITOR_SCENE, additive: false);

    public void LoadNextLevel() { }

    public void NextStage() { }

    public void SetNewStage() { }
}
