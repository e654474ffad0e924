/*
 * Checks which names the content store accepts and how it handles one it refuses: PathOf answers
 * null and logs a single short line instead of throwing.
 */
using Engine;

namespace Kickslide.Tests.Content;

public sealed class ContentStoreTests
{
    [Theory]
    [InlineData("gr0s0", true)]
    [InlineData("Beach_arena-2", true)]
    [InlineData("gr0s0\n", false)] // "$" would let the final newline through
    [InlineData("gr0s0\r\n", false)]
    [InlineData("\ngr0s0", false)]
    [InlineData("../gr0s0", false)]
    [InlineData("gr0s0.json", false)]
    [InlineData("gr 0", false)]
    [InlineData("grø", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_name_is_letters_digits_underscores_and_dashes_and_nothing_else(string? name, bool valid) =>
        Assert.Equal(valid, ContentStore.IsValidName(name));

    [Fact]
    public void A_refused_name_is_quoted_short_and_without_its_control_characters()
    {
        var store = new ContentStore(Path.GetTempPath());
        using var log = Log.Capture();
        // The name mixes a newline, an escape sequence and 100,000 letters, so a message that
        // quoted it raw would fail both the length check and the control-character check.
        Assert.Null(store.PathOf("grids", "x\n\u001b[2J" + new string('y', 100_000)));
        var line = Assert.Single(log.Messages);
        Assert.True(line.Length < 200, line);
        Assert.DoesNotContain(line, char.IsControl);
        Assert.Null(store.PathOf("grids", "gr0s0\n"));
    }
}
