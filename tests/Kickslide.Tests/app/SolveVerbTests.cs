/*
 * Runs the solve verb in process on small boards and checks its exit code, its JSON verdict and
 * its error text. Most tests go through Run, which adds the verb name, captures both writers and
 * parses the verdict; the disagreement test calls SolveVerb.Run directly because it has to pass in
 * a solver of its own. Boards come from the cone stage fixture or from Stage, which writes one
 * into a temporary folder. xUnit builds a new instance for each test case, so no two cases share
 * that folder.
 */
using System.Text.Json.Nodes;
using Engine;
using Game.Settings;
using Kickslide.App;
using Kickslide.Editor;
using Kickslide.Solver;
using Kickslide.Tests.Fixtures;
using Kickslide.Verbs;
using Microsoft.Extensions.Logging;
using StageSolver = Kickslide.Solver.StageSolver;

namespace Kickslide.Tests.App;

public sealed class SolveVerbTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kickslide-solve-" + Guid.NewGuid().ToString("N"));

    public SolveVerbTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Only the first line of stdout is parsed. Line is null when nothing but white space was
    /// printed, which is how the error tests tell a refusal from a verdict.
    /// </summary>
    private static (int Code, JsonObject? Line, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = ToolVerbs.Run(new[] { "solve" }.Concat(args).ToList(), stdout, stderr);
        var text = stdout.ToString().Trim();
        return (code, text.Length == 0 ? null : JsonNode.Parse(text.Split('\n')[0])!.AsObject(), stderr.ToString());
    }

    /// <summary>
    /// Each call overwrites the same stage.json, so a board has to be run before the next one is
    /// written.
    /// </summary>
    private string Stage(params string[] rows)
    {
        var path = Path.Combine(_dir, "stage.json");
        File.WriteAllText(path, Board.Schema(rows));
        return path;
    }

    // A first-league stage as it was authored by hand, kept beside the tests.
    private static readonly string ConeStage = Path.Combine(AppContext.BaseDirectory, "fixtures", "boards", "cone_stage.json");

    [Fact]
    public void A_template_file_is_solved_into_one_json_verdict()
    {
        // Right to the edge, up until the cone stops the player level with the ball, then the kick.
        var (code, line, _) = Run(ConeStage, "--fair");
        Assert.Equal(0, code);
        Assert.Equal("solved", line!["outcome"]!.GetValue<string>());
        Assert.Equal(3, line["par"]!.GetValue<int>());
        Assert.Equal("R U L", line["solution"]!.GetValue<string>());
        Assert.Equal(3, line["fairPar"]!.GetValue<int>());
        Assert.True(line["states"]!.GetValue<long>() > 0);
        Assert.True(line.ContainsKey("seconds"));
    }

    [Fact]
    public void Unsolvable_and_unknown_have_their_own_exit_codes()
    {
        // The ball starts in a corner with walls on two sides, and the search can finish and prove
        // that no line wins: exit code 1 with a null par.
        var cornered = Stage("#####", "#B..#", "#.G.#", "#..P#", "#####");
        var (code, line, _) = Run(cornered);
        Assert.Equal(1, code);
        Assert.Equal("unsolvable", line!["outcome"]!.GetValue<string>());
        Assert.Null(line["par"]);

        // Two states are too few to decide this open board, so the verdict is unknown with code 3
        // and must not be mistaken for the proven unsolvable of code 1.
        var open = Stage("######", "#G.B.#", "#....#", "#P...#", "######");
        (code, line, _) = Run(open, "--max-states", "2");
        Assert.Equal(3, code);
        Assert.Equal("unknown", line!["outcome"]!.GetValue<string>());
    }

    [Theory]
    // The solution itself is cut short: the turn loop is still playing after two swipes.
    [InlineData(false)]
    // The solution is sound, the fair solution (another line) walks into nothing.
    [InlineData(true)]
    public void A_solution_the_turn_loop_does_not_win_is_an_internal_error_with_its_own_exit_code_and_the_board_code(bool fairLies)
    {
        // Takes the real result and replaces just one of its two lines, keeping text and steps in
        // agreement. The other line stays sound, so the error has to name the one that was
        // replaced.
        static SolveResult Liar(SolveResult r, bool fairLies) => fairLies
            ? r with { FairSolution = "D L", FairSteps = LineStep.ParseLine("D L"), FairPar = 2 }
            : r with { Solution = "R U", SolutionSteps = LineStep.ParseLine("R U") };
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // Capture has to begin before the run, or the error entry checked at the end would not be
        // among its lines.
        using var log = Log.Capture();
        var code = SolveVerb.Run(new SolveVerb.Options(new[] { ConeStage }, 100_000, true, null, Board.Content.Root), new VerbIo(stdout, stderr),
            (model, options, cancel) => Liar(StageSolver.Solve(model, options, cancel), fairLies));
        Assert.Equal(SolveTool.Disagree, code);
        // A line that fails its replay must not reach stdout, where a caller would read it as a
        // verdict.
        Assert.Equal("", stdout.ToString());
        var lines = stderr.ToString().Trim().Split('\n');
        Assert.StartsWith("kickslide: " + LineDisagreement.Headline, lines[0]);
        Assert.Contains(fairLies ? "fair solution \"D L\"" : "solution \"R U\"", lines[0]);
        // The last line is the code alone, and it opens the very board.
        Assert.Equal(BoardText.Rows(EditorStore.Open(Board.Content, GameEntities.Load(Board.Content), ConeStage, out _)!),
            BoardText.Rows(ShareCode.Decode(lines[^1])));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(lines[^1]));
    }

    [Theory]
    [InlineData("R U L", 0, "won")]
    [InlineData("R W0.5 U L", 0, "won")]
    [InlineData("U L", 1, "playing")]
    public void A_given_line_is_played_and_its_outcome_reported(string moves, int expectCode, string outcome)
    {
        // A legal line that does not win is still reported as JSON: "U L" leaves the board playing
        // and gives code 1, not the 2 of a bad argument.
        var (code, line, _) = Run(ConeStage, "--moves", moves);
        Assert.Equal(expectCode, code);
        Assert.Equal(outcome, line!["outcome"]!.GetValue<string>());
        Assert.Contains(line["entities"]!.AsArray(), e => e!.GetValue<string>().StartsWith("Player ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The second name climbs out of the template folder towards a settings file, and it must get
    /// the same one-line error as a name that does not exist.
    /// </summary>
    [Theory]
    [InlineData("nowhere")]
    [InlineData("../settings/GameLevels")]
    public void An_unknown_or_refused_template_is_an_error(string name)
    {
        var (code, line, err) = Run(name);
        Assert.Equal(2, code);
        Assert.Null(line);
        Assert.Contains("no such file, and no grid template", err);
        Assert.Single(err.Trim().Split('\n'));
    }

    [Fact]
    public void A_bad_wait_token_is_an_error()
    {
        // W0.5 is accepted in the test above while W0.3 is refused, and the message quotes the
        // token so the user can find it in a long line.
        var (code, _, err) = Run(ConeStage, "--moves", "R W0.3");
        Assert.Equal(2, code);
        Assert.Contains("\"W0.3\"", err);
    }
}
