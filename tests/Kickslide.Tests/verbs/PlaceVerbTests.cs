/*
 * Runs the place and unplace verbs, and validate where it bears on them, through ToolVerbs.Run,
 * and checks the exit code, the output and the campaign's files. PlaceVerbCase copies the shipped
 * content to a folder of its own, adds that folder to each command and deletes it in Dispose;
 * xUnit makes a new instance per test, so no test sees another's changes. The usual path is
 * Snapshot, Run, then Snapshot again: equal bytes show that a refusal wrote nothing or that a
 * round trip restored the campaign. One test calls LineCheck directly instead.
 */
using System.Text.Json.Nodes;
using Engine;
using Kickslide.App;
using Kickslide.Editor;
using Kickslide.Tests.Fixtures;
using Kickslide.Verbs;

namespace Kickslide.Tests.Verbs;

/// <summary>
/// place and unplace against a copy of the shipped content: all or nothing, and the campaign always
/// passes validate. Each test that validates the whole campaign is a class of its own, so they run
/// side by side.
/// </summary>
public abstract class PlaceVerbCase : IDisposable
{
    protected string Root { get; } = Path.Combine(Path.GetTempPath(), "kickslide-place-" + Guid.NewGuid().ToString("N"));

    protected PlaceVerbCase()
    {
        foreach (var file in Directory.EnumerateFiles(Board.ContentDir, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Root, Path.GetRelativePath(Board.ContentDir, file));
            // File.Copy does not make folders, and CreateDirectory does nothing when the folder
            // exists, so it can run once per file.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        Directory.Delete(Root, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The files that hold a stage's place, its stored line and its par. Snapshot covers only
    /// these, so a changed template under grids would not show in a comparison.
    /// </summary>
    internal static readonly string[] CampaignFiles = { "settings/GameLevels.json", "levels/Solutions.json", "levels/Pars.json" };

    /// <summary>
    /// Compares bytes, not text, so even a changed line ending counts as a difference; hex strings
    /// are equal by value, which byte arrays are not.
    /// </summary>
    internal static Dictionary<string, string> Snapshot(string root) =>
        CampaignFiles.ToDictionary(f => f, f => Convert.ToHexString(File.ReadAllBytes(Path.Combine(root, f))));

    protected (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The copy's folder is added here, so a test cannot forget it and change the shipped
        // content.
        var code = ToolVerbs.Run(args.Concat(new[] { "--content", Root }).ToArray(), stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Takes the last line only, so text printed before the JSON object is passed over. Empty
    /// output makes Parse throw, which fails the test.
    /// </summary>
    protected static JsonObject Json(string stdout) => JsonNode.Parse(stdout.Trim().Split('\n').Last())!.AsObject();

    /// <summary>
    /// Backups are not looked for, because a finished change leaves them beside the files it wrote.
    /// </summary>
    protected void NothingLeftBehind() =>
        Assert.DoesNotContain(Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories),
            f => f.EndsWith(FileTransaction.TempExtension, StringComparison.Ordinal) || Path.GetFileName(f) == FileTransaction.JournalName);
}

public sealed class PlaceRefusalTests : PlaceVerbCase
{
    [Fact]
    public void A_stage_that_fails_validate_is_refused_with_each_failure_and_nothing_is_written()
    {
        var content = new ContentStore(Root);
        Assert.NotNull(EditorStore.Save(content, BoardText.Parse("..G..", ".....", "..B..", "..P.."), "my_stage", out _));
        Assert.NotNull(EditorStore.Save(content, BoardText.Parse("P.B.G"), "sideways", out _));
        File.Copy(Path.Combine(Root, "grids", "gr5s2.json"), Path.Combine(Root, "grids", "twin.json"));
        var before = Snapshot(Root);

        // A one-swipe sketch: winnable, but not what the campaign's content checks accept.
        var sketch = Run("place", "my_stage", "--league", "1", "--level", "2", "--stage", "2");
        // Exit 1 means the command was understood but the content failed a check; input that
        // cannot be acted on gives 2.
        Assert.Equal(1, sketch.Code);
        Assert.Contains("kickslide: my_stage: random play wins", sketch.Err);
        Assert.Contains("kickslide: my_stage: only 1 turn(s) move a ball", sketch.Err);
        Assert.Contains("nothing was written", sketch.Err);
        var json = Json(sketch.Out);
        Assert.False(json["placed"]!.GetValue<bool>());
        Assert.False(json["validated"]!.GetValue<bool>());
        Assert.Contains(json["failures"]!.AsArray(), f => f!.GetValue<string>().StartsWith("my_stage: random play wins", StringComparison.Ordinal));

        // In front of the tutorial's opener the hint no longer fits the first stage.
        var opener = Run("place", "sideways", "--league", "1", "--level", "1", "--stage", "1");
        Assert.Equal(1, opener.Code);
        Assert.Contains("hint", opener.Err);

        // A copy of a later stage, placed before it: only the stage placed is checked, against all the others.
        var twin = Run("place", "twin", "--league", "1", "--level", "3");
        Assert.Equal(1, twin.Code);
        Assert.Contains("kickslide: twin: the same stage as gr5s2 (or its mirror image)", twin.Err);

        // One snapshot, taken before the first attempt, covers all three refusals.
        Assert.Equal(before, Snapshot(Root));
        NothingLeftBehind();
        // The twin template is still in grids here, so this also shows that a template no level
        // uses does not fail validate.
        Assert.Equal(0, Run("validate", "--no-design").Code);
    }

}

public sealed class PlaceRoundTripTests : PlaceVerbCase
{
    [Fact]
    public void A_stage_taken_out_and_placed_again_leaves_the_campaign_byte_for_byte_as_it_was()
    {
        var before = Snapshot(Root);
        var taken = Run("unplace", "gr5s2");
        Assert.True(taken.Code == 0, taken.Err);
        var json = Json(taken.Out);
        Assert.True(json["unplaced"]!.GetValue<bool>());
        // Positions count from 1 while these names count from 0: gr5s2 is level 6, stage 3 of
        // league 1.
        Assert.Equal((1, 6, 3), (json["league"]!.GetValue<int>(), json["level"]!.GetValue<int>(), json["stage"]!.GetValue<int>()));
        foreach (var f in CampaignFiles)
        {
            // The quotes make this match the whole name only, not a longer name that contains it.
            Assert.DoesNotContain("\"gr5s2\"", File.ReadAllText(Path.Combine(Root, f)));
            // The file as it was is kept beside it.
            Assert.Equal(before[f], Convert.ToHexString(File.ReadAllBytes(Path.Combine(Root, f + FileTransaction.BackupExtension))));
        }
        var validate = Run("validate", "--no-design");
        Assert.True(validate.Code == 0, validate.Err);
        Assert.DoesNotContain("gr5s2", validate.Out);

        // Placed at the very position it was taken from; at another one the final byte comparison
        // could not hold.
        var placed = Run("place", "gr5s2", "--league", "1", "--level", "6", "--stage", "3");
        Assert.True(placed.Code == 0, placed.Err);
        json = Json(placed.Out);
        Assert.True(json["placed"]!.GetValue<bool>());
        // The par went out with unplace, so place has to arrive at it again: 5, as many swipes as
        // the shape D D L D R has letters.
        Assert.Equal(5, json["par"]!.GetValue<int>());
        // The design rules, read against the other stages' stored lines, warn and stop nothing.
        var warnings = json["designWarnings"]!.AsArray().Select(w => w!.GetValue<string>()).ToList();
        Assert.Contains("gr5s2: the same line shape (D D L D R) and pieces (ball goal referee) as gr5s1", warnings);
        Assert.All(warnings, w => Assert.StartsWith("gr5s2: ", w, StringComparison.Ordinal));
        Assert.Contains("kickslide: design warning: gr5s2: ", placed.Err, StringComparison.Ordinal);
        // Equal bytes need the same position, line and par, and also the same key order and layout
        // in each file.
        Assert.Equal(before, Snapshot(Root));
        NothingLeftBehind();
    }

}

/// <summary>
/// The failure is reported against gr0s1, the stage that stays and would become the level's first,
/// not against gr0s0, the one named in the command.
/// </summary>
public sealed class UnplaceHintTests : PlaceVerbCase
{
    [Fact]
    public void Taking_out_the_stage_a_tutorial_hint_points_at_is_refused()
    {
        var before = Snapshot(Root);
        var r = Run("unplace", "gr0s0");
        Assert.Equal(1, r.Code);
        Assert.Contains("kickslide: gr0s1: the hint", r.Err);
        Assert.False(Json(r.Out)["unplaced"]!.GetValue<bool>());
        Assert.Equal(before, Snapshot(Root));
    }

}

public sealed class PlaceVerbTests : PlaceVerbCase
{
    /// <summary>
    /// The second row would lead to an existing template if it were joined to the grids folder as a
    /// path, so it is the form of the name that gets it refused. Arguments are packed into one
    /// string with | between them and split again before the run.
    /// </summary>
    [Theory]
    [InlineData("unplace|no_such_stage", "is not a stage of the campaign")]
    [InlineData("unplace|../grids/gr0s0", "is not a grid template name")]
    [InlineData("place|gr0s1|--league|1|--level|3", "is already stage 2 of level 1 of league 1")]
    public void A_change_that_cannot_be_made_is_bad_input_and_writes_nothing(string args, string message)
    {
        var before = Snapshot(Root);
        var r = Run(args.Split('|'));
        Assert.Equal(2, r.Code);
        Assert.Equal("", r.Out);
        Assert.Contains(message, Assert.Single(r.Err.Trim().Split('\n')));
        Assert.Equal(before, Snapshot(Root));
    }

    /// <summary>
    /// In the place row gr5s2 is already at that level, which alone would be bad input with exit 2.
    /// Exit 1 and the file's name show that the damage is reported first.
    /// </summary>
    [Theory]
    [InlineData("levels/Pars.json", "unplace|gr5s2")]
    [InlineData("levels/Solutions.json", "place|gr5s2|--league|1|--level|6")]
    [InlineData("levels/Pars.json", "validate|--write|gr0s3")]
    [InlineData("levels/Solutions.json", "validate")]
    public void A_damaged_record_file_is_named_and_never_rewritten_from_nothing(string file, string args)
    {
        var path = Path.Combine(Root, file);
        // The first 200 characters leave the JSON cut off in the middle. The range throws if the
        // file is shorter than that.
        var torn = File.ReadAllText(path)[..200];
        File.WriteAllText(path, torn);
        // Taken after the damage is done, so equality means the torn file itself was left alone.
        var before = Snapshot(Root);
        var r = Run(args.Split('|'));
        Assert.Equal(1, r.Code);
        Assert.Contains($"{path} is damaged", r.Err);
        Assert.Equal(before, Snapshot(Root));
    }

    /// <summary>
    /// On gr0s0 one swipe up wins, so U with 1 passes. L with 1 leaves the game still playing, and
    /// U with 2 wins one swipe earlier than promised; a win with the wrong count is refused too.
    /// </summary>
    [Theory]
    [InlineData("U", 1, null)]
    [InlineData("L", 1, "the turn loop playing after 1 swipe")]
    [InlineData("U", 2, "promised a win in 2 swipes with the stored line \"U\", the turn loop won after 1 swipe")]
    public void A_line_about_to_be_stored_must_win_in_the_turn_loop_with_its_par(string line, int swipes, string? disagreement)
    {
        var content = new ContentStore(Root);
        var board = Game.Boards.BoardReader.ReadTemplate(content, "gr0s0").Board!;
        // Record.Exception gives null when nothing is thrown, so one body serves the passing row
        // and the failing ones.
        var e = Record.Exception(() => LineCheck.Require(content, board, line, swipes));
        if (disagreement is null)
        {
            Assert.Null(e);
            return;
        }
        var message = Assert.IsType<ReplayDisagreementException>(e).Message;
        Assert.StartsWith("internal error", message);
        Assert.Contains(disagreement, message);
        // The board is named by its share code, so the fault can be reproduced anywhere.
        Assert.Contains(ShareCode.Encode(BoardFormats.FromTemplate(board.Template!)), message);
    }
}
