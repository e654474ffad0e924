namespace Game.UI;

/// <summary>The kinds of piece a new player is introduced to by a card, the first time a stage holds one.</summary>
public enum PieceKind
{
    Kicker,
    Referee,
    Keeper,
    Cone,
    Coin,
    SecondGoal,
}
