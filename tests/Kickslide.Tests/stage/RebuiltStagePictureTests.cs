using Engine;
using Game.Signals;
using MeshHelpers;
using MeshHelpers.Perimeter;

namespace Kickslide.Tests.Stage;

/// <summary>A stage rebuilt in the middle of a frame is whole in the very frame that draws it first.</summary>
public class RebuiltStagePictureTests
{
    /// <summary>Fires a signal from its update, as the fail window's countdown does when it runs out.</summary>
    private sealed class FireOnUpdate : Component
    {
        public Action? Fire;

        protected internal override void Update()
        {
            var fire = Fire;
            Fire = null;
            fire?.Invoke();
        }
    }

    [Theory]
    [InlineData("RestartLevel")]
    [InlineData("RestartStage")]
    public void A_restart_from_a_frame_update_shows_the_turf_and_lines_in_that_frame(string restart)
    {
        using var game = new TestGame();
        game.RunUntil(() => game.Fired<StageLoaded>().Any(), what: "the first stage");
        game.Driver.RunFrames(10);
        var before = game.Fired<StageLoaded>().Count();
        var trigger = game.World.CreateObject("Trigger", game.Scene.Scene).AddComponent<FireOnUpdate>();
        trigger.Fire = restart == "RestartLevel" ? () => game.Bus.Fire(new RestartLevel()) : () => game.Bus.Fire(new RestartStage());

        game.Driver.RunFrame();

        Assert.Equal(before + 1, game.Fired<StageLoaded>().Count());
        var scene = game.Scene.Scene!;
        var turf = scene.FindComponents<FieldMeshBuilder>(f => f.GameObject.ActiveInHierarchy && !f.GameObject.IsDestroyed);
        var lines = scene.FindComponents<PerimeterMeshBuilder>(p => p.GameObject.ActiveInHierarchy && !p.GameObject.IsDestroyed);
        Assert.NotEmpty(turf);
        Assert.All(turf, f => Assert.True(f.Renderer.Mesh is { Vertices.Length: > 0 }, "a stage without its turf"));
        Assert.All(lines, p => Assert.True(p.Renderer.Mesh is { Vertices.Length: > 0 }, "a stage without its lines"));
    }
}
