/*
 * Gives Program.Run and BoundedFile files that could block a read or never end, and checks that
 * they are refused or set aside in time. Make builds one such file per kind, and Cases pairs each
 * kind with each way of reading a file. The runs go through Task.Run with a time limit, so a read
 * that hangs becomes a failed test instead of a stuck one. Tests that need a FIFO or a device
 * return early outside Linux and count as passed there.
 */
using Engine;
using Kickslide.Desktop;

namespace Kickslide.Tests.Verbs;

/// <summary>
/// Files that are not plain files of a sane size, given where a verb reads one: a FIFO (opening
/// it waits for a writer for ever), a device that never ends, a folder, a file past its cap. Each
/// is refused with one line and exit 2, quickly.
/// </summary>
public sealed class SpecialFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kickslide-special-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Make(string kind)
    {
        var path = Path.Combine(_dir, kind + ".json");
        switch (kind)
        {
            case "fifo":
                using (var p = System.Diagnostics.Process.Start("mkfifo", path)) p.WaitForExit();
                return path;
            case "device":
                // The only path outside the test's folder, so Dispose has nothing to clean up for
                // it.
                return "/dev/zero";
            case "folder":
                Directory.CreateDirectory(path);
                return path;
            default:
                // Past every cap (16 MiB for boards, 4 MiB for scripts), and valid-looking at the start.
                using (var f = File.Create(path))
                {
                    f.Write("{\"GridSize\":"u8);
                    // Sets the length without writing the content: 17 MiB is 17,825,792 bytes,
                    // just over the larger cap of 16,777,216.
                    f.SetLength(17L * 1024 * 1024);
                }
                return path;
        }
    }

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        // Four kinds by five verbs give 20 cases.
        foreach (var kind in new[] { "fifo", "device", "folder", "big" })
        foreach (var verb in new[] { "sim", "solve", "bake", "code", "script" })
            data.Add(kind, verb);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_file_that_is_not_a_plain_file_of_a_sane_size_is_refused_with_one_line(string kind, string verb)
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = Make(kind);
        // A script is an option of the game, not a verb, so it needs --headless and a data folder
        // of its own; sim also needs moves.
        string[] args = verb == "script"
            ? ["--headless", "--script", path, "--data-dir", Path.Combine(_dir, "data")]
            : verb == "sim" ? [verb, path, "--moves", "R"] : [verb, path];
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var run = Task.Run(() => Program.Run(args, stdout, stderr));
        // WaitAsync throws when the time is up but does not stop the run, which would stay blocked
        // on its own thread.
        var code = await run.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(2, code);
        Assert.Equal("", stdout.ToString());
        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(path, lines[0]);
    }

    [Fact]
    public void The_reader_counts_while_reading_and_stops_at_its_cap()
    {
        var path = Path.Combine(_dir, "grow.txt");
        File.WriteAllText(path, new string('x', 1000));
        // The cap is inclusive: 1000 bytes pass a cap of 1000 and fail one of 999.
        Assert.Equal(1000, BoundedFile.ReadBytes(path, 1000).Length);
        var e = Assert.Throws<UnreadableFileException>(() => BoundedFile.ReadBytes(path, 999));
        Assert.Contains("larger than 999 bytes", e.Message);
        // A device reports a length of 0 and never ends: only counting stops it.
        if (OperatingSystem.IsLinux()) Assert.Throws<UnreadableFileException>(() => BoundedFile.ReadBytes("/dev/zero", 1 << 20));
    }

    [Theory]
    [InlineData("settings.json")]
    [InlineData("remote-config.json")]
    public async Task A_FIFO_among_the_files_read_at_start_is_set_aside_and_the_game_plays(string name)
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        using (var p = System.Diagnostics.Process.Start("mkfifo", Path.Combine(data, name))) await p.WaitForExitAsync();
        var script = Path.Combine(_dir, "run.script");
        // The script ends the game by itself, so a run that gets past its start finishes with exit
        // 0.
        File.WriteAllText(script, "wait 1\nquit\n");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = await Task.Run(() => Program.Run(["--headless", "--script", script, "--data-dir", data, "--skip-splash"], stdout, stderr))
            .WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(0, code);
        Assert.False(File.Exists(Path.Combine(data, name)));
        // The entry is moved to a new name, not deleted, which frees the old name for a plain
        // file.
        Assert.True(Path.Exists(Path.Combine(data, name + ".corrupt")));
    }
}
