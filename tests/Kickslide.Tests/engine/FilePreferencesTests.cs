/*
 * Drives the preferences store through real files in a temporary folder that is deleted after each
 * test. A test usually saves through one FilePreferences and then builds another on the same path
 * to stand for a restart, because loading happens in the constructor. LoadedFrom then tells
 * whether the file, the backup or the defaults supplied the values. Damage or obstacles are put in
 * place before such a load, and the neighbouring .bak, .tmp and .corrupt names are checked along
 * with the values and the captured log.
 */
using Engine;
using Engine.Prefs;

namespace Kickslide.Tests.Prefs;

// One test points XDG_CONFIG_HOME elsewhere for a moment; nothing else may read it meanwhile.
[Collection(ProcessEnvironmentCollection.NAME)]
public sealed class FilePreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so no case sees files left by
    /// another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("kickslide-prefs-").FullName;
    private string PathOf => System.IO.Path.Combine(_dir, "preferences.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Saved_values_survive_a_restart_and_the_previous_save_becomes_the_backup()
    {
        var prefs = new FilePreferences(PathOf);
        Assert.Equal("defaults", prefs.LoadedFrom);
        prefs.SetInt("IS_SFX_ENABLED", 0);
        prefs.SetString("install_time", "1767225600");
        prefs.Save();
        // The first save holds 0 and the second 1, which lets the checks below tell the file from
        // its backup.
        prefs.SetInt("IS_SFX_ENABLED", 1);
        prefs.SetString("name \"quoted\" ✓", "line\nbreak");
        prefs.Save();

        var again = new FilePreferences(PathOf);
        Assert.Equal("file", again.LoadedFrom);
        Assert.Equal(1, again.GetInt("IS_SFX_ENABLED"));
        Assert.Equal("1767225600", again.GetString("install_time"));
        Assert.Equal("line\nbreak", again.GetString("name \"quoted\" ✓"));
        Assert.False(File.Exists(PathOf + ".tmp"));

        // The backup has the same format as the file, so it opens as a store of its own. The
        // default of -1 tells a saved 0 from a missing key.
        var backup = new FilePreferences(PathOf + ".bak");
        Assert.Equal(0, backup.GetInt("IS_SFX_ENABLED", -1));
    }

    /// <summary>
    /// The rows cover cut-off text, wrong types, a missing or refused version, keys repeated within
    /// or across sections, a number one past int.MaxValue (2147483648) and trailing content. Each
    /// must be refused as a whole, even where part of it would read.
    /// </summary>
    [Theory]
    [InlineData("{ \"version\": 1, \"ints\": { \"IS_SFX_ENABLED\": ")] // cut short by a crash
    [InlineData("\0\0\0\0")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"version\": 1, \"ints\": { \"IS_SFX_ENABLED\": \"yes\" } }")]
    [InlineData("{ \"version\": 7, \"ints\": {} }")]
    [InlineData("{\"version\":1,\"ints\":{\"a\":1,\"a\":2}}")]
    [InlineData("{\"version\":1,\"ints\":{\"a\":1},\"strings\":{\"a\":\"x\"}}")]
    [InlineData("{\"version\":1,\"ints\":{},\"ints\":{\"a\":1}}")]
    [InlineData("{\"version\":1,\"version\":1}")]
    [InlineData("{\"version\":1,\"ints\":{\"a\":2147483648}}")]
    [InlineData("{\"version\":1,\"ints\":{\"a\":1.5}}")]
    [InlineData("{\"version\":1,\"strings\":{\"a\":\"\\ud800\"}}")] // half a surrogate pair
    [InlineData("{\"version\":1} {\"version\":1}")]
    [InlineData("{\"ints\":{}}")]
    [InlineData("")]
    public void A_damaged_file_is_kept_aside_and_the_backup_is_used(string damaged)
    {
        var prefs = new FilePreferences(PathOf);
        prefs.SetInt("current_level", 3);
        prefs.Save();
        prefs.SetInt("current_level", 4);
        prefs.Save(); // the backup now holds level 3
        // Only the file is overwritten, so reading level 3 rather than 4 proves that the value
        // came from the backup.
        File.WriteAllText(PathOf, damaged);

        // The capture has to start before the constructor runs, since the load is what logs the
        // warning.
        using var log = Log.Capture();
        var loaded = new FilePreferences(PathOf);

        Assert.Equal("backup", loaded.LoadedFrom);
        Assert.Equal(3, loaded.GetInt("current_level"));
        Assert.Equal(damaged, File.ReadAllText(PathOf + ".corrupt"));
        Assert.Contains(log.Messages, m => m.Contains("damaged"));
        Assert.Single(log.Lines, l => l.Level >= Microsoft.Extensions.Logging.LogLevel.Warning);

        // Saving again writes a fresh file and leaves the damaged copy alone.
        loaded.Save();
        // The level recovered from the backup was only in memory until this save; now the file
        // itself holds it.
        Assert.Equal(3, new FilePreferences(PathOf).GetInt("current_level"));
        Assert.Equal(damaged, File.ReadAllText(PathOf + ".corrupt"));
    }

    private const string Good3 = "{\"version\":1,\"ints\":{\"current_level\":3}}";
    private const string Good4 = "{\"version\":1,\"ints\":{\"current_level\":4}}";

    /// <summary>
    /// Whatever stands at the file's name, the backup's or the temporary file's: the start takes one
    /// warning at most (none when the file itself reads), never hangs, moves the obstacle aside, and
    /// the next save writes a file that reads back.
    /// </summary>
    [Theory]
    // file    backup   temp     loaded from  level  warnings at start
    [InlineData("dir", Good3, "-", "backup", 3, 1)]
    [InlineData("fifo", Good3, "-", "backup", 3, 1)]
    [InlineData("fifo", "fifo", "fifo", "defaults", 0, 1)]
    [InlineData("dir", "dir", "dir", "defaults", 0, 1)]
    [InlineData("big", Good3, "-", "backup", 3, 1)]
    [InlineData("bad-utf8", Good3, "-", "backup", 3, 1)]
    [InlineData(Good4, "dir", "-", "file", 4, 0)]
    [InlineData(Good4, "fifo", "-", "file", 4, 0)]
    [InlineData(Good4, Good3, "dir", "file", 4, 0)]
    [InlineData(Good4, Good3, "fifo", "file", 4, 0)]
    [InlineData(Good4, Good3, "{\"version\":1", "file", 4, 0)] // left by a killed save
    [InlineData("-", Good3, "-", "backup", 3, 1)]
    public async Task Nothing_at_the_file_or_beside_it_stops_the_start_or_the_saves(string file, string backup, string temp,
        string loadedFrom, int level, int warnings)
    {
        Place(PathOf, file);
        Place(PathOf + ".bak", backup);
        Place(PathOf + ".tmp", temp);
        Directory.CreateDirectory(PathOf + ".corrupt"); // an older thing set aside keeps its name

        using var log = Log.Capture();
        FilePreferences? prefs = null;
        // Opening a FIFO for reading blocks until a writer appears, so the load runs on another
        // thread, where the wait can give up.
        await Task.Run(() => prefs = new FilePreferences(PathOf)).WaitAsync(TimeSpan.FromSeconds(10)); // a start that hangs times out
        Assert.Equal(loadedFrom, prefs!.LoadedFrom);
        Assert.Equal(level, prefs.GetInt("current_level"));
        Assert.Equal(warnings, log.Lines.Count(l => l.Level >= Microsoft.Extensions.Logging.LogLevel.Warning));
        Assert.True(Directory.Exists(PathOf + ".corrupt"));

        // Two saves with different values exercise all the names: the second must leave 10 in the
        // file and 9 in the backup, which fails if an obstacle still blocks either one.
        prefs.SetInt("current_level", 9);
        await Task.Run(prefs.Save).WaitAsync(TimeSpan.FromSeconds(10)); // a save that hangs times out
        prefs.SetInt("current_level", 10);
        prefs.Save();
        Assert.DoesNotContain(log.Lines, l => l.Level >= Microsoft.Extensions.Logging.LogLevel.Error);

        // A separate capture keeps the warnings of the first start out of the check that the
        // reload is quiet.
        using var quiet = Log.Capture();
        var again = new FilePreferences(PathOf);
        Assert.Equal(("file", 10), (again.LoadedFrom, again.GetInt("current_level")));
        Assert.Equal(9, new FilePreferences(PathOf + ".bak").GetInt("current_level"));
        Assert.DoesNotContain(quiet.Lines, l => l.Level >= Microsoft.Extensions.Logging.LogLevel.Warning);
        // Every obstacle was kept, under a name of its own.
        var kept = Directory.GetFileSystemEntries(_dir, "preferences.json*.corrupt*").Length;
        // The 1 is the .corrupt folder made above. Each directory, FIFO, oversized or undecodable
        // file adds one, while "-" and plain JSON text add none, not even the cut-off temporary
        // file. Three FIFOs therefore give 4.
        Assert.Equal(1 + new[] { file, backup, temp }.Count(p => p is "dir" or "fifo" or "big" or "bad-utf8"), kept);
    }

    [Fact]
    public void A_save_that_keeps_failing_says_so_once_and_the_next_one_that_can_works()
    {
        var folder = System.IO.Path.Combine(_dir, "config");
        // A plain file where the parent folder belongs makes every save fail without relying on
        // permissions, until it is deleted below.
        File.WriteAllText(folder, "a file where the folder should be");
        var prefs = new FilePreferences(System.IO.Path.Combine(folder, "preferences.json"));
        prefs.SetInt("current_level", 2);

        using var log = Log.Capture();
        prefs.Save();
        prefs.Save();
        Assert.Single(log.Lines, l => l.Level == Microsoft.Extensions.Logging.LogLevel.Error);

        File.Delete(folder);
        prefs.Save();
        // The value set before the failed saves stayed in memory, so the first save that can write
        // still stores it.
        Assert.Equal(2, new FilePreferences(System.IO.Path.Combine(folder, "preferences.json")).GetInt("current_level"));
        Assert.Single(log.Lines, l => l.Level == Microsoft.Extensions.Logging.LogLevel.Error);
    }

    /// <summary>
    /// Puts one of the theory's obstacles at the path. "-" leaves the name free, and any word
    /// without a case of its own is written as the file's text, which lets a row pass JSON
    /// directly.
    /// </summary>
    private static void Place(string path, string what)
    {
        switch (what)
        {
            case "-":
                break;
            case "dir":
                // The inner folder makes the directory non-empty, so a plain non-recursive delete
                // could not clear it away.
                Directory.CreateDirectory(System.IO.Path.Combine(path, "inside"));
                break;
            case "fifo":
                // Windows has no mkfifo command, so a directory serves as the obstacle there.
                if (OperatingSystem.IsWindows()) goto case "dir";
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
                {
                    // The FIFO must exist before the store is opened, and a failed mkfifo would
                    // otherwise leave the name free and test nothing.
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
            case "big":
                // The JSON is well formed and holds 2 << 20 = 2,097,152 letters, so its size is
                // what gets it refused.
                File.WriteAllText(path, "{\"version\":1,\"strings\":{\"a\":\"" + new string('x', 2 << 20) + "\"}}");
                break;
            case "bad-utf8":
                // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is not a continuation byte, so
                // the JSON around the string is sound while the string cannot be decoded.
                File.WriteAllBytes(path, [.. "{\"version\":1,\"strings\":{\"a\":\""u8, 0xC3, 0x28, .. "\"}}"u8]);
                break;
            default:
                File.WriteAllText(path, what);
                break;
        }
    }

    [Fact]
    public void With_file_and_backup_damaged_the_defaults_are_used_and_nothing_is_overwritten()
    {
        File.WriteAllText(PathOf, "garbage one");
        File.WriteAllText(PathOf + ".bak", "garbage two");
        // With .corrupt already taken, the damaged file must move on to .corrupt1. The backup's
        // own name, .bak.corrupt, is free and gets no number.
        File.WriteAllText(PathOf + ".corrupt", "an older damaged file");

        var prefs = new FilePreferences(PathOf);

        Assert.Equal("defaults", prefs.LoadedFrom);
        Assert.False(prefs.HasKey("current_level"));
        Assert.Equal("an older damaged file", File.ReadAllText(PathOf + ".corrupt"));
        Assert.Equal("garbage one", File.ReadAllText(PathOf + ".corrupt1"));
        Assert.Equal("garbage two", File.ReadAllText(PathOf + ".bak.corrupt"));

        prefs.SetInt("current_level", 1);
        prefs.Save();
        prefs.Save();
        Assert.Equal(1, new FilePreferences(PathOf).GetInt("current_level"));
    }

    [Fact]
    public void Keys_hold_one_kind_of_value_and_DeleteAll_empties_the_store()
    {
        var prefs = new FilePreferences(PathOf);
        prefs.SetInt("k", 5);
        prefs.SetString("k", "text");
        // Setting the string removed the integer under the same key, so GetInt falls back to the
        // default given here.
        Assert.Equal(-1, prefs.GetInt("k", -1));
        Assert.Equal("text", prefs.GetString("k"));
        prefs.DeleteAll();
        prefs.Save();
        // Loading anew shows that the deletion reached the disk and not just the store in memory.
        Assert.False(new FilePreferences(PathOf).HasKey("k"));
    }

    [Fact]
    public void The_folder_is_the_data_dir_when_given_and_never_a_relative_xdg_value()
    {
        Assert.Equal(System.IO.Path.Combine(_dir, "preferences.json"), PreferencesLocation.FilePath(_dir));
        if (!OperatingSystem.IsLinux()) return;
        var old = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            // The XDG rules call for absolute paths, so a relative value must be ignored in favour
            // of .config under a rooted folder.
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "relative/config");
            var dir = PreferencesLocation.ConfigDirectory();
            Assert.True(System.IO.Path.IsPathRooted(dir), dir);
            Assert.EndsWith(System.IO.Path.Combine(".config", "kickslide"), dir);
        }
        finally
        {
            // The variable belongs to the whole process, so it is put back even when a check
            // fails; a null old value removes it again.
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", old);
        }
    }
}
