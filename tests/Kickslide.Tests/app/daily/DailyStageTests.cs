using Kickslide.Daily;
using Kickslide.Editor;
using Kickslide.Solver;
using Kickslide.Tests.Fixtures;

namespace Kickslide.Tests.App.Daily;

public sealed class DailyStageTests : IDisposable
{
    private readonly StageBench _bench = new(Board.Content);

    public void Dispose() => _bench.Dispose();

    [Fact]
    public void The_generator_is_our_own_integer_sequence_pinned_to_its_values()
    {
        // Every player's board hangs on these numbers: a change here changes every day's stage.
        var rng = new DailyRandom(1);
        Assert.Equal(new ulong[] { 0x910A2DEC89025CC1, 0xBEEB8DA1658EEC67, 0xF893A2EEFB32555E },
            new[] { rng.NextULong(), rng.NextULong(), rng.NextULong() });
        var draws = new DailyRandom(7);
        Assert.All(Enumerable.Range(0, 500).Select(_ => draws.Next(4)), n => Assert.InRange(n, 0, 3));
    }

    [Theory]
    [InlineData("2027-01-04")] // a Monday: the gentle range
    [InlineData("2027-01-07")] // a Thursday: the longer one
    [InlineData("2027-01-10")] // a Sunday
    public void A_day_s_stage_is_the_same_every_time_and_proven_independently_of_the_generator(string text)
    {
        var day = DateOnly.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
        var stage = DailyGenerator.Generate(_bench, day)!;
        Assert.NotNull(stage);
        using (var other = new StageBench(Board.Content))
            Assert.Equal(stage.Code, DailyGenerator.Generate(other, day)!.Code);

        var (min, max) = DailyGenerator.ParRange(day);
        Assert.InRange(stage.Par, min - 1, max); // a hard day may fall back one swipe short of its range
        Assert.Equal(stage.Code, ShareCode.Encode(stage.Board));

        // Proven again from its code alone: the solver's par, the stored line winning in the turn loop
        // with exactly par swipes, and no piece that could go without changing par.
        var board = ShareCode.Decode(stage.Code);
        var solved = StageSolver.Solve(_bench.Model(board, out _)!, new SolveOptions());
        Assert.Equal(stage.Par, solved.Par);
        var replay = _bench.Replay(board, LineStep.ParseLine(stage.Line));
        Assert.True(replay.Won, $"the stored line {stage.Line} gave {replay}");
        Assert.Equal(stage.Par, replay.Swipes);
        Assert.Empty(StageProof.IdlePieces(_bench, board, stage.Par));
    }

    [Fact]
    public void Different_days_get_different_stages_and_the_week_runs_from_gentle_to_long()
    {
        var codes = Enumerable.Range(0, 4).Select(d => DailyGenerator.Generate(_bench, new DateOnly(2027, 3, 1).AddDays(d))!.Code).ToList();
        Assert.Equal(codes.Count, codes.Distinct().Count());
        Assert.Equal((4, 6), DailyGenerator.ParRange(new DateOnly(2027, 1, 4)));
        Assert.Equal((5, 7), DailyGenerator.ParRange(new DateOnly(2027, 1, 10)));
    }

    [Theory]
    // rows (top first), strict, the reason it is refused (null: accepted)
    [InlineData(new[] { "G..", "...", "B..", "P.." }, false, null)]
    [InlineData(new[] { "G.#", "###", "B..", "P.." }, false, "it cannot be won")]
    [InlineData(new[] { "G..", "...", "B..", "..." }, false, "it has no player")]
    [InlineData(new[] { "G..", "...", "B.#", "P.." }, true, "does not matter")] // the wall changes nothing
    public void A_board_from_outside_is_proven_or_refused_with_its_reason(string[] rows, bool strict, string? why)
    {
        var proof = StageProof.Prove(_bench, BoardText.Parse(rows), strict);
        if (why is null)
        {
            Assert.True(proof.Ok, proof.Why);
            Assert.Equal(1, proof.Par);
            Assert.Equal("U", proof.Line);
        }
        else
        {
            Assert.False(proof.Ok);
            Assert.Contains(why, proof.Why, StringComparison.Ordinal);
        }
    }
}
