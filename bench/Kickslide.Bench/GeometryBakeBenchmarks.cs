using BenchmarkDotNet.Attributes;
using Engine;
using Game.Entity;
using Game.Grid;
using MeshHelpers;
using MeshHelpers.Perimeter;

namespace Kickslide.Bench;

/// <summary>
/// The authoring bake of a board: both build commands (field cover and perimeter tracing with
/// their meshes) on a grid of real entities, the player in the middle.
/// Scattered: 20 % of the cells hold in-field obstacles at random (seed 20).
/// DiagonalLines: obstacles on every third diagonal with gaps, the board found to give the most
/// rectangles (almost all one or two cells) and so the most rounds of the search.
/// </summary>
[MemoryDiagnoser]
public class GeometryBakeBenchmarks
{
    private GameGrid _grid = null!;
    private readonly PerimeterMeshSettingsData _settings = new();

    [Params(16, 32, 64)]
    public int Size { get; set; }

    [Params("Scattered", "DiagonalLines")]
    public string Board { get; set; } = "Scattered";

    [GlobalSetup]
    public void Setup()
    {
        var world = new World();
        var root = new SceneObject(world, "GameGrid");
        _grid = root.AddComponent<GameGrid>();
        _grid.GridSize = new GridSize(Size, Size);
        var random = new Random(20);
        var middle = Size / 2;
        for (var x = 0; x < Size; x++)
        for (var y = 0; y < Size; y++)
        {
            if (x == middle && y == middle) continue;
            var blocked = Board == "Scattered"
                ? random.NextDouble() < 0.2
                : (x + y) % 3 == 0 && (x * 7 + y) % 5 != 0;
            if (blocked) Add<InfieldObstacleController>(world, x, y);
        }
        Add<PlayerController>(world, middle, middle);
        // The first bake makes the mesh objects; the measured ones rebuild them, as the editor does.
        GeometryBaker.Bake(_grid, root, _settings);
    }

    private void Add<T>(World world, int x, int y) where T : BaseGameEntityController, new()
    {
        var controller = new SceneObject(world, typeof(T).Name).AddComponent<T>();
        _grid.AddController(controller, new GridPosition(x, y), new GridPosition(0, 1));
    }

    [Benchmark]
    public int Bake() => GeometryBaker.Bake(_grid, _grid.GameObject, _settings).FieldQuads.Length;
}
