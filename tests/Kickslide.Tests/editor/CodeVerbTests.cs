using System.Text.Json.Nodes;
using Kickslide.Tests.Fixtures;
using Kickslide.Verbs;

namespace Kickslide.Tests.Editor;

/// <summary>Boards passed around as share codes through the verbs, end to end.</summary>
// play-stage and edit check a board while their window opens hidden in this process, and a process
// has one window: these take turns with the other in-process window tests.
[Collection("DebugOptions")]
public class CodeVerbTests
{
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The verbs that open a window are the executable's; the rest are run from the tools alone.
        var code = ToolVerbs.Verbs.Any(v => v.Name == args[0]) ? ToolVerbs.Run(args, stdout, stderr) : Kickslide.Desktop.Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    private static JsonObject Json(string stdout) => JsonNode.Parse(stdout.Trim().Split('\n').Last())!.AsObject();

    [Fact]
    public void A_template_printed_as_a_code_plays_and_solves_from_the_code()
    {
        var printed = Run("code", "gr0s0", "--content", Board.ContentDir);
        Assert.True(printed.Code == 0, printed.Err);
        var code = Json(printed.Out)["code"]!.GetValue<string>();
        Assert.StartsWith("KS1.", code);

        var sim = Run("sim", "--code", code, "--moves", "U", "--content", Board.ContentDir);
        Assert.True(sim.Code == 0, sim.Err);
        Assert.Equal("won", Json(sim.Out)["outcome"]!.GetValue<string>());

        var solve = Run("solve", "--code", code, "--content", Board.ContentDir);
        Assert.True(solve.Code == 0, solve.Err);
        Assert.Equal("U", Json(solve.Out)["solution"]!.GetValue<string>());
    }

    [Theory]
    [InlineData("sim", "KS1.AAAA")]
    [InlineData("solve", "not a code")]
    [InlineData("play-stage", "KS9.AQUHAwABAgEBAQIDAgMCBmvY_Gg")]
    [InlineData("edit", "")]
    public void A_bad_code_is_one_line_on_stderr_and_nothing_on_stdout(string verb, string code)
    {
        var r = Run(verb, "--code", code, "--content", Board.ContentDir);
        Assert.Equal(2, r.Code);
        Assert.Equal("", r.Out);
        Assert.Single(r.Err.Trim().Split('\n'));
        Assert.Contains("board code", r.Err);
    }

    [Theory]
    // Sixteen keepers walking their row back and forth: at the route limit the printed code plays;
    // one point more and the board itself is refused, so no code is printed for it.
    [InlineData(64, null)]
    [InlineData(65, "has a route of 65 points, more than a route may have (64 at most)")]
    public void A_board_at_the_limits_gets_a_code_that_plays_and_one_past_them_gets_none(int points, string? refusal)
    {
        var rows = new string[32];
        for (var y = 0; y < 32; y++)
            rows[31 - y] = y is 0 or 31 ? new string('#', 32) : "#" + (y == 1 ? "P" : y == 2 ? "B" : y == 30 ? "G" : y is >= 3 and <= 18 ? "K" : ".") + new string('.', 29) + "#";
        string Route(int y) => string.Join(";", Enumerable.Range(0, points).Select(i => $"{(i % 2 == 0 ? 1 : 30)},{y},0"));
        var dir = Directory.CreateTempSubdirectory("kickslide-code-").FullName;
        try
        {
            var file = Path.Combine(dir, "long-routes.json");
            File.WriteAllText(file, Board.Schema(rows, (c, x, y) => c == 'K' ? Board.Route(Route(y)) : null));
            var r = Run("code", file, "--content", Board.ContentDir);
            if (refusal is not null)
            {
                Assert.Equal(2, r.Code);
                Assert.Equal("", r.Out);
                Assert.Contains(refusal, r.Err);
                return;
            }
            Assert.True(r.Code == 0, r.Err);
            var code = Json(r.Out)["code"]!.GetValue<string>();
            var sim = Run("sim", "--code", code, "--moves", "R", "--content", Board.ContentDir);
            Assert.True(sim.Code == 0, sim.Err);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_board_and_a_code_together_are_refused()
    {
        var r = Run("sim", "gr0s0", "--code", "KS1.AAAA", "--content", Board.ContentDir);
        Assert.Equal(2, r.Code);
        Assert.Contains("not both", r.Err);
        Assert.Equal(2, Run("code", "no_such_board", "--content", Board.ContentDir).Code);
    }

    [Theory]
    [InlineData("no_such_template", "no such file, and no grid template of that name")]
    [InlineData("--new|0x4", "--new needs WIDTHxHEIGHT")]
    [InlineData("--new|40x4", "--new needs WIDTHxHEIGHT")]
    public void A_board_the_editor_cannot_open_opens_no_window_and_says_why(string args, string message)
    {
        var r = Run(new[] { "edit" }.Concat(args.Split('|')).Concat(new[] { "--content", Board.ContentDir }).ToArray());
        Assert.Equal(2, r.Code);
        Assert.Equal("", r.Out);
        Assert.Contains(message, r.Err);
    }
}
