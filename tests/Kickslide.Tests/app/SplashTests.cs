/*
 * Checks the order and timing of the splash on the driver's simulated clock: the game scene loads
 * beneath it, the bar fills, the splash fades and its scene is removed. The first test steps the
 * whole game frame by frame and notes when each thing happens. The second uses a bare world with
 * two stub scenes, to show that the sequence does not depend on a canvas or a bar.
 */
using Engine;
using Kickslide.App;

namespace Kickslide.Tests.App;

public class SplashTests
{
    private const double Frame = 1.0 / 60;

    [Fact]
    public void The_bar_runs_two_seconds_the_game_loads_beneath_and_the_splash_fades_and_goes()
    {
        using var g = new TestGame(skipSplash: false);
        // The components are fetched before the loop because the scene is gone by its end; the
        // references still serve for the checks on alpha and active state.
        var splash = g.World.GetScene(SplashSceneBuilder.SCENE)!;
        var strap = splash.FindComponent<Splashstrap>()!;
        var bar = splash.FindComponent<Engine.UI.Slider>()!;
        var group = splash.FindComponent<Engine.UI.CanvasGroup>()!;
        var maxBar = 0f;
        double? gameLoadedAt = null, goneAt = null;
        while (g.Driver.Seconds < 4)
        {
            // Moments are sampled after a whole frame, so an event is noted at the end of the
            // frame it fell in. The ranges below allow a few frames for this.
            g.Driver.RunFrame();
            maxBar = Math.Max(maxBar, bar.Value);
            if (gameLoadedAt is null && g.App.GameScene is not null) gameLoadedAt = g.Driver.Seconds;
            if (goneAt is null && g.World.GetScene(SplashSceneBuilder.SCENE) is null) goneAt = g.Driver.Seconds;
        }

        Assert.InRange(gameLoadedAt!.Value, Splashstrap.LOAD_DELAY, Splashstrap.LOAD_DELAY + 4 * Frame);
        Assert.InRange(strap.FadeStartedAt!.Value, Splashstrap.BAR_DURATION, Splashstrap.BAR_DURATION + 2 * Frame);
        // Four frames are about 0.067 s, so the scene must go between 2.5 and 2.567 s.
        Assert.InRange(goneAt!.Value, 2.5, 2.5 + 4 * Frame);
        Assert.Equal(Splashstrap.BAR_END_VALUE, maxBar);
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.GameObject.ActiveSelf);
        Assert.True(g.App.IsInteractive);
        Assert.Equal(60, g.World.Time.TargetFrameRate);
    }

    [Fact]
    public void Without_a_canvas_the_fade_still_runs_and_the_splash_scene_still_goes()
    {
        var driver = new HeadlessDriver();
        var world = driver.World;
        world.SceneManager.Register(new EmptyScene("Splash", 0, s => new SceneObject(world, "Splashstrap", s).AddComponent<Splashstrap>()));
        world.SceneManager.Register(new EmptyScene("GameScene", 1, _ => { }));
        world.Invoke(() => world.SceneManager.LoadSceneNow("Splash"));

        // RunUntil gives false when 300 frames pass without the scene going, so a stuck fade fails
        // here instead of hanging.
        Assert.True(driver.RunUntil(() => world.GetScene("Splash") is null, 300));
        Assert.NotNull(world.GetScene("GameScene"));
        Assert.InRange(driver.Seconds, 2.5, 2.6);
    }

    /// <summary>
    /// The least a scene needs: no parent and no installers, with its content made by the delegate
    /// passed in.
    /// </summary>
    private sealed class EmptyScene(string name, int index, Action<Scene> build) : Engine.Scenes.ISceneBuilder
    {
        public string Name => name;
        public int BuildIndex => index;
        public string? ParentScene => null;
        public void Build(Scene scene, World world) => build(scene);
        public IReadOnlyList<Engine.Container.IInstaller> Installers(Scene scene) => Array.Empty<Engine.Container.IInstaller>();
    }
}
