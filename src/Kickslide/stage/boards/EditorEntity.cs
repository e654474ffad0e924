using System.Collections.Immutable;
using Game.Grid;

namespace Kickslide.Editor;

/// <summary>
/// One entity of an edited board: which entity template, on which cell, facing where, the authored
/// overrides of its template, and (for a goalkeeper) its route, where the undefined position is a "stop".
/// Immutable, so that a board can be kept whole in the edit history.
/// </summary>
public sealed record EditorEntity(string Template, GridPosition Cell, GridPosition Facing)
{
    public float? Speed { get; init; }
    public float? TurnSpeed { get; init; }
    public float? Value { get; init; }
    public ImmutableArray<GridPosition> Route { get; init; } = ImmutableArray<GridPosition>.Empty;

    public static bool IsStop(GridPosition p) => p.X == GridPosition.Undefined.X && p.Y == GridPosition.Undefined.Y;
}
