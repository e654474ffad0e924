/*
 * Checks when a player's figure that stops being drawn leaves a falling copy behind, and when that
 * copy ends. Each test builds a small scene with Build, reports its model through Seen, closes the
 * frame with EndFrame at a hand-picked time in seconds, and reads Current. Closing a frame without
 * a new Seen call is how the tests say that the figure was not drawn in it.
 */
using System.Numerics;
using Engine;
using Game.View;
using Kickslide.Desktop.Rendering;

namespace Kickslide.Tests.Desktop;

public class LeavingFiguresTests
{
    private sealed record Figure(SceneObject Stage, SceneObject View, ModelRenderer Model);

    // A stage holding a player's view, its body drawn by a model renderer, as the game builds them.
    private static Figure Build()
    {
        var world = new HeadlessDriver().World;
        var stage = world.CreateObject("Stage");
        var view = world.CreateObject("Player");
        view.SetParent(stage);
        view.AddComponent<ControllableGameEntityView>();
        var body = world.CreateObject("Body");
        body.SetParent(view);
        // Off the origin, so a pose that ignored where the body stands could not match its
        // LocalToWorld.
        body.Position = new Vec3(2, 0, 3);
        var model = body.AddComponent<ModelRenderer>();
        model.Look = "player";
        return new Figure(stage, view, model);
    }

    [Fact]
    public void A_player_whose_view_is_switched_off_falls_where_it_stood_for_a_moment_then_is_gone()
    {
        var f = Build();
        var leaving = new LeavingFigures();
        leaving.Seen(f.Model);
        leaving.EndFrame(1f);
        Assert.Empty(leaving.Current);

        f.View.SetActive(false);
        // No Seen call precedes this, so the figure drawn at 1 is missing at 1.02 while its stage
        // is still active.
        leaving.EndFrame(1.02f);
        var l = Assert.Single(leaving.Current);
        // It starts standing where it was last drawn and ends lower, through the turf.
        Assert.Equal(f.Model.GameObject.LocalToWorld, LeavingFigures.Pose(l, 1.02f));
        Assert.True(LeavingFigures.Pose(l, 1.02f + LeavingFigures.Seconds).Translation.Y < f.Model.GameObject.Position.Y - 0.3f);

        // The end is exclusive: the copy is still listed 0.01 s before its time is up and gone at
        // exactly 1.02 + Seconds.
        leaving.EndFrame(1.02f + LeavingFigures.Seconds - 0.01f);
        Assert.Single(leaving.Current);
        leaving.EndFrame(1.02f + LeavingFigures.Seconds);
        Assert.Empty(leaving.Current);
    }

    [Theory]
    [InlineData("the whole stage switched off")]
    [InlineData("the figure destroyed")]
    [InlineData("the figure shown again")]
    public void Nothing_falls_when_the_figure_was_not_sent_off(string what)
    {
        var f = Build();
        var leaving = new LeavingFigures();
        leaving.Seen(f.Model);
        leaving.EndFrame(1f);
        switch (what)
        {
            case "the whole stage switched off":
                f.Stage.SetActive(false);
                leaving.EndFrame(1.02f);
                break;
            case "the figure destroyed":
                f.View.SetActive(false);
                // The view was switched off first, as in a real sending-off, so only the
                // destruction before the frame closes keeps a copy from falling.
                f.Stage.Destroy();
                leaving.EndFrame(1.02f);
                break;
            default:
                // Sent off, then an undo brings it back: the falling copy stops at once.
                f.View.SetActive(false);
                leaving.EndFrame(1.02f);
                Assert.Single(leaving.Current);
                f.View.SetActive(true);
                leaving.Seen(f.Model);
                leaving.EndFrame(1.04f);
                break;
        }
        Assert.Empty(leaving.Current);
    }
}
