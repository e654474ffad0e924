using Engine;
using Game.Enity;
using Game.Grid;

namespace MeshHelpers;

/// <summary>The playable area: what the player figure can reach from its cell.</summary>
public static class BuilderUtils
{
    /// <summary>
    /// Floods from the first controllable entity through cells that are not blockers. The result is
    /// false for every reachable cell (the player's own included) and true for all others; with no
    /// player figure nothing is reachable.
    /// </summary>
    public static bool[,] GetPlayableClosedArea(bool[,] entitySchema, GridSize gridSize, IReadOnlyList<IGameEntityController> entities)
    {
        var result = new bool[gridSize.Width, gridSize.Height];
        for (var x = 0; x < gridSize.Width; x++)
        for (var y = 0; y < gridSize.Height; y++)
            result[x, y] = true;

        IGameEntityController? player = null;
        foreach (var e in entities)
        {
            if (e is not IControllable) continue;
            player = e;
            break;
        }
        if (player is null) return result;

        var start = player.Position;
        if (!gridSize.Contains(start))
        {
            Log.Error($"The player figure {player} stands outside the grid; there is no playable area.");
            return result;
        }

        var queue = new Queue<Vec2i>();
        queue.Enqueue(new Vec2i(start.X, start.Y));
        while (queue.Count > 0)
        {
            var c = queue.Dequeue();
            // A cell can sit in the queue several times. Offering its neighbours again on a later
            // take adds nothing to the area, but every such offer queues more copies: on an open
            // board the copies grow with the number of shortest paths and the flood never ends.
            if (!result[c.X, c.Y]) continue;
            if (c.X + 1 < gridSize.Width) Enqueue(queue, entitySchema, result, c.X + 1, c.Y);
            if (c.X - 1 >= 0) Enqueue(queue, entitySchema, result, c.X - 1, c.Y);
            if (c.Y + 1 < gridSize.Height) Enqueue(queue, entitySchema, result, c.X, c.Y + 1);
            if (c.Y - 1 >= 0) Enqueue(queue, entitySchema, result, c.X, c.Y - 1);
            result[c.X, c.Y] = false;
        }
        return result;
    }

    /// <summary>Queues a neighbour that is no blocker and not yet visited (it may already be queued).</summary>
    public static void Enqueue(Queue<Vec2i> queue, bool[,] entitySchema, bool[,] visited, int x, int y)
    {
        if (!entitySchema[x, y] && visited[x, y]) queue.Enqueue(new Vec2i(x, y));
    }
}
