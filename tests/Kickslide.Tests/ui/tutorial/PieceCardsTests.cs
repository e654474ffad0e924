/*
 * Opens the piece cards through the UI's own request and clicks the single button until no card is
 * open, noting each kind on the way. The order seen must equal PieceCards.All, and afterwards the
 * button and the demo board must both be gone.
 */
using Engine.UI;
using Game.UI;

namespace Kickslide.Tests.UI.Tutorial;

/// <summary>The piece cards seen again on request: every card in turn, then back to where the player was.</summary>
public sealed class PieceCardsTests
{
    [Fact]
    public void Showing_the_piece_cards_goes_through_every_kind_in_order_each_on_its_own_board()
    {
        using var h = UiHarness.Create();
        var cards = h.World.Scenes.SelectMany(s => s.FindComponents<PieceCardController>()).Single();
        Assert.Same(cards, h.Ui.PieceCards);
        h.World.Invoke(h.Ui.ShowPieceCards);
        var seen = new List<PieceKind>();
        var label = h.Find(PieceCardController.ButtonName).FindChild("Label")!.GetComponent<Text>()!;
        // The bound of 10 ends the loop if the button never closes the last card.
        while (cards.OpenCard is { } kind && seen.Count < 10)
        {
            seen.Add(kind);
            // The current kind is already in the list, so the label changes exactly on the last
            // card.
            Assert.Equal(seen.Count < PieceCards.All.Count ? "NEXT" : "GOT IT", label.Value);
            h.Frames(3);
            Assert.NotNull(cards.Demo);
            Assert.NotEmpty(cards.Demo!.Pieces);
            h.Click(PieceCardController.ButtonName);
        }

        Assert.Equal(PieceCards.All, seen);
        Assert.False(h.IsVisible(PieceCardController.ButtonName));
        Assert.Null(cards.Demo);
    }
}
