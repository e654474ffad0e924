using Engine;
using Engine.Container;
using Engine.Scenes;
using Engine.UI;
using Game.UI;

namespace Kickslide.App;

/// <summary>
/// The first scene of a run: a canvas above everything with the title and the loading bar, its alpha
/// group, and the component that drives them.
/// </summary>
public sealed class SplashSceneBuilder : ISceneBuilder
{
    public const string SCENE = "Splash";

    /// <summary>Above the interface scene's canvases, which load beneath the splash.</summary>
    public const int SORT_ORDER = 1000;

    public const string SplashTitle = "KICKSLIDE";

    public string Name => SCENE;
    public int BuildIndex => Splashstrap.SPLASH_BUILD_INDEX;
    public string? ParentScene => null;

    public void Build(Scene scene, World world)
    {
        var ui = new UiBuilder(world, scene);
        var root = ui.Node(null, "SplashCanvas");
        root.AddComponent(new Canvas { SortOrder = SORT_ORDER, CoversGame = true });
        var group = root.AddComponent<CanvasGroup>();
        // The splash takes every press while it is up, and no swipe or key reaches the game beneath it.
        ui.Shape(ui.Node(root, "Background"), UiTheme.Green, ImageShape.Rectangle, 0, raycast: true);
        ui.Label(root, "Title", SplashTitle, 84, UiColor.White, rt => rt.Place(new Vec2(0.5f, 0.4f), new Vec2(500, 120)),
            outline: UiTheme.TextOutline);

        var bar = ui.Node(root, "LoadingBar", rt => rt.Place(new Vec2(0.5f, 0.6f), new Vec2(360, 30)));
        ui.Shape(bar, UiTheme.GreenDark, ImageShape.RoundedRectangle, 15);
        var fill = ui.Node(bar, "Fill");
        fill.GetComponent<RectTransform>()!.Stretch(4, 4, 4, 4);
        ui.Shape(fill, UiTheme.Yellow, ImageShape.RoundedRectangle, 11);
        var slider = bar.AddComponent<Slider>();
        slider.FillRect = fill.GetComponent<RectTransform>();
        slider.Value = 0f;

        var driver = new SceneObject(world, "Splashstrap", scene);
        driver.AddComponent(new Splashstrap { _canvas = root, _group = group, _slider = slider });
    }

    public IReadOnlyList<IInstaller> Installers(Scene scene) => Array.Empty<IInstaller>();
}
