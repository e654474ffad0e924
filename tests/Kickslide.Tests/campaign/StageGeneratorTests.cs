/*
 * Tests stage generation from the search down to the command line. One small request is the base,
 * and tests vary it with copies, so a difference between runs comes from the changed setting
 * alone. Kept stages are checked again through StageChecks, and the keys that decide whether two
 * boards count as the same are tried on hand-drawn pairs. Reasons for rejection are looked up by
 * their exact text, so rewording one in the generator breaks these tests. The last test drives the
 * same work through the verb and reads its JSON output.
 */
using Engine;
using Kickslide.Campaign;
using Kickslide.Editor;
using System.Text.Json;
using Kickslide.Verbs;

namespace Kickslide.Tests.Campaign;

public sealed class StageGeneratorTests : IDisposable
{
    private static readonly ContentStore Content = new(ContentStore.Locate());
    private readonly BoardLab _lab = new(Content);

    public void Dispose() => _lab.Dispose();

    /// <summary>
    /// The try limit bounds the search, so a run may end with fewer than Count stages; tests that
    /// rely on the number kept assert it. Spread is off here and switched on only where the par
    /// shares are tested.
    /// </summary>
    private static readonly GenerateRequest Request = new()
    {
        Width = 6, Height = 8, Kinds = new[] { "cone" }, ParMin = 4, ParMax = 6, Count = 2, Seed = 11, MaxTries = 400, Spread = false,
    };

    [Fact]
    public void A_seed_gives_the_same_stages_every_run_and_every_kept_stage_passes_the_checks()
    {
        var a = StageGenerator.Run(_lab, Request);
        var b = StageGenerator.Run(_lab, Request);
        Assert.Equal(2, a.Kept.Count);
        // Comparing the number of tries as well as the boards shows that the whole search repeats,
        // not just its result.
        Assert.Equal(a.Tried, b.Tried);
        Assert.Equal(a.Kept.Select(k => k.Board.ToString()), b.Kept.Select(k => k.Board.ToString()));
        foreach (var k in a.Kept)
        {
            Assert.InRange(k.Report.Par!.Value, 4, 6);
            Assert.Contains(k.Board.Entities, e => e.Template == "infield_obstacle");
            // The check runs afresh from the board alone, so a kept stage cannot pass merely on
            // the report stored with it.
            var again = StageChecks.Check(_lab, k.Board);
            Assert.True(again.Ok, string.Join("; ", again.Failures));
        }
        // Without a different result for seed 12, a generator that ignored its seed would pass the
        // comparisons above.
        Assert.NotEqual(a.Kept.Select(k => k.Board.ToString()), StageGenerator.Run(_lab, Request with { Seed = 12 }).Kept.Select(k => k.Board.ToString()));
    }

    [Fact]
    public void A_spread_batch_keeps_no_par_beyond_its_share_of_the_count()
    {
        // Four over pars 4 to 6: at most two of any par; what this seed finds most is turned away past that.
        var run = StageGenerator.Run(_lab, Request with { Count = 4, Spread = true });
        // Four stages over three pars is 1.33 each, so a limit of two still leaves room for all
        // four. An empty batch would pass this line; the next one shows that the limit really
        // turned stages away.
        Assert.All(run.Kept.GroupBy(k => k.Report.Par), g => Assert.True(g.Count() <= 2, $"{g.Count()} stages of par {g.Key}"));
        Assert.True(run.Rejected.GetValueOrDefault("its par has its share of the batch") > 0, string.Join(", ", run.Rejected.Keys));
    }

    [Fact]
    public void Boards_moved_across_the_pitch_are_near_duplicates_and_a_batch_avoids_the_ideas_it_is_given()
    {
        // One column to the right, clear of the side edges as before: the same stage.
        var board = BoardText.Parse(".G.....", ".>.....", ".o..B..", "....P..", ".......");
        // Each piece moves one column, for example the goal from 1 to 2 and the ball from 4 to 5.
        // On a board seven wide, columns 0 and 6 stay empty in both.
        var moved = BoardText.Parse("..G....", "..>....", "..o..B.", ".....P.", ".......");
        var other = BoardText.Parse(".G.....", ".>.....", ".o.B...", "....P..", ".......");
        // The goal taken off the edge plays otherwise: not the same.
        var lowered = BoardText.Parse(".......", ".G.....", ".>.....", ".o..B..", "....P..");
        Assert.Equal(StageGenerator.ShiftKey(board), StageGenerator.ShiftKey(moved));
        Assert.NotEqual(StageGenerator.ShiftKey(board), StageGenerator.ShiftKey(other));
        Assert.NotEqual(StageGenerator.ShiftKey(board), StageGenerator.ShiftKey(lowered));

        var first = StageGenerator.Run(_lab, Request);
        Assert.NotEmpty(first.Kept);
        // IdeaKeys gives a set of keys for each stage, and the set of them all is what the second
        // run must avoid. The comparison below uses the single IdeaKey of each stage.
        var ideas = first.Kept.SelectMany(k => StageGenerator.IdeaKeys(k.Board, k.Report.FairLine!)).ToHashSet();
        var second = StageGenerator.Run(_lab, Request, ideas: ideas);
        Assert.NotEmpty(second.Kept);
        foreach (var k in second.Kept)
            Assert.DoesNotContain(StageGenerator.IdeaKey(k.Board, k.Report.FairLine!), first.Kept.Select(f => StageGenerator.IdeaKey(f.Board, f.Report.FairLine!)));
        // The seed is unchanged, so the second search can meet the first one's boards again; at
        // least one must have been turned away, for either reason.
        Assert.True(second.Rejected.ContainsKey("the same line shape and pieces as one kept or in the campaign") || second.Rejected.ContainsKey("the same board moved or mirrored"),
            string.Join(", ", second.Rejected.Keys));
    }

    [Fact]
    public void A_stage_is_kept_only_when_its_stored_line_wins_with_its_par_in_the_turn_loop()
    {
        // The ball is on 0,2 under the goal on 0,3 and the player on 1,0. "L" brings the player
        // under the ball and "U" kicks it in, so the par is 2.
        var board = BoardText.Parse("G.", "B.", "..", ".P");
        var report = StageChecks.Check(_lab, board, new CheckOptions { FirstLevel = true });
        Assert.Equal("L U", report.FairLine);
        Assert.True(StageGenerator.Keeps(_lab, board, report));

        // Capture starts after the accepted report, so the two errors counted below belong to the
        // two refusals.
        using var log = Log.Capture();
        // A report whose line the game does not win, or wins with other than its par: not kept, and said loudly.
        Assert.False(StageGenerator.Keeps(_lab, board, report with { FairLine = "U L" }));
        // The line still wins here, but in two turns and not three, so par alone causes the
        // refusal.
        Assert.False(StageGenerator.Keeps(_lab, board, report with { Par = 3 }));
        var errors = log.Lines.Where(l => l.Level == Microsoft.Extensions.Logging.LogLevel.Error).Select(l => l.Message).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains($"board code {ShareCode.Encode(board)}", e));
    }

    [Fact]
    public void Mirror_images_and_the_same_board_with_a_coin_share_one_key()
    {
        var board = BoardText.Parse(".G...", ".>...", "o..B.", "...P.");
        // On five columns x becomes 4 - x: the ball goes from 3 to 1 and the cone from 0 to 4. The
        // arrow has to turn round as well, from > to <.
        var flipped = BoardText.Parse("...G.", "...<.", ".B..o", ".P...");
        var other = BoardText.Parse(".G...", ".>...", "o.B..", "...P.");
        Assert.Equal(StageGenerator.MirrorKey(board), StageGenerator.MirrorKey(flipped));
        Assert.NotEqual(StageGenerator.MirrorKey(board), StageGenerator.MirrorKey(other));
        // A coin changes no play: the stage with one is the stage without it, mirrored or not.
        var withCoin = BoardText.Parse(".G...", ".>.C.", "o..B.", "...P.");
        Assert.Equal(StageGenerator.MirrorKey(board), StageGenerator.MirrorKey(withCoin));
        Assert.Equal(StageGenerator.MirrorKey(flipped), StageGenerator.MirrorKey(withCoin));
    }

    /// <summary>
    /// Exit code 2 covers three kinds of bad input: a size that does not parse, an unknown kind,
    /// and a par range whose low end is above its high end.
    /// </summary>
    [Theory]
    [InlineData(0, "--size", "6x8", "--kinds", "cone", "--par", "4..6", "--count", "1", "--seed", "3")]
    [InlineData(2, "--size", "6by8")]
    [InlineData(2, "--kinds", "dragon")]
    [InlineData(2, "--par", "6..4")]
    public void The_verb_reports_tried_kept_and_seconds_and_refuses_bad_input(int code, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(code, ToolVerbs.Run(new[] { "generate" }.Concat(args).ToList(), stdout, stderr));
        // Refused input is judged by its message on stderr; there is no result to parse, so the
        // test ends here.
        if (code != 0)
        {
            Assert.StartsWith("kickslide: ", stderr.ToString());
            return;
        }
        using var json = JsonDocument.Parse(stdout.ToString());
        Assert.True(json.RootElement.GetProperty("tried").GetInt32() >= 1);
        Assert.Equal(1, json.RootElement.GetProperty("kept").GetInt32());
        Assert.True(json.RootElement.GetProperty("seconds").GetDouble() >= 0);
        // The board is written as one array element per row, so a 6x8 stage has 8.
        Assert.Equal(8, json.RootElement.GetProperty("stages")[0].GetProperty("board").GetArrayLength());
    }
}
