using Game.Grid;
using Kickslide.Tests.Desktop;
using Kickslide.Tests.Verbs;
using Xunit.Abstractions;

namespace Kickslide.Tests.Editor;

/// <summary>
/// A stage of the campaign edited in the window: taken out (Ctrl+Shift+L, asked first), placed
/// again (Ctrl+L), and saved over (Ctrl+S) only when the campaign still passes validate.
/// </summary>
[Collection(WindowDrivingCollection.Name)]
public sealed class EditorCampaignWindowTests(ITestOutputHelper output) : IDisposable
{
    // gr5s2: 6×9, the ball on 1,7; stage 3 of level 6 of league 1.
    private readonly EditorWindowDriver _driver = new(output, new GridSize(6, 9), "kickslide-editor-campaign-");

    public void Dispose() => _driver.Dispose();

    [Kickslide.Tests.Desktop.KeyTapWindowTests.XdotoolFact]
    public void A_campaign_stage_is_taken_out_placed_again_and_saved_over_only_while_the_campaign_passes()
    {
        var d = _driver;
        var campaign = PlaceVerbTests.Snapshot(d.Content);
        var grid = Path.Combine(d.Content, "grids", "gr5s2.json");
        var template = File.ReadAllBytes(grid);
        var window = d.Start("gr5s2");
        var editor = d.Editor;
        d.WaitFor("verdict par 5");

        Key(window, "ctrl+shift+l");
        d.WaitFor("asking before taking gr5s2 out of the campaign");
        Key(window, "Return");
        d.WaitFor("unplaced: gr5s2 is no longer stage 3 of level 6 of league 1");
        Assert.DoesNotContain("\"gr5s2\"", File.ReadAllText(Path.Combine(d.Content, "settings", "GameLevels.json")));
        Assert.DoesNotContain("\"gr5s2\"", File.ReadAllText(Path.Combine(d.Content, "levels", "Solutions.json")));

        Key(window, "ctrl+l");
        EditorWindowDriver.Type(window, "1 6 3");
        Key(window, "Return");
        d.WaitFor("placed: gr5s2 is now stage 3 of level 6 of league 1");
        Assert.Equal(campaign, PlaceVerbTests.Snapshot(d.Content));

        // Without its ball the stage has no win: the save is refused and the old file kept.
        d.Click(window, new GridPosition(1, 7), button: 3);
        d.WaitFor("verdict no ball");
        Key(window, "ctrl+s");
        d.WaitFor("not saved: gr5s2 is stage 3 of level 6 of league 1 and the campaign would fail validate: gr5s2: the stored line \"U U L U R\" does not win in the turn loop");
        Assert.Equal(template, File.ReadAllBytes(grid));
        Assert.Equal(campaign, PlaceVerbTests.Snapshot(d.Content));

        Key(window, "ctrl+z");
        d.WaitFor("verdict par 5");
        Key(window, "ctrl+s");
        d.WaitFor($"saved {grid} and proved it again: par 5");
        Key(window, "ctrl+q");
        Assert.True(editor.WaitForExit(30_000), "the editor did not close on Ctrl+Q: the save left it dirty");
        Assert.Equal(0, editor.ExitCode);

        Assert.Equal(campaign, PlaceVerbTests.Snapshot(d.Content));
        var validate = DesktopProcess.Run("validate", "--no-design", "--content", d.Content);
        Assert.True(validate.ExitCode == 0, validate.Stderr);
    }

    private static void Key(string window, string keys) => EditorWindowDriver.Key(window, keys);
}
