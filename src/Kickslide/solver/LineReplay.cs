using Game.Grid;
using Serialization;

namespace Kickslide.App;

/// <summary>
/// What the real turn loop made of a line: "won", "lost" or "playing", the swipes it took (a swipe
/// it refused is not counted, nor one after the stage ended), the frames it ran, and where every
/// entity ended ("Ball 3,7 off" for one that left the board).
/// </summary>
public sealed record LineReplay(string Outcome, int Swipes, long Frames, IReadOnlyList<string> Cells)
{
    public bool Won => Outcome == "won";

    /// <summary>Every entity of a grid as "Type x,y", in grid order, " off" once detached.</summary>
    public static IReadOnlyList<string> CellsOf(IGameGrid grid) =>
        grid.GameEntities.Select(e => $"{SchemaDeclaration.TypeStringOf(e)} {e.Position.X},{e.Position.Y}{(e.IsAttached ? "" : " off")}").ToList();

    public override string ToString() => $"{Outcome} after {Swipes} swipe{(Swipes == 1 ? "" : "s")}";
}
