using Engine;
using Engine.Prefs;
using Integration.Analytics;
using Platform.Analytics;

namespace Kickslide.Tests.Prefs;

/// <summary>
/// A symbolic link put where a writer writes (at its target, or at a temporary name one might
/// guess, as a committed "*.json.tmp" link in a content repository would be): every writer of the
/// content folder, the data folder and the analytics files writes its own file, never through the
/// link, and the file the link points at stays as it was.
/// </summary>
public sealed class LinkedFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kickslide-links-").FullName;
    private string Victim => Path.Combine(_dir, "victim.txt");

    public LinkedFileTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "folder"));
        File.WriteAllText(Victim, "precious");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Target(string writer) => Path.Combine(_dir, "folder", writer switch
    {
        "preferences" => "preferences.json",
        "analytics" => "events.jsonl",
        _ => "GameLevels.json",
    });

    private void Write(string writer)
    {
        var target = Target(writer);
        switch (writer)
        {
            case "preferences":
                var prefs = new FilePreferences(target);
                prefs.SetInt("LEVEL_NUMBER", 3);
                prefs.Save();
                break;
            case "atomic":
                Assert.True(AtomicFile.TryWriteText(target, "{\"new\": true}", out var error), error);
                break;
            case "transaction":
                using (var t = FileTransaction.Open(Path.GetDirectoryName(target)!))
                    t.Commit([(Path.GetFileName(target), "{\"new\": true}")]);
                break;
            case "analytics":
                new AnalyticsEventFile(target).Append("stage_start", new ParameterMap());
                break;
        }
    }

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var writer in new[] { "preferences", "atomic", "transaction", "analytics" })
        foreach (var at in new[] { "target", "temp" })
            data.Add(writer, at);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_link_at_the_target_or_the_temporary_name_is_never_written_through(string writer, string at)
    {
        if (OperatingSystem.IsWindows()) return;
        var target = Target(writer);
        var link = at == "target" ? target : target + ".tmp";
        File.CreateSymbolicLink(link, Victim);

        using var log = Log.Capture();
        Write(writer);

        Assert.Equal("precious", File.ReadAllText(Victim));
        if (writer == "analytics" && at == "target")
        {
            // An event file is appended to in place: a link there is refused, once, in the log.
            Assert.Contains(log.Messages, m => m.Contains("is a link", StringComparison.Ordinal));
            Assert.NotNull(new FileInfo(target).LinkTarget);
            return;
        }
        // The file written is a file of its own where the target is; a link at the target was replaced, not followed.
        Assert.Null(new FileInfo(target).LinkTarget);
        Assert.NotEqual("precious", File.ReadAllText(target));
    }
}
