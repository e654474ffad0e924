namespace Game.UI;

/// <summary>Opens the league map over play; the pause menu shows its entry only when one is bound.</summary>
public interface ILeagueMapOpener
{
    void OpenLeagueMap();
}
