using Game.Grid;

namespace Game.UI;

/// <summary>
/// Plays a piece card's tiny board in a real turn loop of its own, so the card shows the piece
/// doing exactly what it does in play. That turn loop is composed by the application layer above
/// the interface, which binds this.
/// </summary>
public interface IPieceDemos
{
    /// <summary>A demo of <paramref name="kind"/> set up at its start, or null when it cannot be made (logged).</summary>
    IPieceDemo? Start(PieceKind kind);
}

/// <summary>One card's tiny board, played a frame at a time and started again once it has played out.</summary>
public interface IPieceDemo : IDisposable
{
    GridSize Size { get; }

    /// <summary>Plays one frame of 1/60 s: the demo's swipes at their moments, then a pause, then it begins again.</summary>
    void Step();

    /// <summary>Every piece as it stands now, in cells (fractions while it slides).</summary>
    IReadOnlyList<DemoPiece> Pieces { get; }

    /// <summary>Times the demo has played out to its end and begun again.</summary>
    int Rounds { get; }

    /// <summary>The signals the demo's turn loop raised in the round played last, in order (TargetCaught, VictimKilled, GoalReached …).</summary>
    IReadOnlyList<string> LastRoundSignals { get; }
}

/// <summary>A piece of a demo board: its look (as its entity template names it), place in cells, facing, and whether it is in play.</summary>
public readonly record struct DemoPiece(string Look, float X, float Y, int FacingX, int FacingY, bool InPlay);
