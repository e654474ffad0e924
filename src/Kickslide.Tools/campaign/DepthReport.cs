namespace Kickslide.Campaign;

/// <summary>
/// How deep a stage is, beside its par: the positions it can reach, how many of them are lost
/// causes, whether its optimal lines ask for a move away from the goal, how forgiving the first
/// swipe is, and how often a greedy and a random hand at a human pace win it.
/// </summary>
/// <param name="States">Distinct resting positions reachable (goalkeepers' phase aside).</param>
/// <param name="Complete">False when the exploration hit its bound: the figures are lower bounds.</param>
/// <param name="DeadEnds">Positions from which no win is left.</param>
/// <param name="WinnableFirstMoves">First swipes (of four) after which the stage can still be won.</param>
/// <param name="CounterIntuitiveOnLine">Swipes of the stored line that take a ball further from the nearest goal.</param>
/// <param name="OptimalLines">Distinct optimal lines seen (swipes in order, waits left out), up to the cap.</param>
/// <param name="PlainOptimalLines">Of those, the lines with no move that takes a ball away from its goal.</param>
public sealed record DepthReport(
    int States,
    bool Complete,
    int DeadEnds,
    int WinnableFirstMoves,
    int CounterIntuitiveOnLine,
    int OptimalLines,
    int PlainOptimalLines,
    double GreedyWinShare,
    double RandomWinShare)
{
    public double DeadEndShare => States == 0 ? 0 : (double)DeadEnds / States;

    /// <summary>
    /// One number to order stages by: par counts most, then the room to get lost in (the log of
    /// the positions, the share that are lost causes), the moves that go against instinct, an
    /// unforgiving first swipe, and how rarely a greedy or random hand stumbles on the win.
    /// </summary>
    public double Difficulty(int par) =>
        par
        + 1.5 * Math.Log2(Math.Max(1, States))
        + 4 * DeadEndShare
        + 2 * Math.Min(CounterIntuitiveOnLine, 3)
        + 2 * (4 - WinnableFirstMoves) / 4.0
        + 3 * (1 - GreedyWinShare)
        + 3 * (1 - Math.Min(1, RandomWinShare * 5));
}
