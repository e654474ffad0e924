using Engine;
using Engine.Audio;
using Engine.Container;
using Engine.Scenes;
using Game.Grid;
using Game.Level;
using Game.Settings;
using Installers;
using MeshHelpers;
using MeshHelpers.Perimeter;

namespace Kickslide.Editor;

/// <summary>
/// The "EditorScene": a camera, a sound source and the edited board as a grid object with its turf
/// and boards baked from the board as it stands. Every load builds from the current board, so a
/// restart plays the edit, not the file it came from.
/// </summary>
public sealed class EditorSceneBuilder : ISceneBuilder
{
    public const int EditorBuildIndex = 3;
    public const string SfxSourceName = "Editor Sfx Source";

    private readonly GameContext _project;
    private readonly Func<EditorBoard> _board;
    private readonly PerimeterMeshSettingsData _perimeter;
    private readonly Action<Camera, GridSize>? _frame;
    private AudioSource? _audio;

    /// <param name="frame">Places the scene's camera for a board of a given size (the window knows its screen).</param>
    public EditorSceneBuilder(GameContext project, Func<EditorBoard> board, PerimeterMeshSettingsData perimeter, Action<Camera, GridSize>? frame = null)
    {
        _project = project;
        _board = board;
        _perimeter = perimeter;
        _frame = frame;
    }

    public string Name => EditorLevelController.EDITOR_SCENE;
    public int BuildIndex => EditorBuildIndex;
    public string? ParentScene => null;

    /// <summary>Why the last build has no turf (a board the outline cannot be traced for); empty when it has.</summary>
    public string GeometryProblem { get; private set; } = "";

    public int Builds { get; private set; }

    public void Build(Scene scene, World world)
    {
        Builds++;
        var board = _board();
        var cameraObject = new SceneObject(world, "Main Camera", scene) { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.NearClip = 0.3f;
        camera.FarClip = 260f;
        _frame?.Invoke(camera, board.Size);
        _audio = new SceneObject(world, SfxSourceName, scene).AddComponent<AudioSource>();

        // The grid is made through a context of its own; the scene's context injects it again once it exists.
        using var authoring = _project.CreateChild("Authoring", scene, new BaseSceneInstaller(), new StandaloneStageInstaller(sceneSounds: false));
        var root = BoardFormats.ToTemplate(board, "edited").Instantiate(authoring, authoring.Resolve<GameEntities>());
        GeometryProblem = "";
        try
        {
            GeometryBaker.Bake(root.GetComponent<IGameGrid>()!, root, _perimeter);
        }
        catch (Exception e) when (e is IterationsLimitException or PerimeterMapException or InvalidOperationException or IndexOutOfRangeException)
        {
            // An unfinished board (no player yet, say) has no pitch to trace: it is shown without turf.
            GeometryProblem = e.Message;
        }
    }

    public IReadOnlyList<IInstaller> Installers(Scene scene) => new IInstaller[]
    {
        new BaseSceneInstaller(), new EditorSceneInstaller(_audio), new StandaloneStageInstaller(sceneSounds: false),
    };
}
