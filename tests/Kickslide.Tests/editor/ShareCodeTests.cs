/*
 * Checks that a board survives being turned into a share code and back, and that damaged, foreign
 * or over-limit codes are refused with a reason. Good boards come from text pictures, shipped
 * stages or the two builder methods; they are encoded, decoded and compared field by field. Bad
 * codes are made either by editing a good code's characters or by encoding a board that breaks a
 * rule, since the encoder accepts such boards and the decoder refuses them. The tests share no
 * state and need no editor window.
 */
using System.Collections.Immutable;
using Engine;
using Game.Boards;
using Game.Grid;
using Game.Templates;
using Kickslide.Editor;
using Kickslide.Tests.Fixtures;

namespace Kickslide.Tests.Editor;

public class ShareCodeTests
{
    /// <summary>
    /// Gives each optional field a value on some entity, so that a field lost on the way through
    /// the code shows up as a difference. The first text row is the top one (y = 3), which puts K
    /// on (1,2), the first point of its route; GridPosition.Undefined ends the route as the stop.
    /// </summary>
    private static EditorBoard Keeper()
    {
        var board = BoardText.Parse(
            "#..G..#",
            "#K....#",
            "#..B.>#",
            "#.P..C#");
        // A keeper with a route and a stop, tuned speeds, a coin worth more, and a template outside the shipped set.
        var entities = board.Entities.Select(e => e.Template switch
        {
            "goalkeeper" => e with { Route = ImmutableArray.Create(new GridPosition(1, 2), new GridPosition(5, 2), GridPosition.Undefined), Speed = 2.5f },
            "coin" => e with { Value = 3 },
            "enemy" => e with { TurnSpeed = 0.25f },
            _ => e,
        }).Append(new EditorEntity("beach_ball-2", new GridPosition(4, 3), new GridPosition(-1, 0)));
        return board.With(entities);
    }

    [Fact]
    public void A_board_comes_back_whole_from_its_code()
    {
        var board = Keeper();
        var code = ShareCode.Encode(board);
        Assert.StartsWith("KS1.", code);
        // After the prefix only letters, digits, '-' and '_' may appear, so the code holds no
        // padding, spaces or line breaks.
        Assert.Matches("^KS1\\.[A-Za-z0-9_-]+$", code);
        var back = ShareCode.Decode(code);
        Assert.Equal(board.ToString(), back.ToString());
        Assert.Equal(board.Size, back.Size);
        Assert.Equal(board.Entities.Length, back.Entities.Length);
        for (var i = 0; i < board.Entities.Length; i++)
        {
            var (a, b) = (board.Entities[i], back.Entities[i]);
            Assert.Equal((a.Template, a.Cell, a.Facing, a.Speed, a.TurnSpeed, a.Value), (b.Template, b.Cell, b.Facing, b.Speed, b.TurnSpeed, b.Value));
            // Routes are compared apart from the tuple because ImmutableArray equality asks
            // whether both wrap the same array, which a decoded copy never does; as plain arrays
            // they are compared point by point.
            Assert.Equal(a.Route.ToArray(), b.Route.ToArray());
        }
    }

    [Fact]
    public void Every_shipped_stage_survives_its_code_and_a_walled_10_by_12_board_takes_a_few_hundred_characters()
    {
        var content = Board.Content;
        foreach (var name in content.Names(GridTemplate.Folder))
        {
            var board = BoardFormats.FromTemplate(GridTemplate.Load(content, name)!);
            var back = ShareCode.Decode(ShareCode.Encode(board));
            // Both sides go through ToTemplate, so the stages are compared in the form a grid
            // template has. TurnSpeed and Value are not part of this comparison; the round trip of
            // the hand-made board covers them.
            Assert.Equal(BoardFormats.ToTemplate(board).Entities.Select(e => (e.Template, e.Position, e.Direction, e.Waypoints, e.Speed)),
                BoardFormats.ToTemplate(back).Entities.Select(e => (e.Template, e.Position, e.Direction, e.Waypoints, e.Speed)));
        }

        // Walls fill rows 0 and 11 and both ends of the rows between, then two inner rows are
        // replaced with pieces. Each replacement must stay ten characters wide to match the other
        // rows.
        var rows = Enumerable.Range(0, 12).Select(y => y is 0 or 11 ? "##########" : "#........#").ToArray();
        rows[3] = "#.P.B.K.G#";
        rows[6] = "#.>.C.X.B#";
        var code = ShareCode.Encode(BoardText.Parse(rows));
        Assert.InRange(code.Length, 50, 400);
    }

    /// <summary>
    /// Pairs a bad code with a piece of the expected error. An empty piece is contained in any
    /// string, so those rows only require that the code is refused with some message.
    /// </summary>
    public static TheoryData<string, string> Refused()
    {
        var good = ShareCode.Encode(BoardText.Parse("P.B.G"));
        var flipped = good.ToCharArray();
        // Index 10 lies past the four characters of "KS1.", inside the payload. Swapping A and B
        // keeps the character within the code's alphabet, so the refusal comes from the damage
        // check and not from the check for foreign characters.
        flipped[10] = flipped[10] == 'A' ? 'B' : 'A';
        return new TheoryData<string, string>
        {
            { "", "empty" },
            { "hello world", "not a Kickslide board code" },
            { "KS2." + good[4..], "version 2" },
            { new string(flipped), "damaged" },
            { good[..^6], "" },                       // cut short: the checksum no longer matches, or bytes are missing
            { good + "AAAA", "" },
            { "KS1.abc$", "character" },
            { "KS1.", "cut short" },
        };
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_damaged_or_foreign_code_is_refused_with_a_reason(string code, string reason)
    {
        Assert.Null(ShareCode.TryDecode(code, out var error));
        // Needed for the rows whose reason is empty, where the Contains below would accept an
        // empty error as well.
        Assert.NotEqual("", error);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void A_code_whose_checksum_holds_but_whose_contents_lie_is_refused_too()
    {
        // Entities outside the board, or an unknown kind, with a correct checksum: written by something else.
        var outside = ShareCode.Encode(new EditorBoard(new GridSize(3, 3), new[] { new EditorEntity("wall", new GridPosition(5, 1), new GridPosition(0, 1)) }));
        // On a 3×3 board x runs from 0 to 2, so a wall at x = 5 is outside. Encode writes it
        // without complaint, which leaves the decoder's own check as the only thing that can
        // refuse it.
        Assert.Null(ShareCode.TryDecode(outside, out var error));
        Assert.Contains("outside", error);
        var badName = ShareCode.Encode(new EditorBoard(new GridSize(3, 3), new[] { new EditorEntity("../wall", new GridPosition(1, 1), new GridPosition(0, 1)) }));
        Assert.Null(ShareCode.TryDecode(badName, out error));
        Assert.Contains("plain name", error);
    }

    /// <summary>
    /// A board at every limit: 32×32, 256 entities, the first sixteen keepers walking 64-point
    /// routes along the top row, so every number in the code is as long as it gets;
    /// each entity of <paramref name="template"/> (a keeper's own when null) with every override.
    /// </summary>
    private static EditorBoard AtTheLimits(string? template = null, int side = BoardLimits.MaxSide, int entities = BoardLimits.MaxEntities,
        int keepers = BoardLimits.MaxKeepers, int points = BoardLimits.MaxRoutePoints)
    {
        // Points alternate between the two ends of the top row, (0,31), (31,31), (0,31) and so on
        // for side 32, so each leg is straight and no point repeats the one before it.
        var route = Enumerable.Range(0, points).Select(i => new GridPosition(i % 2 == 0 ? 0 : side - 1, side - 1)).ToImmutableArray();
        // Fills cells from the top right corner leftwards, then down: with side 32, entity 0 is on
        // (31,31), entity 31 on (0,31) and entity 32 on (31,30). 256 entities take the top eight
        // rows with no cell used twice. The first keepers entities carry the route even when
        // template gives them another name.
        return new EditorBoard(new GridSize(side, side), Enumerable.Range(0, entities).Select(i =>
            new EditorEntity(template ?? (i < keepers ? "goalkeeper" : "wall"), new GridPosition(side - 1 - i % side, side - 1 - i / side % side), new GridPosition(-1, 1))
            {
                Speed = 99.5f, TurnSpeed = 0.125f, Value = 7,
                Route = i < keepers ? route : ImmutableArray<GridPosition>.Empty,
            }));
    }

    /// <summary>
    /// Writes each entity as one string with its route spelled out, so that boards are compared by
    /// content and in entity order, and a failure shows the values that differ.
    /// </summary>
    private static IEnumerable<string> Flat(EditorBoard board) =>
        board.Entities.Select(e => $"{e.Template} {e.Cell} {e.Facing} {e.Speed} {e.TurnSpeed} {e.Value} {string.Join(';', e.Route)}");

    [Fact]
    public void A_board_at_every_limit_comes_back_from_its_code_and_the_longest_such_code_is_taken()
    {
        var board = AtTheLimits();
        var code = ShareCode.Encode(board);
        var back = EditorStore.FromCode(code, Game.Settings.GameEntities.Load(Board.Content), out var error);
        Assert.True(back is not null, error);
        Assert.Equal(Flat(board), Flat(back));

        // Every entity of a template with the longest name a content file may have: the longest
        // code within the limits still decodes (the catalogue would then decide on the names).
        var longest = AtTheLimits(new string('k', ContentStore.MaxNameLength));
        var longestCode = ShareCode.Encode(longest);
        // Ties MaxLength to the real worst case from both sides: a format that grows past it fails
        // here, and so does a limit left more than 8 characters too generous. Changing the format
        // or a board limit means revisiting MaxLength.
        Assert.InRange(longestCode.Length, ShareCode.MaxLength - 8, ShareCode.MaxLength);
        Assert.Equal(Flat(longest), Flat(ShareCode.Decode(longestCode)));
    }

    /// <summary>
    /// Each row goes one past a single limit and keeps the others at or under theirs, so the error
    /// can only name that one. The expected texts spell out 32, 256, 16 and 64 and must be changed
    /// together with the constants.
    /// </summary>
    [Theory]
    [InlineData(BoardLimits.MaxSide + 1, BoardLimits.MaxEntities, 1, 2, "each side must be 1 to 32 cells")]
    [InlineData(BoardLimits.MaxSide, BoardLimits.MaxEntities + 1, 1, 2, "holds 257 entities, more than a board may hold (256 at most)")]
    [InlineData(BoardLimits.MaxSide, 20, BoardLimits.MaxKeepers + 1, 2, "more goalkeepers' routes than a board may hold (16 at most)")]
    [InlineData(BoardLimits.MaxSide, 20, 1, BoardLimits.MaxRoutePoints + 1, "a route of 65 points, more than a route may have (64 at most)")]
    public void A_code_one_past_a_limit_is_refused_naming_it(int side, int entities, int keepers, int points, string reason)
    {
        Assert.Null(ShareCode.TryDecode(ShareCode.Encode(AtTheLimits(null, side, entities, keepers, points)), out var error));
        Assert.Contains(reason, error);
    }
}
