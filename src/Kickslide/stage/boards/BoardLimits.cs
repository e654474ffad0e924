namespace Game.Boards;

/// <summary>
/// How big a board may be, wherever it comes from. Every tool and the campaign loader refuse a
/// board beyond these before allocating anything of its size, so a damaged or hostile file is
/// a message instead of an exhausted memory.
/// </summary>
public static class BoardLimits
{
    /// <summary>Cells along either side.</summary>
    public const int MaxSide = 4096;

    /// <summary>Cells in all.</summary>
    public const long MaxCells = (long)MaxSide * MaxSide;

    /// <summary>Entities on one board.</summary>
    public const int MaxEntities = 100_000;

    /// <summary>Bytes of one board file.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;
}
