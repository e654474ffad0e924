/*
 * Runs campaign changes on a private copy of the content folder and interrupts them by throwing
 * from the step callback that Commit, Place and Unplace accept. The next FileTransaction.Open on
 * that folder does the recovery and reports it in Recovered. Whether it finishes the change or
 * goes back depends on whether the journal was written and the new files still exist. Snapshots
 * show that the result is one whole state, and AssertConsistent checks that the campaign and its
 * records agree and that no journal or temporary file remains.
 */
using System.Text.Json;
using Engine;
using Game.Settings;
using Kickslide.App;
using Kickslide.Tests.Fixtures;
using Kickslide.Tests.Verbs;
using Kickslide.Verbs;

namespace Kickslide.Tests.EngineLayer;

/// <summary>
/// A change of the campaign's three files stopped at each of its steps, as a kill would stop it,
/// and then recovered by the next authoring run: the files are all as before or all as after,
/// they parse, and the campaign and its records agree.
/// </summary>
public sealed class FileTransactionTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kickslide-transaction-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Each test changes, damages or half-writes these files, so it works on a copy and leaves the
    /// shared content folder as it was.
    /// </summary>
    public FileTransactionTests()
    {
        foreach (var file in Directory.EnumerateFiles(Board.ContentDir, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_root, Path.GetRelativePath(Board.ContentDir, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Assert.Throws wants this exact type, so a genuine error inside a commit cannot pass for the
    /// simulated kill.
    /// </summary>
    private sealed class Killed(string step) : Exception($"killed at {step}");

    private Dictionary<string, string> Snapshot() => PlaceVerbTests.Snapshot(_root);

    /// <summary>
    /// Writes back the files of a snapshot but deletes nothing that was added since, so leftovers
    /// of an earlier round would still show up in the next comparison.
    /// </summary>
    private void Restore(Dictionary<string, string> files)
    {
        foreach (var (f, hex) in files) File.WriteAllBytes(Path.Combine(_root, f), Convert.FromHexString(hex));
    }

    /// <summary>The campaign's stages each have a line and a par, and the records hold no other stage.</summary>
    private void AssertConsistent()
    {
        var content = new ContentStore(_root);
        var stages = GameLevels.Load(content).Leagues.SelectMany(l => l.Levels.SelectMany(v => v.Stages.Select(s => s.StageResource))).ToHashSet();
        // Without this, an empty campaign with two empty record files would pass the comparisons
        // below.
        Assert.NotEmpty(stages);
        var lines = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(_root, "levels", "Solutions.json")))!;
        var pars = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(Path.Combine(_root, "levels", "Pars.json")))!;
        // Sorting both sides makes this a comparison of sets: a stage without a record fails, and
        // so does a record without a stage.
        Assert.Equal(stages.Order(), lines.Keys.Order());
        Assert.Equal(stages.Order(), pars.Keys.Order());
        Assert.Empty(Directory.EnumerateFiles(_root, "*" + FileTransaction.TempExtension, SearchOption.AllDirectories));
        Assert.False(File.Exists(Path.Combine(_root, FileTransaction.JournalName)));
    }

    [Fact]
    public void An_unplacing_stopped_at_any_step_is_completed_or_rolled_back_whole()
    {
        // One uninterrupted run supplies the step names and the finished state; the loop then
        // commits the same texts directly and stops at each step in turn.
        var before = Snapshot();
        var steps = new List<string>();
        var (outcome, _, _) = CampaignAuthoring.Unplace(new ContentStore(_root), "gr7s1", steps.Add);
        Assert.True(outcome.Ok, string.Join("; ", outcome.Failures));
        var after = Snapshot();
        var texts = PlaceVerbTests.CampaignFiles.Select(f => (f, File.ReadAllText(Path.Combine(_root, f)))).ToList();
        // The order is what makes recovery possible: all backups and new files exist before the
        // journal, and no file is switched until the journal is there. Only the first word is
        // compared, as the rest names the file.
        Assert.Equal(new[] { "backup", "backup", "backup", "write", "write", "write", "journal", "switch", "switch", "switch", "done" }, steps.Select(s => s.Split(' ')[0]));

        for (var k = 0; k < steps.Count; k++)
        {
            Restore(before);
            var stopAt = steps[k];
            // The transaction must be disposed before the next Open, because an open one holds the
            // folder's lock.
            using (var t = FileTransaction.Open(_root))
                Assert.Throws<Killed>(() => t.Commit(texts, s =>
                {
                    if (s == stopAt) throw new Killed(s);
                }));
            string? recovered;
            using (var next = FileTransaction.Open(_root)) recovered = next.Recovered;
            // Once the journal is in place the change is completed; before, nothing had been switched.
            if (k < steps.IndexOf("journal")) Assert.Null(recovered);
            else if (stopAt != "done") Assert.StartsWith("completed an interrupted change of settings/GameLevels.json, levels/Solutions.json, levels/Pars.json", recovered);
            // The journal is step 6, so a stop at step 5, the last write, gives the old files and
            // a stop at step 6 gives the new ones. For "done" only the files are checked, not the
            // Recovered text.
            Assert.Equal(k < steps.IndexOf("journal") ? before : after, Snapshot());
            AssertConsistent();
        }
    }

    [Fact]
    public void A_place_killed_between_two_switches_is_completed_by_the_next_validate()
    {
        var before = Snapshot();
        var steps = new List<string>();
        // Taking the stage out first yields the position to put it back to, so a completed Place
        // must reproduce the snapshot taken before.
        var (outcome, from, _) = CampaignAuthoring.Unplace(new ContentStore(_root), "gr7s1", steps.Add);
        Assert.True(outcome.Ok);
        var switches = steps.Where(s => s.StartsWith("switch", StringComparison.Ordinal)).ToList();
        Assert.Throws<Killed>(() => CampaignAuthoring.Place(new ContentStore(_root), "gr7s1", from.League, from.Level, from.Stage, s =>
        {
            // The switch names recorded from Unplace fit Place as well, since both replace the
            // same files; index 1 stops at the second of three.
            if (s == switches[1]) throw new Killed(s);
        }));
        // Half switched: the campaign has the stage, one record file does and one does not yet.
        Assert.True(File.Exists(Path.Combine(_root, FileTransaction.JournalName)));

        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The verb recovers the folder on its way to validating, so it reports the completed
        // change on stderr and still exits with 0.
        var code = ToolVerbs.Run(new[] { "validate", "--no-design", "--content", _root }, stdout, stderr);
        Assert.True(code == 0, stderr.ToString());
        Assert.Contains("completed an interrupted change", stderr.ToString());
        Assert.Equal(before, Snapshot());
        AssertConsistent();
    }

    [Fact]
    public void A_journal_whose_new_file_is_gone_is_rolled_back_from_the_backups()
    {
        var before = Snapshot();
        // The altered stage name makes the new texts differ from the old, so a change completed by
        // mistake would show in the snapshot.
        var texts = PlaceVerbTests.CampaignFiles.Select(f => (f, File.ReadAllText(Path.Combine(_root, f)).Replace("gr7s1", "gr7s1x"))).ToList();
        using (var t = FileTransaction.Open(_root))
            Assert.Throws<Killed>(() => t.Commit(texts, s =>
            {
                // At this stop the settings file is already replaced, while both record files
                // still wait under their temporary names.
                if (s == "switch settings/GameLevels.json") throw new Killed(s);
            }));
        // Someone tidied the folder by hand: the new record files are gone, so the change cannot be completed.
        foreach (var stray in Directory.EnumerateFiles(Path.Combine(_root, "levels"), "*" + FileTransaction.TempExtension)) File.Delete(stray);
        using (var next = FileTransaction.Open(_root)) Assert.StartsWith("rolled back", next.Recovered);
        Assert.Equal(before, Snapshot());
        AssertConsistent();
    }

    [Theory]
    [InlineData("../outside.json")]
    [InlineData("/etc/passwd")]
    [InlineData("settings/../../outside.json")]
    public void A_journal_that_names_a_file_outside_the_folder_is_refused_and_touches_nothing(string target)
    {
        // Both relative targets resolve to this path beside the root, so its absence shows that
        // nothing was written there.
        var outside = Path.Combine(Path.GetDirectoryName(_root)!, "outside.json");
        File.WriteAllText(Path.Combine(_root, FileTransaction.JournalName),
            JsonSerializer.Serialize(new { Files = new[] { new { Target = target, Temp = "settings/.x.kstmp", OldSha256 = (string?)null, NewSha256 = "00" } } }));
        var e = Assert.Throws<FileTransactionException>(() => FileTransaction.Open(_root));
        Assert.Contains("cannot be read", e.Message);
        // The refused journal stays in place; opening the folder must not discard it.
        Assert.True(File.Exists(Path.Combine(_root, FileTransaction.JournalName)));
        Assert.False(File.Exists(outside));
    }

    [Fact]
    public void A_second_authoring_run_is_refused_while_the_first_holds_the_folder()
    {
        // The first transaction stays open to the end of the test, so the lock has to refuse a
        // second holder even within one process.
        using var first = FileTransaction.Open(_root);
        var e = Assert.Throws<FileTransactionException>(() => FileTransaction.Open(_root));
        Assert.Contains("authoring lock", e.Message);
    }
}
