using System.Collections.Immutable;
using Game.Grid;
using Game.Templates;
using Kickslide.Editor;
using Kickslide.Tests.Fixtures;

namespace Kickslide.Tests.Editor;

public class ShareCodeTests
{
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
        Assert.Matches("^KS1\\.[A-Za-z0-9_-]+$", code);
        var back = ShareCode.Decode(code);
        Assert.Equal(board.ToString(), back.ToString());
        Assert.Equal(board.Size, back.Size);
        Assert.Equal(board.Entities.Length, back.Entities.Length);
        for (var i = 0; i < board.Entities.Length; i++)
        {
            var (a, b) = (board.Entities[i], back.Entities[i]);
            Assert.Equal((a.Template, a.Cell, a.Facing, a.Speed, a.TurnSpeed, a.Value), (b.Template, b.Cell, b.Facing, b.Speed, b.TurnSpeed, b.Value));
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
            Assert.Equal(BoardFormats.ToTemplate(board).Entities.Select(e => (e.Template, e.Position, e.Direction, e.Waypoints, e.Speed)),
                BoardFormats.ToTemplate(back).Entities.Select(e => (e.Template, e.Position, e.Direction, e.Waypoints, e.Speed)));
        }

        var rows = Enumerable.Range(0, 12).Select(y => y is 0 or 11 ? "##########" : "#........#").ToArray();
        rows[3] = "#.P.B.K.G#";
        rows[6] = "#.>.C.X.B#";
        var code = ShareCode.Encode(BoardText.Parse(rows));
        Assert.InRange(code.Length, 50, 400);
    }

    public static TheoryData<string, string> Refused()
    {
        var good = ShareCode.Encode(BoardText.Parse("P.B.G"));
        var flipped = good.ToCharArray();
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
        Assert.NotEqual("", error);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void A_code_whose_checksum_holds_but_whose_contents_lie_is_refused_too()
    {
        // Entities outside the board, or an unknown kind, with a correct checksum: written by something else.
        var outside = ShareCode.Encode(new EditorBoard(new GridSize(3, 3), new[] { new EditorEntity("wall", new GridPosition(5, 1), new GridPosition(0, 1)) }));
        Assert.Null(ShareCode.TryDecode(outside, out var error));
        Assert.Contains("outside", error);
        var badName = ShareCode.Encode(new EditorBoard(new GridSize(3, 3), new[] { new EditorEntity("../wall", new GridPosition(1, 1), new GridPosition(0, 1)) }));
        Assert.Null(ShareCode.TryDecode(badName, out error));
        Assert.Contains("plain name", error);
    }
}
