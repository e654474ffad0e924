using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Game.Progress;
using Game.Settings;
using Kickslide.App;
using Kickslide.Desktop;

namespace Kickslide.Tests.App;

/// <summary>The script runner driving real levels: a whole level played, and runs killed halfway.</summary>
public class ScriptedCampaignTests : IDisposable
{
    private static readonly ContentStore Content = new(ContentStore.Locate());
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kickslide-campaign-" + Guid.NewGuid().ToString("N"));

    public ScriptedCampaignTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private string DataDir => Path.Combine(_dir, "data");
    private string PrefsPath => Path.Combine(DataDir, FilePreferences.FileName);

    /// <summary>A script that plays the stages of one level with their stored sequences, with room for every turn and scroll.</summary>
    private static string PlayLevel(int league, int level)
    {
        var solutions = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(Content.Root, "levels", "Solutions.json")))!;
        var sb = new StringBuilder();
        foreach (var stage in GameLevels.Load(Content).Leagues[league].Levels[level].Stages)
        {
            sb.AppendLine($"# {stage.StageResource}");
            foreach (var move in solutions[stage.StageResource].Split(' '))
                sb.AppendLine($"swipe {move}").AppendLine("wait 1.5");
            sb.AppendLine("wait 2.5");
        }
        return sb.ToString();
    }

    [Fact]
    public void The_first_level_is_won_through_the_script_runner_and_the_position_is_saved()
    {
        var path = Path.Combine(_dir, "level0.script");
        File.WriteAllText(path, "wait 3\n" + PlayLevel(0, 0));
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Program.Run(new[] { "--headless", "--script", path, "--data-dir", DataDir }, stdout, stderr);
        Assert.True(code == 0, stderr.ToString());

        var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonNode.Parse(l)!.AsObject()).ToList();
        var names = lines.Where(l => l.ContainsKey("signal")).Select(l => l["signal"]!.GetValue<string>()).ToList();
        Assert.Equal(4, names.Count(n => n == "StageCompleted"));
        Assert.Equal(new[] { 0, 1, 2, 3 }, lines.Where(l => l["signal"]?.GetValue<string>() == "StageLoaded").Select(l => l["stageNumber"]!.GetValue<int>()));
        Assert.DoesNotContain("GameOver", names);
        Assert.Equal("LevelCompleted", names.Last(n => n != "GamePaused"));
        var summary = lines[^1]["summary"]!;
        Assert.Equal((0, 0, 3), (summary["league"]!.GetValue<int>(), summary["level"]!.GetValue<int>(), summary["stage"]!.GetValue<int>()));
        var saved = new FilePreferences(PrefsPath);
        Assert.Equal((0, 3), (saved.GetInt(ProgressKeys.CURRENT_LEVEL), saved.GetInt(ProgressKeys.CURRENT_STAGE, -1)));
    }

    /// <summary>
    /// A run killed at any moment, even while it saves, leaves a preferences file that reads back
    /// whole, with the progress of before.
    /// </summary>
    [Fact]
    public void A_killed_run_leaves_the_preferences_whole_and_loses_no_progress()
    {
        var seed = new FilePreferences(PrefsPath);
        seed.SetInt(ProgressKeys.CURRENT_LEVEL, 2);
        seed.SetInt(ProgressKeys.CURRENT_LEVEL_ENDLESS, 2);
        seed.Save();
        var script = Path.Combine(_dir, "level2.script");
        File.WriteAllText(script, "wait 3\n" + PlayLevel(0, 2) + "wait 100000\n");

        var exe = Path.Combine(AppContext.BaseDirectory, "Kickslide.Desktop.dll");
        var random = new Random(5);
        for (var run = 0; run < 4; run++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { exe, "--headless", "--script", script, "--data-dir", DataDir, "--content", Content.Root }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var seen = new StringBuilder();
            p.OutputDataReceived += (_, e) => { lock (seen) seen.AppendLine(e.Data); };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            // Kill while it plays, and in the later runs soon after the level completed and was saved.
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (DateTime.UtcNow < deadline && !p.HasExited)
            {
                lock (seen) if (seen.ToString().Contains("\"LevelCompleted\"") || (run == 0 && seen.ToString().Contains("\"StageCompleted\""))) break;
                Thread.Sleep(2);
            }
            Thread.Sleep(random.Next(0, 30));
            Assert.False(p.HasExited, "the run ended by itself");
            p.Kill(entireProcessTree: true);
            p.WaitForExit();

            using var log = Log.Capture();
            var after = new FilePreferences(PrefsPath);
            Assert.False(log.Contains("is damaged"), $"run {run} left a damaged file");
            Assert.False(File.Exists(PrefsPath + ".corrupt"));
            Assert.Equal((0, 2, 2), (after.GetInt(ProgressKeys.CURRENT_LEAGUE), after.GetInt(ProgressKeys.CURRENT_LEVEL), after.GetInt(ProgressKeys.CURRENT_LEVEL_ENDLESS)));
        }
    }
}
