/*
 * Checks that preferences survive restarts, damaged files and repeated saves. Each test works on a
 * preferences file in its own temporary folder and imitates a restart by building a second
 * FilePreferences on the same path. LoadedFrom tells which source won: the file, its .bak copy or
 * the defaults. Damaged files must be kept under .corrupt names so that later saves cannot destroy
 * them.
 */
using Engine;
using Engine.Prefs;

namespace Kickslide.Tests.Prefs;

// One test points XDG_CONFIG_HOME elsewhere for a moment; nothing else may read it meanwhile.
[Collection(ProcessEnvironmentCollection.NAME)]
public sealed class FilePreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so cases do not share this folder, and
    /// Dispose removes it with everything in it.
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
        // The first save stored 0; this second one stores 1 and pushes the 0 into the backup.
        prefs.SetInt("IS_SFX_ENABLED", 1);
        prefs.SetString("name \"quoted\" ✓", "line\nbreak");
        prefs.Save();

        var again = new FilePreferences(PathOf);
        Assert.Equal("file", again.LoadedFrom);
        Assert.Equal(1, again.GetInt("IS_SFX_ENABLED"));
        Assert.Equal("1767225600", again.GetString("install_time"));
        Assert.Equal("line\nbreak", again.GetString("name \"quoted\" ✓"));
        // No temporary file may be left behind once a save has finished.
        Assert.False(File.Exists(PathOf + ".tmp"));

        // The backup has the same format as the main file, so it can be opened directly as one.
        var backup = new FilePreferences(PathOf + ".bak");
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, backup.GetInt("IS_SFX_ENABLED", -1));
    }

    [Theory]
    [InlineData("{ \"version\": 1, \"ints\": { \"IS_SFX_ENABLED\": ")] // cut short by a crash
    [InlineData("\0\0\0\0")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"version\": 1, \"ints\": { \"IS_SFX_ENABLED\": \"yes\" } }")]
    [InlineData("{ \"version\": 7, \"ints\": {} }")]
    public void A_damaged_file_is_kept_aside_and_the_backup_is_used(string damaged)
    {
        var prefs = new FilePreferences(PathOf);
        prefs.SetInt("current_level", 3);
        prefs.Save();
        prefs.SetInt("current_level", 4);
        prefs.Save(); // the backup now holds level 3
        // Level 4 is lost with this overwrite, so the load below can recover no more than level 3.
        File.WriteAllText(PathOf, damaged);

        using var log = Log.Capture();
        var loaded = new FilePreferences(PathOf);

        Assert.Equal("backup", loaded.LoadedFrom);
        Assert.Equal(3, loaded.GetInt("current_level"));
        Assert.Equal(damaged, File.ReadAllText(PathOf + ".corrupt"));
        Assert.Contains(log.Messages, m => m.Contains("damaged"));

        // Saving again writes a fresh file and leaves the damaged copy alone.
        loaded.Save();
        Assert.Equal(3, new FilePreferences(PathOf).GetInt("current_level"));
        Assert.Equal(damaged, File.ReadAllText(PathOf + ".corrupt"));
    }

    [Fact]
    public void With_file_and_backup_damaged_the_defaults_are_used_and_nothing_is_overwritten()
    {
        File.WriteAllText(PathOf, "garbage one");
        File.WriteAllText(PathOf + ".bak", "garbage two");
        // The .corrupt name is taken beforehand, so the newly found damaged file must go to
        // .corrupt1 instead of replacing it.
        File.WriteAllText(PathOf + ".corrupt", "an older damaged file");

        var prefs = new FilePreferences(PathOf);

        Assert.Equal("defaults", prefs.LoadedFrom);
        Assert.False(prefs.HasKey("current_level"));
        Assert.Equal("an older damaged file", File.ReadAllText(PathOf + ".corrupt"));
        Assert.Equal("garbage one", File.ReadAllText(PathOf + ".corrupt1"));
        Assert.Equal("garbage two", File.ReadAllText(PathOf + ".bak.corrupt"));

        prefs.SetInt("current_level", 1);
        prefs.Save();
        // The second save has a previous file to turn into a backup, which the first did not.
        prefs.Save();
        Assert.Equal(1, new FilePreferences(PathOf).GetInt("current_level"));
    }

    [Fact]
    public void Keys_hold_one_kind_of_value_and_DeleteAll_empties_the_store()
    {
        var prefs = new FilePreferences(PathOf);
        prefs.SetInt("k", 5);
        // Setting a string under the same key drops the integer, so GetInt falls back to -1.
        prefs.SetString("k", "text");
        Assert.Equal(-1, prefs.GetInt("k", -1));
        Assert.Equal("text", prefs.GetString("k"));
        prefs.DeleteAll();
        prefs.Save();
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
            // A relative value must be ignored in favour of a rooted path ending in
            // .config/kickslide.
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "relative/config");
            var dir = PreferencesLocation.ConfigDirectory();
            Assert.True(System.IO.Path.IsPathRooted(dir), dir);
            Assert.EndsWith(System.IO.Path.Combine(".config", "kickslide"), dir);
        }
        finally
        {
            // The variable belongs to the whole process, so it is restored even when an assertion
            // fails.
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", old);
        }
    }
}
