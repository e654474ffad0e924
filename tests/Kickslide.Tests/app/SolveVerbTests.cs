/*
 * Runs the solve verb inside the test process and checks its exit code and the first JSON line it
 * prints. Given only a template name, the verb searches for a solution; with --moves it plays that
 * sequence and reports the outcome. The cases here expect 0 for a win, 1 for a sequence that
 * leaves the game still playing and 2 for a bad template name.
 */
using System.Text.Json.Nodes;
using Kickslide.Desktop;

namespace Kickslide.Tests.App;

public class SolveVerbTests
{
    private static (int Code, JsonObject? Line, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Program.Run(new[] { "solve" }.Concat(args).ToList(), stdout, stderr);
        var text = stdout.ToString().Trim();
        // Blank output gives a null line instead of a parse error, so a failing run can still be
        // judged by its code and error text.
        return (code, text.Length == 0 ? null : JsonNode.Parse(text.Split('\n')[0])!.AsObject(), stderr.ToString());
    }

    [Fact]
    public void The_shortest_win_is_found_breadth_first()
    {
        // Right to the edge, up until the cone stops the player level with the ball, then the kick.
        var (code, line, _) = Run("gr0s3");
        Assert.Equal(0, code);
        Assert.Equal("R U L", line!["solution"]!.GetValue<string>());
        Assert.Equal(3, line["moves"]!.GetValue<int>());
    }

    [Theory]
    [InlineData("R U L", 0, "won")]
    [InlineData("U L", 1, "playing")]
    public void A_given_sequence_is_played_and_its_outcome_reported(string moves, int expectCode, string outcome)
    {
        var (code, line, _) = Run("gr0s3", "--moves", moves);
        Assert.Equal(expectCode, code);
        Assert.Equal(outcome, line!["outcome"]!.GetValue<string>());
        Assert.Contains(line["entities"]!.AsArray(), e => e!.GetValue<string>().StartsWith("Player "));
    }

    [Theory]
    [InlineData("nowhere")]
    [InlineData("../settings/GameLevels")]
    public void An_unknown_or_refused_template_is_an_error(string name)
    {
        // The second name leads out of the grid folder to the settings, and must be refused just
        // like a name that does not exist.
        var (code, _, err) = Run(name);
        Assert.Equal(2, code);
        Assert.Contains("no grid template", err);
    }
}
