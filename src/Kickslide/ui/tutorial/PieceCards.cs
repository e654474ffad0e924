/*
 * Maps the entities of a grid to piece kinds, and each kind to its card texts and stored name.
 * PieceCardController queues the unmet kinds from KindsIn, then reads the texts as each card
 * opens. Key lowercases the enum member's name, so renaming a member makes names already stored in
 * preferences stop matching.
 */
using Game.Entity;
using Game.Grid;

namespace Game.UI;

/// <summary>What each piece card says, and which kinds a board holds.</summary>
public static class PieceCards
{
    /// <summary>
    /// Enum values come in ascending order, here the order of declaration, so reordering PieceKind
    /// reorders the cards.
    /// </summary>
    public static readonly IReadOnlyList<PieceKind> All = Enum.GetValues<PieceKind>();

    /// <summary>
    /// SecondGoal takes the default arm, as would any kind added without an arm of its own.
    /// </summary>
    public static string Title(PieceKind kind) => kind switch
    {
        PieceKind.Kicker => "THE KICKER",
        PieceKind.Referee => "THE RED REFEREE",
        PieceKind.Keeper => "THE GOALKEEPER",
        PieceKind.Cone => "THE CONE",
        PieceKind.Coin => "COINS",
        _ => "TWO GOALS",
    };

    /// <summary>The card's one line.</summary>
    public static string Line(PieceKind kind) => kind switch
    {
        PieceKind.Kicker => "A kicker sends the ball on the way he faces",
        PieceKind.Referee => "Run into the referee and you are sent off",
        PieceKind.Keeper => "The keeper catches a ball that reaches him",
        PieceKind.Cone => "A cone stops whatever slides into it",
        PieceKind.Coin => "Slide over a coin to pick it up",
        _ => "A ball may go into either goal",
    };

    /// <summary>The name a kind is remembered by in the preferences.</summary>
    public static string Key(PieceKind kind) => kind.ToString().ToLowerInvariant();

    /// <summary>The kinds on <paramref name="grid"/>, in the order the cards come.</summary>
    public static List<PieceKind> KindsIn(IGameGrid grid)
    {
        var found = new HashSet<PieceKind>();
        var goals = 0;
        foreach (var e in grid.GameEntities)
        {
            switch (e)
            {
                case EnemyController: found.Add(PieceKind.Kicker); break;
                case RedRefereeController: found.Add(PieceKind.Referee); break;
                case GoalkeeperController: found.Add(PieceKind.Keeper); break;
                case InfieldObstacleController: found.Add(PieceKind.Cone); break;
                case CoinController: found.Add(PieceKind.Coin); break;
                case GoalController: goals++; break;
            }
        }
        // Goals are counted because one alone earns no card: three kickers and two goals give
        // Kicker, SecondGoal.
        if (goals >= 2) found.Add(PieceKind.SecondGoal);
        // Filtering All gives card order, whatever order the grid lists its entities in.
        return All.Where(found.Contains).ToList();
    }
}
