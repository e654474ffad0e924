namespace Game.Boards;

/// <summary>
/// How big a board may be, wherever it comes from. Every tool and the campaign loader refuse a
/// board beyond these before allocating anything of its size, so a damaged or hostile file is a
/// message instead of an exhausted memory. The side is set by the slowest tool: the turf bake's
/// rectangle search costs cells × rectangles, a few seconds for the worst board of this size.
/// </summary>
public static class BoardLimits
{
    /// <summary>Cells along either side.</summary>
    public const int MaxSide = 256;

    /// <summary>Cells in all.</summary>
    public const long MaxCells = (long)MaxSide * MaxSide;

    /// <summary>Entities on one board: such a board loads in a fraction of a second.</summary>
    public const int MaxEntities = 20_000;

    /// <summary>
    /// Cells per second (and turns per second) an entity may be given: a mover advances in steps of
    /// at most one cell, so a speed beyond this would make one frame take forever.
    /// </summary>
    public const float MaxSpeed = 100f;

    /// <summary>Bytes of one board file: room for the most entities with every characteristic written out.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;
}
