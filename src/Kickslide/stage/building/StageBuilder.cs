using System.Globalization;
using Autofac.Features.AttributeFilters;
using Engine;
using Engine.Container;
using Engine.Rendering;
using Game.Grid;
using Game.Progress;
using Game.Settings;
using MeshHelpers;

namespace Game.Level;

/// <summary>
/// Builds one stage of the current level: its grid template and its arena template, placed under a
/// fresh stage object, with the ground and the pitch dressed in the league's texture and material.
/// </summary>
public sealed class StageBuilder : IStageBuilder
{
    public const string GRID = "Grid";
    public const string ARENA = "Arena";

    private readonly GameLevels _gameLevels;
    private readonly IGameState _gameState;
    private readonly IFactory<string, SceneObject?> _gridFactory;
    private readonly IFactory<string, SceneObject?> _arenaFactory;
    private readonly GameContext _context;

    public StageBuilder(GameLevels gameLevels, IGameState gameState,
        [KeyFilter(GRID)] IFactory<string, SceneObject?> gridFactory,
        [KeyFilter(ARENA)] IFactory<string, SceneObject?> arenaFactory,
        GameContext context)
    {
        _gameLevels = gameLevels;
        _gameState = gameState;
        _gridFactory = gridFactory;
        _arenaFactory = arenaFactory;
        _context = context;
    }

    public int CurrentLeague => _gameState.CurrentLeague;
    public int CurrentLevel => _gameState.CurrentLevel;
    /// <summary>
    /// Indexes the catalogue without a range check, which is why BuildStage tests CurrentLeague
    /// before it reads this or Level.
    /// </summary>
    public League League => _gameLevels.Leagues[CurrentLeague];
    public Game.Settings.Level Level => League.Levels[CurrentLevel];

    public SceneObject? BuildStage(int stageIdx, SceneObject level)
    {
        // Every index is checked before anything changes, so a refused stage leaves the ground as it was.
        if (CurrentLeague < 0 || CurrentLeague >= _gameLevels.Leagues.Count) return null;
        if (CurrentLevel < 0 || CurrentLevel >= League.Levels.Count) return null;
        if (stageIdx < 0 || stageIdx >= Level.Stages.Count) return null;

        var league = League;
        var groundMaterial = RendererOf(level)?.SharedMaterial;
        if (groundMaterial is not null) groundMaterial.MainTexture = league.groundTexture;

        var record = Level.Stages[stageIdx];
        string gridName, arenaName;
        if (string.IsNullOrEmpty(record.StageResource))
        {
            gridName = string.Format(CultureInfo.InvariantCulture, "{0}{1}s{2}", league.Prefix, CurrentLevel, stageIdx);
            arenaName = string.Format(CultureInfo.InvariantCulture, "{0}{1}a{2}", league.Prefix, CurrentLevel, stageIdx);
        }
        else
        {
            gridName = record.StageResource;
            arenaName = record.Arena;
        }

        var outside = (_gameState as GameState)?.Outside;
        var stage = new SceneObject(_context.World, string.Format(CultureInfo.InvariantCulture, "Stage_{0}", stageIdx), _context.Scene);
        var gridInstance = outside is null ? Create(_gridFactory, gridName, stage, Vec3.Zero) : CreateOutside(outside, stage);
        var grid = gridInstance?.GetComponentInChildren<IGameGrid>(includeInactive: true);
        if (gridInstance is null || grid is null)
        {
            if (gridInstance is not null) Log.Error($"Grid template \"{gridName}\" has no grid.");
            stage.Destroy();
            return null;
        }

        var field = FieldRendererOf(gridInstance);
        if (field is not null) field.SharedMaterial = league.fieldMaterial;

        var size = grid.GridSize;
        Create(_arenaFactory, arenaName, stage, new Vec3(size.Width * 0.5f, 0f, size.Height * 0.5f));
        return stage;
    }

    /// <summary>A stage from outside the campaign, built from the board it was proven on rather than by name.</summary>
    private SceneObject? CreateOutside(OutsideStage outside, SceneObject parent)
    {
        var catalogue = _context.Resolve<GameEntities>();
        var instance = outside.Template.Instantiate(_context, catalogue);
        instance.Position = Vec3.Zero;
        instance.Rotation = System.Numerics.Quaternion.Identity;
        instance.SetParent(parent, worldPositionStays: true);
        return instance;
    }

    /// <summary>One template instance at <paramref name="offset"/> (world), unrotated, under <paramref name="parent"/>.</summary>
    public static SceneObject? Create(IFactory<string, SceneObject?> factory, string resource, SceneObject parent, Vec3 offset)
    {
        var instance = factory.Create(resource);
        if (instance is null) return null;
        instance.Position = offset;
        instance.Rotation = System.Numerics.Quaternion.Identity;
        instance.SetParent(parent, worldPositionStays: true);
        return instance;
    }

    private static MeshRenderer? RendererOf(SceneObject obj) =>
        obj.GetComponent<MeshRenderer>() ?? obj.GetComponentInChildren<MeshRenderer>(includeInactive: true);

    /// <summary>The renderer of the pitch's field mesh component inside the grid instance.</summary>
    private static MeshRenderer? FieldRendererOf(SceneObject gridInstance) =>
        gridInstance.GetComponentInChildren<FieldMeshBuilder>(includeInactive: true)?.Renderer;
}
