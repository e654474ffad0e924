using System.Globalization;
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Engine;
using Engine.Prefs;
using Game.Progress;
using Game.Settings;

namespace Kickslide.Stress;

/// <summary>
/// Runs the headless game again and again in one data folder and SIGKILLs it while it saves: at a
/// random moment, or the instant its temporary file appears. After every kill the preferences file
/// and its backup must read back whole, and the stored progress and session count must never be
/// lower than after the kill before. Several chains (data folders) run side by side.
/// </summary>
public static class KillTest
{
    private static readonly ContentStore Content = new(ContentStore.Locate());

    public static int Run(int kills, int chains, int seed)
    {
        var root = Directory.CreateTempSubdirectory("kickslide-kill-").FullName;
        var exe = Path.Combine(AppContext.BaseDirectory, "Kickslide.Desktop.dll");
        var perChain = (kills + chains - 1) / chains;
        var clock = Stopwatch.StartNew();
        var results = Enumerable.Range(0, chains).AsParallel().WithDegreeOfParallelism(chains)
            .Select(c => RunChain(exe, Path.Combine(root, $"chain{c}"), perChain, seed * 1000 + c)).ToList();
        var total = results.Sum(r => r.Kills);
        var failures = results.SelectMany(r => r.Failures).ToList();
        Console.WriteLine($"kills: {total} ({results.Sum(r => r.AtTemp)} the instant the temporary file appeared, "
                          + $"{results.Sum(r => r.Random)} at a random moment, {results.Sum(r => r.Exited)} runs ended before the kill)");
        Console.WriteLine($"time: {clock.Elapsed.TotalSeconds:0.0} s with {chains} chains side by side");
        Console.WriteLine($"progress reached: {string.Join(", ", results.Select(r => r.Reached))}");
        Console.WriteLine($"stale temporary files seen after a kill: {results.Sum(r => r.StaleTemp)}");
        foreach (var f in failures.Take(20)) Console.WriteLine("FAIL " + f);
        Console.WriteLine($"{total - failures.Count} passed, {failures.Count} failed");
        if (failures.Count == 0) Directory.Delete(root, recursive: true);
        else Console.WriteLine($"kept {root}");
        return failures.Count == 0 ? 0 : 1;
    }

    private sealed record ChainResult(int Kills, int AtTemp, int Random, int Exited, int StaleTemp, string Reached, List<string> Failures);

    private static ChainResult RunChain(string exe, string dir, int kills, int seed)
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var prefsPath = Path.Combine(data, FilePreferences.DefaultFileName);
        var random = new Random(seed);
        var failures = new List<string>();
        (int Level, int Stage, int Sessions) last = (-1, -1, -1);
        int atTemp = 0, randomKills = 0, exited = 0, stale = 0;
        var endings = new List<string>();
        // Count only real kills: a run that ends by itself is checked too, but is not one of them.
        for (var k = 0; atTemp + randomKills < kills && k < kills * 3; k++)
        {
            var script = Path.Combine(dir, "run.script");
            var waitForTemp = k % 2 == 0;
            File.WriteAllText(script, Script(prefsPath, random, endsWithQuit: waitForTemp, out var saves));
            using var tempSeen = new ManualResetEventSlim();
            using var watcher = new FileSystemWatcher(data, FilePreferences.DefaultFileName + ".tmp*");
            watcher.Created += (_, _) => tempSeen.Set();
            watcher.EnableRaisingEvents = waitForTemp;

            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { exe, "--headless", "--script", script, "--data-dir", data, "--content", Content.Root, "--skip-splash", "--seed", "1" })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var lastError = "";
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, e) =>
            {
                if (!string.IsNullOrEmpty(e.Data)) lastError = e.Data;
            };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (waitForTemp)
            {
                // Kill during one of the run's saves, chosen at random: while it plays a level, the
                // level's end and the move to the next; the save at quitting in any run.
                var skip = random.Next(0, saves);
                var deadline = Stopwatch.StartNew();
                while (deadline.Elapsed < TimeSpan.FromSeconds(20) && !p.HasExited)
                {
                    if (!tempSeen.Wait(50)) continue;
                    if (skip-- == 0) break;
                    tempSeen.Reset();
                }
            }
            else
            {
                Thread.Sleep(random.Next(150, 1500));
            }
            if (p.HasExited)
            {
                exited++;
                p.WaitForExit();
                if (endings.Count < 5) endings.Add($"exit {p.ExitCode}: {lastError}");
            }
            else
            {
                p.Kill(); // SIGKILL
                if (waitForTemp) atTemp++;
                else randomKills++;
            }
            p.WaitForExit();
            watcher.EnableRaisingEvents = false;

            if (File.Exists(prefsPath + ".tmp")) stale++;
            var now = Check(prefsPath, k, failures);
            if (now is { } n)
            {
                // A start always begins its level at the first stage, so the level is the progress that must hold.
                if (n.Level < last.Level)
                    failures.Add($"{dir} kill {k}: progress went back from level {last.Level} to level {n.Level}");
                if (n.Sessions < last.Sessions)
                    failures.Add($"{dir} kill {k}: the session count went back from {last.Sessions} to {n.Sessions}");
                last = (Math.Max(n.Level, last.Level), n.Stage, Math.Max(n.Sessions, last.Sessions));
            }
        }
        foreach (var e in endings) Console.WriteLine($"{dir}: a run ended by itself ({e})");
        return new ChainResult(atTemp + randomKills, atTemp, randomKills, exited, stale, $"level {last.Level} ({last.Sessions} sessions)", failures);
    }

    /// <summary>The file and its backup read strictly (nothing is moved, as a start of the game would); the progress in the file.</summary>
    private static (int Level, int Stage, int Sessions)? Check(string path, int k, List<string> failures)
    {
        (int, int, int)? found = null;
        foreach (var file in new[] { path, path + ".bak" })
        {
            if (!File.Exists(file)) continue;
            var ints = new Dictionary<string, int>();
            var strings = new Dictionary<string, string>();
            try
            {
                PreferencesReader.Read(File.ReadAllBytes(file), ints, strings);
            }
            catch (FormatException e)
            {
                failures.Add($"{file} after kill {k} does not read back: {e.Message}");
                continue;
            }
            if (file == path)
                found = (ints.GetValueOrDefault(ProgressKeys.CURRENT_LEVEL_ENDLESS), ints.GetValueOrDefault(ProgressKeys.CURRENT_STAGE),
                    ints.GetValueOrDefault("session_counter"));
        }
        if (found is null && File.Exists(path + ".bak")) failures.Add($"{path} is missing after kill {k} while its backup exists");
        foreach (var corrupt in Directory.EnumerateFileSystemEntries(Path.GetDirectoryName(path)!, "*.corrupt*"))
            failures.Add($"{corrupt} appeared after kill {k}");
        return found;
    }

    /// <summary>
    /// Plays the stored level (one of the first three; every start begins a level at its first stage) with its known solutions, losing and regaining
    /// focus now and then, and quits (which saves) or waits to be killed. <paramref name="saves"/>: how many saves the run makes.
    /// </summary>
    private static string Script(string prefsPath, Random random, bool endsWithQuit, out int saves)
    {
        saves = 1;
        var ints = new Dictionary<string, int>();
        try
        {
            PreferencesReader.Read(File.ReadAllBytes(prefsPath), ints, new Dictionary<string, string>());
        }
        catch (Exception e) when (e is IOException or FormatException)
        {
        }
        var levels = GameLevels.Load(Content);
        var solutions = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(Content.Root, "levels", "Solutions.json")))!;
        var sb = new StringBuilder("wait 0.5\n");
        var league = ints.GetValueOrDefault(ProgressKeys.CURRENT_LEAGUE);
        var level = ints.GetValueOrDefault(ProgressKeys.CURRENT_LEVEL);
        // The first three levels have no goalkeeper, whose timing fixed waits would miss, so their
        // known solutions win them; past those the runs only save sessions.
        if (league == 0 && level < 3 && level < levels.Leagues[league].Levels.Count)
        {
            foreach (var s in levels.Leagues[league].Levels[level].Stages)
            {
                foreach (var move in solutions.GetValueOrDefault(s.StageResource, "").Split(' ', StringSplitOptions.RemoveEmptyEntries))
                {
                    sb.AppendLine(CultureInfo.InvariantCulture, $"swipe {move}").AppendLine("wait 1.5");
                    if (random.Next(3) == 0) sb.AppendLine("focus lost").AppendLine("wait 0.1").AppendLine("focus gained");
                }
                sb.AppendLine("wait 2.5");
            }
            sb.AppendLine("click ContinueButton");
            saves += 2;
        }
        var toggles = endsWithQuit ? random.Next(0, 5) : 400;
        for (var i = 0; i < toggles; i++) sb.AppendLine("focus lost").AppendLine("wait 0.5").AppendLine("focus gained").AppendLine("wait 0.5");
        sb.AppendLine(endsWithQuit ? "quit" : "wait 3600");
        return sb.ToString();
    }
}
