namespace Game.Boards;

/// <summary>
/// How big a board may be, wherever it comes from: the board reader (every verb and the campaign
/// loader), the share code and the editor all hold a board to these, before anything of its size
/// is allocated, and each refusal names the limit it met.
/// </summary>
/// <remarks>
/// The figures are set by what stays usable at the limit, measured under Xvfb's software renderer
/// on a shared machine: a 32×32 board with 256 entities draws about 45 frames a second in
/// play-stage (64 entities, 100), where 48×48 with 576 draws 12, 64×64 with 1,024 draws 8 and
/// 256×256 with 20,000 under one; sim, bake and code take well under a second there, and the solver stops at
/// its own bounds. The editor draws every waypoint with its number and slows with their sum: five
/// routes of 256 points (1,280) keep it at the frame rate of the same board without routes, sixteen
/// of 256 slow it to a third, five of 1,024 to a quarter. Sixteen keepers of 64 points stay within
/// the first; 64 points are a keeper zigzagging over half a 32-row board and back. The shipped
/// stages are far inside (12 cells a side, 9 entities, 2 keepers).
/// </remarks>
public static class BoardLimits
{
    /// <summary>Cells along either side.</summary>
    public const int MaxSide = 32;

    /// <summary>Cells in all.</summary>
    public const long MaxCells = (long)MaxSide * MaxSide;

    /// <summary>Entities on one board, keepers included.</summary>
    public const int MaxEntities = 256;

    /// <summary>Goalkeepers on one board (an entity carrying a route counts as one).</summary>
    public const int MaxKeepers = 16;

    /// <summary>Points in one keeper's route, stops included.</summary>
    public const int MaxRoutePoints = 64;

    /// <summary>
    /// Cells per second (and turns per second) an entity may be given: a mover advances in steps of
    /// at most one cell, so a speed beyond this would make one frame take forever.
    /// </summary>
    public const float MaxSpeed = 100f;

    /// <summary>Bytes of one board file: room for the most entities with every characteristic and the baked geometry written out.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;
}
