namespace Game.UI;

/// <summary>The pause menu's "piece cards": every card again, through the interface that holds them.</summary>
public sealed class PieceCardsOpener(IUiController ui) : IPieceCardsOpener
{
    public void OpenPieceCards() => (ui as UiController)?.ShowPieceCards();
}
