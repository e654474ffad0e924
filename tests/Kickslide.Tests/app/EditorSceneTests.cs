using Engine;
using Engine.Container;
using Engine.Scenes;
using Game;
using Game.Feedback;
using Game.Grid;
using Game.Level;
using Game.Settings;
using Game.Signals;
using Game.Templates;
using Game.UI;
using Installers;
using Kickslide.App;

namespace Kickslide.Tests.App;

public class EditorSceneTests
{
    /// <summary>A stage-editing scene: one edited grid from a template, the base bindings and the editor's own.</summary>
    private sealed class EditorScene(ContentStore content, GameContext project) : ISceneBuilder
    {
        public string Name => EditorLevelController.EDITOR_SCENE;
        public int BuildIndex => 3;
        public string? ParentScene => null;
        /// <summary>
        /// Counts the calls of Build, which is how the test tells a reloaded scene from one merely
        /// reset: 1 after loading, 2 after the restart.
        /// </summary>
        public int Builds;

        public void Build(Scene scene, World world)
        {
            Builds++;
            // The edited grid comes from a template through a throwaway context; the scene's own context injects it again.
            using var ctx = project.CreateChild("Authoring", scene, new BaseSceneInstaller());
            GridTemplate.Load(content, "gr0s0")!.Instantiate(ctx, ctx.Resolve<GameEntities>());
        }

        public IReadOnlyList<IInstaller> Installers(Scene scene) => new IInstaller[]
        {
            new BaseSceneInstaller(), new EditorSceneInstaller(),
            // The editor has no interface of its own; the turn loop still needs one to talk to.
            new Lambda(b => b.BindSingle<IUiController, NoUiController>()),
        };
    }

    /// <summary>
    /// Turns a delegate into an installer, so a single binding can be added without a class of its
    /// own.
    /// </summary>
    private sealed class Lambda(Action<ContextBuilder> install) : IInstaller
    {
        public void InstallBindings(ContextBuilder b) => install(b);
    }

    [Fact]
    public void The_edited_grid_is_announced_as_stage_zero_and_a_restart_reloads_the_scene()
    {
        var content = new ContentStore(ContentStore.Locate());
        var driver = new HeadlessDriver();
        var world = driver.World;
        EditorScene editor = null!;
        var project = GameBuilder.Headless(content).StartEditor(world, p => editor = new EditorScene(content, p));

        world.Invoke(() => world.SceneManager.LoadSceneNow(editor.Name));
        var ctx = world.SceneManager.ContextOf(editor.Name)!;
        var game = ctx.Resolve<GameController>();
        Assert.Same(ctx.Resolve<IGameGrid>(), game.CurrentGrid);
        Assert.False(game.IsPaused);

        world.Invoke(() => ctx.Resolve<Engine.Signals.SignalBus>().Fire(new RestartStage()));
        driver.RunFrames(2);
        Assert.Equal(2, editor.Builds);
        Assert.True(ctx.IsDisposed);
        Assert.NotNull(world.SceneManager.ContextOf(editor.Name)!.Resolve<GameController>().CurrentGrid);
        world.Invoke(project.Dispose);
    }
}
