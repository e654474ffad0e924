/*
 * Runs the play-stage command inside the test process and checks how it refuses bad input: exit
 * code 2, a message on the error stream and nothing on standard output. A second test opens a real
 * window after such a refusal, to check that the refused run left no window state behind.
 */
using Engine;
using Kickslide.Desktop;
using Kickslide.Desktop.Hosting;
using Raylib_cs;

namespace Kickslide.Tests.Desktop;

// A board is checked while a hidden window opens in this process: these take turns with the other in-process window tests.
[Collection("DebugOptions")]
public sealed class PlayStageVerbTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kickslide-verb-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("missing", "", "no such file")]
    [InlineData("bad-json", "", "not valid JSON")]
    [InlineData("fixture", "--moves|U X", "unknown move token \"X\"")]
    [InlineData("fixture", "--size|540by960", "--size needs WIDTHxHEIGHT")]
    [InlineData("fixture", "--frames|0", "--frames needs a positive")]
    [InlineData("none", "", "play-stage needs a board: a file, a grid template name, or --code CODE")]
    public void Bad_input_is_refused_with_a_message_before_any_window_opens(string stage, string extra, string message)
    {
        var args = new List<string> { "play-stage" };
        // The "none" case matches no branch on purpose, so the command line carries no board at
        // all.
        switch (stage)
        {
            case "missing": args.Add(Path.Combine(_dir, "no-such-stage.json")); break;
            case "bad-json":
                var bad = Path.Combine(_dir, "bad.json");
                // The JSON breaks off after the colon, so the file exists but cannot be parsed.
                File.WriteAllText(bad, "{ \"GridDimensions\": ");
                args.Add(bad);
                break;
            case "fixture": args.Add(DesktopProcess.Fixture("display_6x8.json")); break;
        }
        // Split on a bar and not on spaces, because a value may hold a space: "--moves|U X"
        // becomes the two arguments "--moves" and "U X".
        if (extra.Length > 0) args.AddRange(extra.Split('|'));
        args.AddRange(new[] { "--content", DesktopProcess.Content, "--data-dir", _dir });
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = Program.Run(args, stdout, stderr);

        Assert.Equal(2, code);
        Assert.Contains(message, stderr.ToString());
        Assert.Equal("", stdout.ToString());
    }

    [DisplayFact]
    public void A_board_refused_while_the_window_opened_leaves_the_next_window_of_the_process_visible()
    {
        var bad = Path.Combine(_dir, "bad.json");
        File.WriteAllText(bad, "{ \"GridDimensions\": ");
        var stderr = new StringWriter();
        Assert.Equal(2, Program.Run(new[] { "play-stage", bad, "--content", DesktopProcess.Content, "--data-dir", _dir }, new StringWriter(), stderr));
        Assert.Contains("not valid JSON", stderr.ToString());

        // The window flags of raylib belong to the whole process, so a hidden flag left set by the
        // refused run would carry over to this window.
        using var host = new DesktopHost(new ContentStore(DesktopProcess.Content), new DesktopHostOptions { Antialias = false, WarmupFrames = 0 });
        host.OpenWindow();
        Assert.False(Raylib.IsWindowState(ConfigFlags.HiddenWindow), "the window opened hidden");
    }
}
