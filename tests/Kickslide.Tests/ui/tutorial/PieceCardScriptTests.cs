using Game.UI;
using Kickslide.Tests.App;

namespace Kickslide.Tests.UI.Tutorial;

/// <summary>
/// The first stage of the scenario holds a red referee, a kind a new player has not met: its card
/// opens over the paused board, is remembered, and gives way to its button.
/// </summary>
public sealed class PieceCardScriptTests : IDisposable
{
    private readonly ScriptScenario _run = new(metEveryPiece: false);

    public void Dispose() => _run.Dispose();

    private static string? Card(ScriptScenario.Result r) => r.Summary!["pieceCard"]?.GetValue<string>();

    [Fact]
    public void A_new_kind_opens_its_card_over_a_paused_board_once_and_the_card_is_remembered()
    {
        var open = _run.Run(ScriptScenario.Start + "wait 5\n").Ok();
        Assert.Equal("referee", Card(open));
        Assert.Contains("referee", _run.Preferences().GetString(PieceCardController.PiecesMetKey).Split(','));

        var again = _run.Run(ScriptScenario.Start).Ok();
        Assert.Null(Card(again));
    }

    [Fact]
    public void A_name_the_game_does_not_know_is_kept_beside_the_kinds_it_adds()
    {
        var prefs = _run.Preferences();
        prefs.SetString(PieceCardController.PiecesMetKey, "trampoline,kicker");
        prefs.Save();

        var r = _run.Run(ScriptScenario.Start).Ok();

        Assert.Equal("referee", Card(r));
        Assert.Equal("trampoline,kicker,referee", _run.Preferences().GetString(PieceCardController.PiecesMetKey));
    }

    [Fact]
    public void The_button_closes_the_card_and_play_goes_on()
    {
        var r = _run.Run(ScriptScenario.Start + "click PieceCardButton\nswipe U\nwait 3\n").Ok();

        Assert.Null(Card(r));
        Assert.Equal(1, r.Count("StageCompleted"));
    }

    /// <summary>The card takes the swipes meant for the board under it, as every panel does; Enter closes it and play goes on.</summary>
    [Fact]
    public void A_swipe_over_the_card_is_taken_by_it_and_the_keyboard_closes_it()
    {
        var r = _run.Run(ScriptScenario.Start + "swipe U\nwait 3\n").Ok();
        Assert.Equal("referee", Card(r));
        Assert.Equal(0, r.Count("InputMove"));

        r = _run.Run(ScriptScenario.Start + "key Enter\nswipe R\nwait 0.5\n").Ok();
        Assert.Null(Card(r));
        Assert.Equal(1, r.Count("GameOver"));
        Assert.Equal(LossBanner.SentOffText, r.Summary!["lossBanner"]!.GetValue<string>());
    }
}
