using System.Diagnostics;
using Kickslide.Desktop;

namespace Kickslide.Tests.Prefs;

/// <summary>
/// A game on a data folder that another process holds: it plays, says it does not save, and
/// leaves the other's progress alone; once the holder dies (a SIGKILL, no chance to tidy up) the
/// next game saves again.
/// </summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kickslide-lock-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private async Task<(int Code, string Err)> Play(string data)
    {
        var script = Path.Combine(_dir, "run.script");
        File.WriteAllText(script, "wait 3\nquit\n");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = await Task.Run(() => Program.Run(["--headless", "--script", script, "--data-dir", data, "--skip-splash"], stdout, stderr))
            .WaitAsync(TimeSpan.FromSeconds(60));
        return (code, stderr.ToString());
    }

    [Fact]
    public async Task A_second_game_on_a_held_folder_plays_without_saving_and_saves_again_once_the_holder_dies()
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        var prefs = Path.Combine(data, "preferences.json");
        const string Others = "{\"version\":1,\"ints\":{\"LEVEL_NUMBER\":7},\"strings\":{}}";
        File.WriteAllText(prefs, Others);
        // flock(1) takes the same lock a running game holds on the folder's lock file.
        using var holder = Process.Start(new ProcessStartInfo("flock", [Path.Combine(data, Engine.Prefs.DataFolderLock.FileName), "sleep", "60"]))!;
        for (var i = 0; i < 100 && !File.Exists(Path.Combine(data, Engine.Prefs.DataFolderLock.FileName)); i++) await Task.Delay(20);
        await Task.Delay(200);

        var (code, err) = await Play(data);
        Assert.Equal(0, code);
        Assert.Contains("another Kickslide is running on the data folder", err);
        Assert.Equal(Others, File.ReadAllText(prefs));
        Assert.Equal(["preferences.json"], Directory.GetFiles(data, "preferences*").Select(Path.GetFileName));

        holder.Kill(entireProcessTree: true);
        await holder.WaitForExitAsync();
        (code, err) = await Play(data);
        Assert.Equal(0, code);
        Assert.DoesNotContain("another Kickslide", err);
        Assert.NotEqual(Others, File.ReadAllText(prefs));
        Assert.Equal(7, new Engine.Prefs.FilePreferences(prefs).GetInt("LEVEL_NUMBER"));
    }
}
