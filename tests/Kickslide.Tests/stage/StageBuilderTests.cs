/*
 * Checks how StageBuilder turns a stage index, together with the league and level held in
 * FixedGameState, into a stage object with a grid, an arena and the league's materials. Each test
 * makes its own Rig, with a fresh world and two factories that record the names they are asked
 * for. The state and catalogue records are changed after the Rig is made but before BuildStage,
 * which has to see them as they are at the call.
 */
using Engine;
using Engine.Container;
using Engine.Rendering;
using Game.Grid;
using Game.Level;
using Game.Progress;
using Game.Settings;
using Kickslide.App;
using MeshHelpers;

namespace Kickslide.Tests.Stage;

public class StageBuilderTests
{
    private sealed class Factory(Func<string, SceneObject?> make) : IFactory<string, SceneObject?>
    {
        public readonly List<string> Names = new();

        public SceneObject? Create(string name)
        {
            // Recorded before the object is made, so a request that yields null still counts as
            // asked.
            Names.Add(name);
            return make(name);
        }
    }

    private sealed class Rig
    {
        public readonly World World = new HeadlessDriver().World;
        public readonly GameContext Context;
        public readonly GameLevels Levels;
        public readonly FixedGameState State = new();
        public readonly Factory Grids;
        public readonly Factory Arenas;
        public readonly SceneObject Ground;
        public readonly StageBuilder Builder;

        public Rig(GridSize gridSize)
        {
            Context = GameBuilder.Headless(new ContentStore(Fixtures.TestContent.Dir)).BuildApp(World);
            // One array per league, one number per level giving its stage count: league 1 has a
            // level of one stage and a level of three, so league 1, level 1, stage 2 exists.
            Levels = Catalogue.Of(new[] { 1, 1 }, new[] { 1, 3 });
            Grids = new Factory(name =>
            {
                // Lets a test ask for a grid that fails to load.
                if (name == "missing") return null;
                var o = new SceneObject(World, "GameGrid");
                o.AddComponent<GameGrid>().GridSize = gridSize;
                new SceneObject(World, "Field").AddComponent<FieldMeshBuilder>().GameObject.SetParent(o);
                return o;
            });
            Arenas = new Factory(name => new SceneObject(World, "Arena"));
            Ground = new SceneObject(World, "Level");
            // The texture "old" shows whether the ground was dressed: it must change on a
            // successful build and stay after a refused index.
            Ground.AddComponent(new MeshRenderer { SharedMaterial = new Material("Ground") { MainTexture = "old" } });
            Builder = new StageBuilder(Levels, State, Grids, Arenas, Context);
        }
    }

    /// <summary>
    /// StageResource decides for both names. When it is set, Arena is used as it stands, even if
    /// empty (last row). When it is empty, both names are derived and a stored Arena is ignored
    /// (second row). League 1, level 1, stage 2 gives be1s2 for the grid and be1a2 for the arena.
    /// </summary>
    [Theory]
    // league, level, stage, StageResource, Arena → grid and arena asked for
    [InlineData(0, 0, 0, "pitch7", "stadium", "pitch7", "stadium")]
    [InlineData(0, 0, 0, "", "stadium", "gr0s0", "gr0a0")]
    [InlineData(1, 1, 2, "", "", "be1s2", "be1a2")]
    [InlineData(1, 1, 1, "be1s1", "", "be1s1", "")]
    public void Names_come_from_the_record_or_are_derived_ignoring_the_arena(int league, int level, int stage,
        string resource, string arena, string expectGrid, string expectArena)
    {
        var rig = new Rig(new GridSize(4, 4));
        rig.Levels.Leagues[league].Levels[level].Stages[stage] = new Level.Stage { StageResource = resource, Arena = arena };
        rig.State.CurrentLeague = league;
        rig.State.CurrentLevel = level;

        Assert.NotNull(rig.Builder.BuildStage(stage, rig.Ground));
        Assert.Equal(new[] { expectGrid }, rig.Grids.Names);
        Assert.Equal(new[] { expectArena }, rig.Arenas.Names);
    }

    [Fact]
    public void The_arena_stands_on_the_centre_of_the_grid_and_the_league_dresses_ground_and_pitch()
    {
        var rig = new Rig(new GridSize(6, 8));
        var stage = rig.Builder.BuildStage(0, rig.Ground)!;

        Assert.Equal("Stage_0", stage.Name);
        Assert.Equal(Vec3.Zero, stage.Position);
        var grid = stage.FindChild("GameGrid")!;
        var arena = stage.FindChild("Arena")!;
        Assert.Equal(Vec3.Zero, grid.LocalPosition);
        // Half of the 6 by 8 grid: width runs along X and height along Z, so the centre is 3, 0,
        // 4.
        Assert.Equal(new Vec3(3, 0, 4), arena.LocalPosition);
        Assert.Equal("ground0", rig.Ground.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture);
        Assert.Same(rig.Levels.Leagues[0].fieldMaterial, grid.FindChild("Field")!.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Theory]
    [InlineData(0, 0, 1)]  // stage index equal to the stage count
    [InlineData(0, 0, -1)] // before the first stage
    [InlineData(0, 2, 0)]  // level beyond the league
    [InlineData(2, 0, 0)]  // league beyond the catalogue
    public void Indices_outside_the_catalogue_build_nothing_and_change_nothing(int league, int level, int stage)
    {
        var rig = new Rig(new GridSize(4, 4));
        rig.State.CurrentLeague = league;
        rig.State.CurrentLevel = level;
        Assert.Null(rig.Builder.BuildStage(stage, rig.Ground));
        Assert.Equal("old", rig.Ground.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture);
        // No grid may be requested either, so the indices have to be checked before anything is
        // built or dressed.
        Assert.Empty(rig.Grids.Names);
    }

    [Fact]
    public void A_grid_that_does_not_load_leaves_no_stage_object_behind()
    {
        var rig = new Rig(new GridSize(4, 4));
        rig.Levels.Leagues[0].Levels[0].Stages[0] = new Level.Stage { StageResource = "missing" };
        Assert.Null(rig.Builder.BuildStage(0, rig.Ground));
        Assert.DoesNotContain(rig.World.ActiveScene.RootObjects, o => o.Name.StartsWith("Stage_", StringComparison.Ordinal));
        // The arena is not even asked for, which holds only while the grid is created first and
        // its failure ends the build.
        Assert.Empty(rig.Arenas.Names);
    }
}
