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
    private readonly EditorWindowDriver _driver = new(output, new GridSize(8, 12), "kickslide-editor-campaign-");

    public void Dispose() => _driver.Dispose();

    [Kickslide.Tests.Desktop.KeyTapWindowTests.XdotoolFact]
    public void A_campaign_stage_is_taken_out_placed_again_and_saved_over_only_while_the_campaign_passes()
    {
        // A stage that passes every check itself, design included: one that does not could not be placed again.
        var d = _driver;
        var campaign = PlaceVerbTests.Snapshot(d.Content);
        var known = DesktopProcess.Run("validate", "--content", d.Content).Stderr;
        var grid = Path.Combine(d.Content, "grids", "be14s3.json");
        var template = File.ReadAllBytes(grid);
        var window = d.Start("be14s3");
        var editor = d.Editor;
        d.WaitFor("verdict par 13", 120);

        // Each change is held to the whole campaign's checks before and after: minutes on a busy machine.
        Key(window, "ctrl+shift+l");
        d.WaitFor("asking before taking be14s3 out of the campaign");
        Key(window, "Return");
        d.WaitFor("unplaced: be14s3 is no longer stage 4 of level 15 of league 2", 600);
        Assert.DoesNotContain("\"be14s3\"", File.ReadAllText(Path.Combine(d.Content, "settings", "GameLevels.json")));
        Assert.DoesNotContain("\"be14s3\"", File.ReadAllText(Path.Combine(d.Content, "levels", "Solutions.json")));

        Key(window, "ctrl+l");
        EditorWindowDriver.Type(window, "2 15 4");
        Key(window, "Return");
        d.WaitFor("placed: be14s3 is now stage 4 of level 15 of league 2", 600);
        Assert.Equal(campaign, PlaceVerbTests.Snapshot(d.Content));

        // Without its player the stage cannot be played: the save is refused and the old file kept.
        d.Click(window, new GridPosition(2, 7), button: 3);
        d.WaitFor("verdict no player");
        Key(window, "ctrl+s");
        d.WaitFor("not saved: be14s3 is stage 4 of level 15 of league 2 and the campaign would fail validate: be14s3: ", 600);
        Assert.Equal(template, File.ReadAllBytes(grid));
        Assert.Equal(campaign, PlaceVerbTests.Snapshot(d.Content));

        Key(window, "ctrl+z");
        d.WaitFor("verdict par 13", 120);
        Key(window, "ctrl+s");
        d.WaitFor($"saved {grid} and proved it again: par 13", 600);
        Key(window, "ctrl+q");
        Assert.True(editor.WaitForExit(30_000), "the editor did not close on Ctrl+Q: the save left it dirty");
        Assert.Equal(0, editor.ExitCode);

        Assert.Equal(campaign, PlaceVerbTests.Snapshot(d.Content));
        // The campaign validates as it did: the same known failures, nothing new.
        Assert.Equal(known, DesktopProcess.Run("validate", "--content", d.Content).Stderr);
    }

    private static void Key(string window, string keys) => EditorWindowDriver.Key(window, keys);
}
