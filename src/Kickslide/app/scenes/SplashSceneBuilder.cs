using Engine;
using Engine.Container;
using Engine.Scenes;

namespace Kickslide.App;

/// <summary>The first scene of a run: the splash canvas with its loading bar and the component that drives it.</summary>
public sealed class SplashSceneBuilder : ISceneBuilder
{
    public const string SCENE = "Splash";

    public string Name => SCENE;
    public int BuildIndex => Splashstrap.SPLASH_BUILD_INDEX;
    public string? ParentScene => null;

    public void Build(Scene scene, World world)
    {
        var canvas = new SceneObject(world, "SplashCanvas", scene);
        var view = canvas.AddComponent<SplashCanvas>();
        var driver = new SceneObject(world, "Splashstrap", scene);
        driver.AddComponent(new Splashstrap { _canvas = canvas, _group = view, _slider = view });
    }

    public IReadOnlyList<IInstaller> Installers(Scene scene) => Array.Empty<IInstaller>();
}
