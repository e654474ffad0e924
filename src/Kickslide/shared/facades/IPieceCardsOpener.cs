namespace Game.UI;

/// <summary>Shows the cards that introduce the pieces again; the pause menu shows its entry only when one is bound.</summary>
public interface IPieceCardsOpener
{
    void OpenPieceCards();
}
