using System.Globalization;
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Game.Progress;
using Game.Settings;
using Engine.Prefs;
using Game;
using Kickslide.App;
using Kickslide.Desktop;

namespace Kickslide.Tests.App;

/// <summary>The script runner driving real levels: a whole level played, and runs killed halfway.</summary>
public sealed class ScriptedCampaignTests : IDisposable
{
    private static readonly ContentStore Content = new(ContentStore.Locate());
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kickslide-campaign-" + Guid.NewGuid().ToString("N"));

    public ScriptedCampaignTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be deleted, say because a file in it is still open, is left behind
        // and does not fail the test. Only IOException is swallowed.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private string DataDir => Path.Combine(_dir, "data");
    private string PrefsPath => Path.Combine(DataDir, FilePreferences.DefaultFileName);

    /// <summary>A script that plays the stages of one level with their stored sequences, with room for every turn and scroll.</summary>
    private static string PlayLevel(int league, int level)
    {
        var solutions = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(Content.Root, "levels", "Solutions.json")))!;
        var sb = new StringBuilder();
        foreach (var stage in GameLevels.Load(Content).Leagues[league].Levels[level].Stages)
        {
            sb.AppendLine(CultureInfo.InvariantCulture, $"# {stage.StageResource}");
            foreach (var move in Kickslide.App.MoveSequence.Parse(solutions[stage.StageResource]).Moves)
            {
                if (move.Kind == Kickslide.App.MoveKind.Wait) sb.AppendLine(FormattableString.Invariant($"wait {move.Seconds}"));
                else sb.AppendLine(CultureInfo.InvariantCulture, $"swipe {move.Letter}").AppendLine("wait 1.5");
            }
            sb.AppendLine("wait 2.5");
        }
        return sb.ToString();
    }

    [Fact]
    public void The_first_level_and_the_first_stage_of_the_second_are_won_through_the_script_runner()
    {
        // A player who knows every piece: the cone's and the coin's cards would take the scripted swipes.
        var known = new FilePreferences(PrefsPath);
        known.SetString(Game.UI.PieceCardController.PiecesMetKey, Game.UI.PieceCardController.AllMet);
        known.Save();
        var path = Path.Combine(_dir, "level0.script");
        var level1 = PlayLevel(0, 1).Split("# gr1s1")[0];
        File.WriteAllText(path, "wait 3\n" + PlayLevel(0, 0) + "click ContinueButton\nwait 1\n" + level1);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Program.Run(new[] { "--headless", "--script", path, "--data-dir", DataDir }, stdout, stderr);
        Assert.True(code == 0, stderr.ToString());

        var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonNode.Parse(l)!.AsObject()).ToList();
        var names = lines.Where(l => l.ContainsKey("signal")).Select(l => l["signal"]!.GetValue<string>()).ToList();
        Assert.Equal(5, names.Count(n => n == "StageCompleted"));
        Assert.Equal(new[] { 0, 1, 2, 3, 0, 1 }, lines.Where(l => l["signal"]?.GetValue<string>() == "StageLoaded").Select(l => l["stageNumber"]!.GetValue<int>()));
        Assert.DoesNotContain("GameOver", names);
        Assert.Equal(new[] { "LevelCompleted", "LoadNextLevel", "StageLoaded", "LevelCreated" },
            names.SkipWhile(n => n != "LevelCompleted").Where(n => n is not ("GamePaused" or "GameStarted")).Take(4));
        var summary = lines[^1]["summary"]!;
        Assert.Equal((0, 1, 1, 1), (summary["league"]!.GetValue<int>(), summary["level"]!.GetValue<int>(),
            summary["stage"]!.GetValue<int>(), summary["levelEndless"]!.GetValue<int>()));
        Assert.False(summary["windows"]!["VictoryWindow"]!.GetValue<bool>());
        Assert.False(summary["windows"]!["LeagueMapWindow"]!.GetValue<bool>());
        // Every stage won with its stored line is gold, with that line's swipes as its best.
        var solutions = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(Content.Root, "levels", "Solutions.json")))!;
        var expected = new[] { "gr0s0", "gr0s1", "gr0s2", "gr0s3", "gr1s0" }.Select(s =>
            $"{s} gold {Kickslide.App.MoveSequence.Parse(solutions[s]).Moves.Count(m => m.Kind == Kickslide.App.MoveKind.Swipe)}");
        Assert.Equal(expected, summary["medals"]!.AsArray().Select(m =>
            $"{m!["stage"]} {m["medal"]} {m["bestSwipes"]}"));
        // The next level is saved at once, so a run that ends here finds it again.
        var saved = new FilePreferences(PrefsPath);
        Assert.Equal((1, 1), (saved.GetInt(ProgressKeys.CURRENT_LEVEL), saved.GetInt(ProgressKeys.CURRENT_LEVEL_ENDLESS)));
    }

    /// <summary>
    /// Both leagues from the first stage to free play, every stage won with its stored line at a
    /// human pace (each swipe 0.3 s after the board is at rest, a press of continue after each level),
    /// and the coins picked up on the way shown on the HUD and kept in the preferences.
    /// </summary>
    [Fact]
    public void Both_leagues_are_played_through_into_free_play_with_the_stored_lines()
    {
        var levels = GameLevels.Load(Content);
        var solutions = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(Content.Root, "levels", "Solutions.json")))!;
        // Each swipe a moment after the board has come to rest, as a player makes it: the stored
        // lines are fair, so that moment may fall anywhere in the first half second.
        var script = new StringBuilder("wait 3\n");
        foreach (var league in levels.Leagues)
        foreach (var level in league.Levels)
        {
            foreach (var stage in level.Stages)
            {
                var waiting = false;
                foreach (var move in Kickslide.App.MoveSequence.Parse(solutions[stage.StageResource]).Moves)
                {
                    if (!waiting) script.AppendLine("ready");
                    waiting = move.Kind == Kickslide.App.MoveKind.Wait;
                    if (waiting) script.AppendLine(FormattableString.Invariant($"wait {move.Seconds}"));
                    else script.AppendLine("wait 0.3").AppendLine(CultureInfo.InvariantCulture, $"swipe {move.Letter}");
                }
            }
            script.AppendLine("wait 4").AppendLine("click ContinueButton");
        }
        script.AppendLine("ready");
        var path = Path.Combine(_dir, "campaign.script");
        File.WriteAllText(path, script.ToString());
        // A player who knows every piece: a card would take the stored line's first swipes.
        var known = new FilePreferences(PrefsPath);
        known.SetString(Game.UI.PieceCardController.PiecesMetKey, Game.UI.PieceCardController.AllMet);
        known.Save();
        // The player here skips no ad by hand: with no ad to fill, the interstitials between
        // stages give way at once and the script's pace stays the player's.
        var content = Path.Combine(_dir, "content");
        foreach (var file in Directory.EnumerateFiles(Content.Root, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(Content.Root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var settings = Path.Combine(content, "settings", "AppSettings.json");
        var app = JsonNode.Parse(File.ReadAllText(settings))!;
        app["Ads"]!["Fill"] = 0;
        File.WriteAllText(settings, app.ToJsonString());
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Program.Run(new[] { "--headless", "--script", path, "--data-dir", DataDir, "--content", content }, stdout, stderr);
        Assert.True(code == 0, stderr.ToString());

        var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonNode.Parse(l)!.AsObject()).ToList();
        var names = lines.Where(l => l.ContainsKey("signal")).Select(l => l["signal"]!.GetValue<string>()).ToList();
        Assert.DoesNotContain("GameOver", names);
        var stages = levels.Leagues.Sum(l => l.Levels.Sum(v => v.Stages.Count));
        Assert.Equal(stages, names.Count(n => n == "StageCompleted"));
        Assert.Equal(levels.TotalLevels, names.Count(n => n == "LevelCompleted"));
        var summary = lines[^1]["summary"]!;
        Assert.True(summary["isFreePlay"]!.GetValue<bool>(), "the campaign ends in free play");
        Assert.Equal(levels.TotalLevels, summary["levelEndless"]!.GetValue<int>());
        var coins = new FilePreferences(PrefsPath).GetInt(CoinPurse.TOTAL_KEY);
        Assert.Equal(names.Count(n => n == "ScoreCollected"), coins);
        Assert.Equal($"COINS {coins}", summary["coins"]!.GetValue<string>());
        // Each stored line is a shortest one, so every stage of the campaign is gold, at its par.
        var pars = StageRecords.Load(Content);
        var order = levels.Leagues.SelectMany(l => l.Levels).SelectMany(v => v.Stages).Select(st => st.StageResource);
        Assert.Equal(order.Select(st => $"{st} gold {pars.ParOf(st)}"),
            summary["medals"]!.AsArray().Select(m => $"{m!["stage"]} {m["medal"]} {m["bestSwipes"]}"));
    }

    /// <summary>
    /// Runs killed soon after they moved on to a new level, maybe while saving: every time the
    /// preferences file reads back whole and holds the new level.
    /// </summary>
    [Fact]
    public void A_killed_run_leaves_the_preferences_whole_and_loses_no_progress()
    {
        var seed = new FilePreferences(PrefsPath);
        seed.SetInt(ProgressKeys.CURRENT_LEVEL, 0);
        seed.SetString(Game.UI.PieceCardController.PiecesMetKey, Game.UI.PieceCardController.AllMet);
        seed.Save();

        var exe = Path.Combine(AppContext.BaseDirectory, "Kickslide.Desktop.dll");
        var random = new Random(5);
        // Levels 0 to 2 of Grass have no goalkeeper, whose timing the script's waits would change, and
        // come before the level from which interstitials are shown.
        for (var level = 0; level <= 2; level++)
        {
            var script = Path.Combine(_dir, $"level{level}.script");
            // Virtual time runs as fast as the machine goes (two hours in about four seconds here); a
            // busy test host may read the run's output seconds late, so the run keeps going far longer.
            File.WriteAllText(script, "wait 3\n" + PlayLevel(0, level) + "click ContinueButton\n" + string.Concat(Enumerable.Repeat("wait 3600\n", 100)));
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { exe, "--headless", "--script", script, "--data-dir", DataDir, "--content", Content.Root }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var continued = new ManualResetEventSlim();
            var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data is { } line) output.Enqueue(line);
                if (e.Data?.Contains("\"LoadNextLevel\"") == true) continued.Set();
            };
            p.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is { } line) output.Enqueue("stderr: " + line);
            };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            Assert.True(continued.Wait(TimeSpan.FromSeconds(30)), $"level {level} was not won and continued");
            Thread.Sleep(random.Next(0, 20));
            if (p.HasExited)
            {
                p.WaitForExit();
                Assert.Fail($"the run of level {level} ended by itself with exit code {p.ExitCode}; its last lines:\n" +
                    string.Join("\n", output.TakeLast(15)));
            }
            p.Kill(entireProcessTree: true);
            p.WaitForExit();

            using var log = Log.Capture();
            var after = new FilePreferences(PrefsPath);
            Assert.False(log.Contains("is damaged"), $"the run of level {level} left a damaged file");
            Assert.False(File.Exists(PrefsPath + ".corrupt"));
            Assert.Equal((0, level + 1, level + 1),
                (after.GetInt(ProgressKeys.CURRENT_LEAGUE), after.GetInt(ProgressKeys.CURRENT_LEVEL), after.GetInt(ProgressKeys.CURRENT_LEVEL_ENDLESS)));
        }
    }
}
