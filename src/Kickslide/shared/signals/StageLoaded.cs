/*
 * Hands over a grid, null until set, with its stage index.
 */
using Game.Grid;

namespace Game.Signals;

public sealed record StageLoaded
{
    public IGameGrid? Grid { get; set; }

    /// <summary>0-based stage index.</summary>
    public int StageNumber { get; set; }
}
