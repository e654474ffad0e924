/*
 * Checks that preferences survive a restart and a damaged file. A restart is played by
 * constructing a second FilePreferences on the same path, which reads whatever the first one left
 * on disk.
 */
using Engine;
using Kickslide.App;

namespace Kickslide.Tests.App;

public class FilePreferencesTests : IDisposable
{
    /// <summary>
    /// Only a path: Save creates the folder in the tests that save first, and the test without a
    /// backup creates it by hand.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kickslide-prefs-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, FilePreferences.FileName);

    public void Dispose()
    {
        // A missing folder or a file still in use raises an IOException, which must not fail a
        // test that has passed.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Saved_values_are_there_after_a_restart_and_unsaved_ones_are_not()
    {
        var p = new FilePreferences(FilePath);
        p.SetInt("current_level", 3);
        p.SetString("install_time", "1766448000123");
        p.Save();
        p.SetInt("current_level", 4);

        var again = new FilePreferences(FilePath);
        Assert.Equal(3, again.GetInt("current_level"));
        Assert.Equal("1766448000123", again.GetString("install_time"));
        Assert.False(again.HasKey("missing"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    /// <summary>
    /// The three kinds of damage are JSON cut off midway, an empty file, and valid JSON whose root
    /// is not an object.
    /// </summary>
    [Theory]
    [InlineData("{ \"Ints\": { \"current_level\": ")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    public void A_damaged_file_is_moved_aside_and_the_backup_is_used(string damaged)
    {
        var p = new FilePreferences(FilePath);
        p.SetInt("current_level", 1);
        p.Save();
        p.SetInt("current_level", 2);
        p.Save(); // the first save is now the backup
        File.WriteAllText(FilePath, damaged);

        // Capturing starts before the constructor, since the damage is reported while loading.
        using var log = Log.Capture();
        var again = new FilePreferences(FilePath);
        // The backup is one save behind, so the 2 is lost and the 1 comes back.
        Assert.Equal(1, again.GetInt("current_level"));
        Assert.True(log.Contains("is damaged"));
        Assert.Equal(damaged, File.ReadAllText(FilePath + ".corrupt"));
        again.Save();
        Assert.Equal(1, new FilePreferences(FilePath).GetInt("current_level"));
    }

    [Fact]
    public void A_damaged_file_without_a_backup_gives_the_defaults_and_is_kept()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, "not json");
        using var log = Log.Capture();
        var p = new FilePreferences(FilePath);
        // A default of -1 cannot be mistaken for an integer's ordinary 0.
        Assert.Equal(-1, p.GetInt("current_stage", -1));
        Assert.Equal("not json", File.ReadAllText(FilePath + ".corrupt"));
    }
}
