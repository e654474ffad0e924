using Game.Grid;
using Kickslide.Tests.Desktop;
using Xunit.Abstractions;

namespace Kickslide.Tests.Editor;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowDrivingCollection
{
    /// <summary>Tests that move the real pointer: another window under it would take the presses.</summary>
    public const string Name = "Window driving";
}

/// <summary>The editor in its window, driven by the real mouse and keyboard through xdotool, as an author would.</summary>
[Collection(WindowDrivingCollection.Name)]
public sealed class EditorWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly EditorWindowDriver _driver = new(output, new GridSize(3, 4), "kickslide-editor-window-");

    public void Dispose() => _driver.Dispose();

    [Kickslide.Tests.Desktop.KeyTapWindowTests.XdotoolFact]
    public void An_author_paints_a_stage_sees_its_par_plays_it_saves_it_and_the_saved_file_wins()
    {
        var d = _driver;
        var window = d.Start("--new", "3x4");
        var editor = d.Editor;
        d.WaitFor("verdict no player");

        Key(window, "1");
        d.Click(window, new GridPosition(1, 0));
        Key(window, "2");
        d.Click(window, new GridPosition(1, 2));
        Key(window, "7");
        d.Click(window, new GridPosition(1, 3));
        d.WaitFor("verdict par 1");

        // Right click erases, Ctrl+Z brings it back.
        d.Click(window, new GridPosition(1, 2), button: 3);
        d.WaitFor("verdict no ball");
        Key(window, "ctrl+z");
        d.WaitFor("verdict par 1");

        // The board goes to the clipboard and comes back from it over an erased player.
        Key(window, "ctrl+c");
        d.WaitFor("copied KS1.");
        d.Click(window, new GridPosition(1, 0), button: 3);
        d.WaitFor("verdict no player");
        Key(window, "ctrl+v");
        d.WaitFor("pasted a board code");
        d.WaitFor("verdict par 1");

        // Unsaved work is not closed without asking; Esc keeps editing.
        Key(window, "ctrl+q");
        d.WaitFor("unsaved changes: asking before closing");
        Thread.Sleep(500);
        Assert.False(editor.HasExited, "the editor closed with unsaved changes");
        Key(window, "Escape");

        Key(window, "p");
        d.WaitFor("test play");
        Key(window, "Up");
        d.WaitFor("test play won in 1 swipes");
        d.WaitFor("editing");

        Key(window, "ctrl+shift+s");
        EditorWindowDriver.Type(window, "win_test");
        Key(window, "Return");
        d.WaitFor("saved ");
        Key(window, "ctrl+q");
        Assert.True(editor.WaitForExit(30_000), "the editor did not close on Ctrl+Q");
        Assert.Equal(0, editor.ExitCode);

        var report = DesktopProcess.LastJson(d.Stdout);
        Assert.Equal("win_test", report["name"]!.GetValue<string>());
        Assert.False(report["unsaved"]!.GetValue<bool>());
        Assert.StartsWith("par 1", report["verdict"]!.GetValue<string>());

        var saved = Path.Combine(d.Content, "grids", "win_test.json");
        var sim = DesktopProcess.Run("sim", saved, "--moves", "U", "--content", d.Content);
        Assert.True(sim.ExitCode == 0, sim.Stderr);
        Assert.Equal("won", DesktopProcess.LastJson(sim.Stdout)["outcome"]!.GetValue<string>());
    }

    private static void Key(string window, string keys) => EditorWindowDriver.Key(window, keys);
}
