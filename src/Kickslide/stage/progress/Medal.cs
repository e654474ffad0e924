namespace Game.Progress;

/// <summary>What a won stage earns; the order is the ranking, so a better medal compares greater.</summary>
public enum Medal
{
    None = 0,
    Bronze = 1,
    Silver = 2,
    Gold = 3,
}
