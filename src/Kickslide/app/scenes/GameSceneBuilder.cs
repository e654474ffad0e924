using Engine;
using Engine.Audio;
using Engine.Container;
using Engine.Rendering;
using Engine.Scenes;
using Game.Ambient;
using Game.Util;
using Installers;

namespace Kickslide.App;

/// <summary>
/// The game scene: the camera, the ground tagged "Level" under which stages are built, the
/// ambience over the pitch and the global sound sources. Its context runs the base and game-scene installers.
/// </summary>
public sealed class GameSceneBuilder : ISceneBuilder
{
    public const string SCENE = "GameScene";
    public const int BUILD_INDEX = 1;

    /// <summary>World units of ground per texture repeat: four stage distances, so a quarter offset per stage keeps the pattern seamless.</summary>
    public const float GroundTextureSpan = 80f;

    public string Name => SCENE;
    public int BuildIndex => BUILD_INDEX;
    public string? ParentScene => null;

    public void Build(Scene scene, World world)
    {
        var camera = new SceneObject(world, "Main Camera", scene);
        camera.AddComponent(new Camera { FieldOfView = 60f });
        camera.Position = new Vec3(3.5f, 12f, -3f);
        camera.Forward = new Vec3(0f, -MathF.Sin(MathF.PI / 3f), MathF.Cos(MathF.PI / 3f));

        var ground = new SceneObject(world, "Level", scene) { Tag = Tag.LEVEL };
        ground.AddComponent(new MeshRenderer { Mesh = GroundMesh(), SharedMaterial = new Material("Ground") });

        var ambience = new SceneObject(world, "AirAmbientController", scene);
        var birds = new SceneObject(world, "AirAmbient", scene);
        birds.AddComponent(new ModelRenderer { Look = "birds", Tint = 0xFFFFFF });
        birds.AddComponent(new AudioSource());
        birds.AddComponent(new AmbienceSound());
        // On the ground at the origin, where every later stage puts it back: the flock flies at its own height above it.
        birds.LocalPosition = Vec3.Zero;
        birds.SetParent(ambience, worldPositionStays: true);
        ambience.AddComponent(new AirAmbientController { airAmbient = birds });

        for (var i = 0; i < 3; i++)
            new SceneObject(world, GameSceneInstaller.GLOBAL_SFX_SOURCE, scene).AddComponent(new AudioSource());
    }

    public IReadOnlyList<IInstaller> Installers(Scene scene) => new IInstaller[] { new BaseSceneInstaller(), new GameSceneInstaller() };

    /// <summary>A flat ground far larger than any stage, reaching forward over the next stage too.</summary>
    private static Mesh GroundMesh()
    {
        const float minX = -40f, maxX = 48f, minZ = -60f, maxZ = 180f, y = -0.02f;
        var v = new[] { new Vec3(minX, y, minZ), new Vec3(minX, y, maxZ), new Vec3(maxX, y, maxZ), new Vec3(maxX, y, minZ) };
        return new Mesh
        {
            Name = "Ground",
            Vertices = v,
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
            Normals = new[] { Vec3.UnitY, Vec3.UnitY, Vec3.UnitY, Vec3.UnitY },
            Uv = v.Select(p => new Vec2(p.X / GroundTextureSpan, p.Z / GroundTextureSpan)).ToArray(),
        };
    }
}
