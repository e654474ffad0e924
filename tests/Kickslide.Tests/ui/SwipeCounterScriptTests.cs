using System.Text.Json.Nodes;
using Kickslide.Desktop;

namespace Kickslide.Tests.UI;

/// <summary>The HUD's swipe counter through the script runner: taken swipes count, undo takes one back, a restart starts again.</summary>
public sealed class SwipeCounterScriptTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kickslide-counter-" + Guid.NewGuid().ToString("N"));

    public SwipeCounterScriptTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private string Run(string script)
    {
        var path = Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".script");
        File.WriteAllText(path, script);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Program.Run(new[] { "--headless", "--script", path, "--data-dir", Path.Combine(_dir, "data-" + Path.GetFileNameWithoutExtension(path)) }, stdout, stderr);
        Assert.True(code == 0, stderr.ToString());
        var last = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        return JsonNode.Parse(last)!["summary"]!["swipes"]!.GetValue<string>();
    }

    [Fact]
    public void The_counter_follows_swipes_undo_and_restart_against_the_stored_par()
    {
        // The first stage is won by one swipe up; right and left only walk the player about.
        const string start = "wait 3\n";
        const string two = start + "swipe R\nwait 1.5\nswipe L\nwait 1.5\n";
        Assert.Equal("0 / 1", Run(start));
        Assert.Equal("2 / 1", Run(two));
        Assert.Equal("1 / 1", Run(two + "click UndoButton\nwait 1\n"));
        Assert.Equal("0 / 1", Run(two + "click UndoButton\nwait 1\nclick UndoButton\nwait 1\n"));
        Assert.Equal("0 / 1", Run(two + "click RestartStageButton\nwait 2\n"));
        // A swipe made while the last turn still runs is not taken, and not counted.
        Assert.Equal("1 / 1", Run(start + "swipe R\nwait 0.1\nswipe L\nwait 1.5\n"));
    }
}
