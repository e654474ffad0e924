/*
 * Checks how MoveSequence turns text into swipes, undos and waits, and what its error says about
 * text it cannot read.
 */
using Kickslide.App;

namespace Kickslide.Tests.App;

public sealed class MoveSequenceTests
{
    [Theory]
    [InlineData("R U Z W L", "Swipe Swipe Undo Wait Swipe")]
    [InlineData("RUL", "Swipe Swipe Swipe")]
    [InlineData("  ", "")]
    [InlineData(null, "")]
    public void Tokens_read_as_swipes_undos_and_waits(string? text, string kinds)
    {
        // Letters may stand apart or run together, so "RUL" gives three swipes; blank and null
        // text both give an empty sequence.
        var moves = MoveSequence.Parse(text);
        Assert.Equal(kinds, string.Join(' ', moves.Moves.Select(m => m.Kind)));
    }

    [Fact]
    public void Swipes_point_where_their_letters_say_on_the_board_and_on_the_screen()
    {
        var m = MoveSequence.Parse("U D L R").Moves;
        // Up on the screen is +Y but +Z on the board, so both directions are checked.
        Assert.Equal(new[] { new Vec3(0, 0, 1), new Vec3(0, 0, -1), new Vec3(-1, 0, 0), new Vec3(1, 0, 0) }, m.Select(x => x.WorldDirection));
        Assert.Equal(new[] { new Vec2(0, 1), new Vec2(0, -1), new Vec2(-1, 0), new Vec2(1, 0) }, m.Select(x => x.ScreenDirection));
        // A bare W waits one second.
        Assert.Equal(1, MoveSequence.Parse("W").Moves[0].Seconds);
    }

    [Theory]
    [InlineData("R Q", "unknown move token \"Q\"")]
    [InlineData("R UQ", "unknown move token \"UQ\"")]
    [InlineData("u", "unknown move token \"u\"")]
    public void A_bad_token_is_named_in_the_error(string text, string message)
    {
        // The whole token is quoted, "UQ" and not just its bad letter, and lower case is refused.
        Assert.False(MoveSequence.TryParse(text, out _, out var error));
        Assert.StartsWith(message, error);
        Assert.Contains("U D L R Z W", error);
    }

    [Fact]
    public void A_huge_bad_token_is_quoted_short()
    {
        Assert.False(MoveSequence.TryParse("R " + new string('Q', 100_000), out _, out var error));
        Assert.True(error.Length < 100, error);
    }
}
