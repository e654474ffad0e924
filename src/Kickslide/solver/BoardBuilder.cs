using Game;
using Game.Enity;
using Game.Entity;
using Game.Grid;

namespace Kickslide.Solver;

/// <summary>
/// Builds a model from the game's own objects, on the thread that owns them: the stage as the turn
/// loop launches it, or the live board of a running game exactly as it stands. After this nothing
/// of the model touches a scene object.
/// </summary>
internal static class BoardBuilder
{
    /// <summary>
    /// The board as the turn loop launches it: every entity attached, at rest on its cell, each
    /// goalkeeper at the start of its route. Read on the grid's own thread.
    /// </summary>
    public static BoardModel FromGrid(IGameGrid grid)
    {
        var order = new List<IGameEntityController>(grid.GameEntities);
        order.Sort(new GameControllerComparator());
        var b = new BoardLayout(grid, order);
        var st = new BoardState(b);
        for (var s = 0; s < b.MoverEntity.Length; s++)
        {
            var c = (BaseKineticController)grid.GameEntities[b.MoverEntity[s]];
            var cell = c.StaticPosition;
            st.Att[s] = true;
            st.X[s] = cell.X + 0.5f;
            st.Z[s] = cell.Y + 0.5f;
            var f = c.Direction;
            st.Fx[s] = (sbyte)f.X;
            st.Fz[s] = (sbyte)f.Y;
            st.Prev[s] = -1;
            st.Cur[s] = 0;
        }
        for (var i = 0; i < b.CoinEntity.Length; i++) st.CoinAtt[i] = true;
        return new BoardModel(b, st);
    }

    /// <summary>
    /// The live board of a running turn loop, exactly as it stands (keepers mid-stride included).
    /// Read on the main thread.
    /// </summary>
    public static BoardModel Capture(GameController game)
    {
        var grid = game.CurrentGrid ?? throw new InvalidOperationException("no stage is being played");
        var b = new BoardLayout(grid, game.Controllers.ToList());
        var st = new BoardState(b);
        for (var s = 0; s < b.MoverEntity.Length; s++)
        {
            var c = (BaseKineticController)grid.GameEntities[b.MoverEntity[s]];
            var p = c.GameObject.Position;
            st.Att[s] = c.IsAttached;
            st.X[s] = p.X;
            st.Z[s] = p.Z;
            var f = c.Direction;
            st.Fx[s] = (sbyte)f.X;
            st.Fz[s] = (sbyte)f.Y;
            var mc = c.Movement;
            if (mc is not null)
            {
                st.Mov[s] = mc.IsMoving;
                st.Mx[s] = (sbyte)Math.Sign(c.Speed == 0 ? 0 : mc.Velocity.X / c.Speed);
                st.Mz[s] = (sbyte)Math.Sign(c.Speed == 0 ? 0 : mc.Velocity.Z / c.Speed);
                st.Nx[s] = (sbyte)Math.Sign(mc.Direction.X);
                st.Nz[s] = (sbyte)Math.Sign(mc.Direction.Z);
            }
            if (c is GoalkeeperController k)
            {
                st.Prev[s] = k.PrevWayPointIndex;
                st.Cur[s] = k.CurrentWayPointIndex;
            }
        }
        for (var i = 0; i < b.CoinEntity.Length; i++) st.CoinAtt[i] = grid.GameEntities[b.CoinEntity[i]].IsAttached;
        st.Paused = game.IsPaused;
        st.InTurn = game.IsInTurn;
        // A board captured after its stage ended says how, or a won board would read as lost.
        st.Won = game.Outcome == StageOutcome.Won;
        st.Lost = game.Outcome == StageOutcome.Lost;
        return new BoardModel(b, st);
    }
}
