/*
 * Checks how limits in a JSON file reach RemoteSettingsHandler: at start, after the file changes
 * on disk, and when its content cannot be used. A test writes the file, builds FileRemoteConfig on
 * the folder and the dispatcher, then puts the handler on top; the using declarations dispose the
 * handler before its source. Changes seen by the watcher reach the main thread as the driver runs
 * frames. xUnit builds a new instance for each test, so the temporary folder is not shared.
 */
using System.Diagnostics;
using Ads;
using Engine;
using Platform.Remote;

namespace Kickslide.Tests.Ads;

public sealed class FileRemoteConfigTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kickslide-remote-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessDriver _driver = new();
    private readonly MainThreadDispatcher _dispatcher;

    public FileRemoteConfigTests()
    {
        Directory.CreateDirectory(_folder);
        _dispatcher = _driver.World.CreateObject("MainThreadDispatcher").AddComponent<MainThreadDispatcher>();
    }

    private string FilePath => Path.Combine(_folder, FileRemoteConfig.FILE_NAME);

    public void Dispose()
    {
        // A folder that cannot be removed, for example because a file in it is still open, must
        // not fail a test that passed.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_file_is_read_at_start_and_a_change_reaches_the_limits_on_the_main_thread()
    {
        File.WriteAllText(FilePath, """{ "intersStartingFromLevelNum": 2, "intersTimeout": 35 }""");
        var prefs = new MemoryPreferences();
        // The first file lacks this key, so the 12 below can come from the preferences, while 2
        // and 35 come from the file.
        prefs.SetInt("rewardedToInterTimeout", 12);
        using var remote = new FileRemoteConfig(_folder, _dispatcher);
        using var limits = new RemoteSettingsHandler(remote, prefs);
        Assert.Equal((2, 35, 12), (limits.IntersStartingFromLevelNum, limits.IntersTimeout, limits.RewardedToInterTimeout));

        var mainThread = Environment.CurrentManagedThreadId;
        var updatedOn = new List<int>();
        remote.Updated += () => updatedOn.Add(Environment.CurrentManagedThreadId);
        File.WriteAllText(FilePath, """{ "intersStartingFromLevelNum": 2, "intersTimeout": 10, "rewardedToInterTimeout": 20 }""");

        // The watcher notices on a thread of its own; frames pick the change up on the main thread.
        var clock = Stopwatch.StartNew();
        // The moment of the watcher's notice is not fixed, so the loop polls for 20, a value found
        // only in the second file. The ten-second limit turns a missed change into a failed assert
        // instead of a hang.
        while (limits.RewardedToInterTimeout != 20 && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            _driver.RunFrame();
            Thread.Sleep(5);
        }

        Assert.Equal((2, 10, 20), (limits.IntersStartingFromLevelNum, limits.IntersTimeout, limits.RewardedToInterTimeout));
        // One write may be noticed more than once, so the test asks for at least one update, not
        // exactly one.
        Assert.NotEmpty(updatedOn);
        Assert.All(updatedOn, id => Assert.Equal(mainThread, id));
        Assert.Equal(10, prefs.GetInt("intersTimeout"));
    }

    /// <summary>
    /// The first case is JSON cut off in the middle; the second parses but is an array, not an
    /// object with keys.
    /// </summary>
    [Theory]
    [InlineData("{ \"intersTimeout\": ")]
    [InlineData("[1, 2, 3]")]
    public void An_unreadable_file_keeps_the_values_read_before_and_logs_one_line(string content)
    {
        File.WriteAllText(FilePath, """{ "intersTimeout": 35 }""");
        using var remote = new FileRemoteConfig(_folder, _dispatcher);
        using var limits = new RemoteSettingsHandler(remote, new MemoryPreferences());
        var raised = 0;
        remote.Updated += () => raised++;

        File.WriteAllText(FilePath, content);
        using var log = Log.Capture();
        // Calling Reload directly keeps the test from depending on when the watcher notices the
        // write.
        remote.Reload();

        Assert.Equal(35, limits.IntersTimeout);
        Assert.True(remote.TryGetInt("intersTimeout", out var kept) && kept == 35);
        Assert.Equal(0, raised);
        var line = Assert.Single(log.Messages);
        Assert.Contains(FileRemoteConfig.FILE_NAME, line);
    }

    [Fact]
    public void A_key_without_an_integer_is_left_out_so_the_stored_value_stays()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("intersTimeout", 44);
        File.WriteAllText(FilePath, """{ "intersTimeout": "soon", "rewardedToInterTimeout": 2.5, "intersStartingFromLevelNum": 1 }""");
        // Capture has to start before the constructor, because that is where the file is read and
        // the line logged.
        using var log = Log.Capture();

        using var remote = new FileRemoteConfig(_folder, _dispatcher);
        using var limits = new RemoteSettingsHandler(remote, prefs);

        // 1 comes from the file. "soon" and 2.5 are not integers, so the timeout falls back to the
        // stored 44 and the other limit, with nothing stored, to its default 30.
        Assert.Equal((1, 44, 30), (limits.IntersStartingFromLevelNum, limits.IntersTimeout, limits.RewardedToInterTimeout));
        var line = Assert.Single(log.Messages);
        Assert.Contains("\"intersTimeout\"", line);
        Assert.Contains("\"rewardedToInterTimeout\"", line);
    }
}
