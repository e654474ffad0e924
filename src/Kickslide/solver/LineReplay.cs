using Game;
using Game.Grid;
using Serialization;

namespace Kickslide.App;

/// <summary>
/// What the real turn loop made of a line: won, lost or still playing, the swipes it took (a swipe
/// it refused is not counted, nor one after the stage ended), the frames it ran, and where every
/// entity ended ("Ball 3,7 off" for one that left the board).
/// </summary>
public sealed record LineReplay(StageOutcome Outcome, int Swipes, long Frames, IReadOnlyList<string> Cells, string? Problem = null)
{
    /// <summary>A line that could not be played at all: never won, with why.</summary>
    public static LineReplay NotPlayed(string problem) => new(StageOutcome.Playing, 0, 0, Array.Empty<string>(), problem);

    public bool Won => Outcome == StageOutcome.Won;

    /// <summary>Every entity of a grid as "Type x,y", in grid order, " off" once detached.</summary>
    public static IReadOnlyList<string> CellsOf(IGameGrid grid) =>
        grid.GameEntities.Select(e => $"{SchemaDeclaration.TypeStringOf(e)} {e.Position.X},{e.Position.Y}{(e.IsAttached ? "" : " off")}").ToList();

    public override string ToString() => $"{Problem ?? Outcome.Text()} after {Swipes} swipe{(Swipes == 1 ? "" : "s")}";
}
