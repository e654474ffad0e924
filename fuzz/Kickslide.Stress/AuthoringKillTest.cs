using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Engine;
using Kickslide.Editor;

namespace Kickslide.Stress;

/// <summary>
/// SIGKILLs the verbs that change the campaign while they change it, each in a copy of the
/// content: the instant one of its temporary files appears (a backup, a new file, the journal's),
/// the instant its journal is in place, at each of its renames, links and deletions in turn (under
/// strace, which delivers the SIGKILL on entry to the n-th such call, so every step of the switch is
/// hit exactly, which no watcher is quick enough for), or at a random moment. After every kill the next authoring run's recovery is made,
/// and the campaign's files (the campaign, the stored lines and pars, every grid template) must
/// then be exactly as they were before the run or exactly as the run makes them, never a mixture,
/// with no temporary file or journal left; both of those states pass validate.
///
/// place: a stage taken out and put back again and again with unplace and place.
/// validate: validate --write storing the lines and pars of a few stages whose records were taken out.
/// generate: generate --plan building a small campaign (two levels of the first league) over the shipped one.
/// </summary>
public static class AuthoringKillTest
{
    public static readonly string[] Verbs = { "place", "validate", "generate" };

    private const string Stage = "gr7s1";
    private static readonly string[] ValidateStages = { "gr0s1", "gr1s0", "gr2s2" };
    private static readonly string[] Tracked = { "settings/GameLevels.json", "levels/Solutions.json", "levels/Pars.json" };

    public static int Run(string verb, int kills, int chains, int seed)
    {
        var root = Directory.CreateTempSubdirectory($"kickslide-{verb}-kill-").FullName;
        var exe = Path.Combine(AppContext.BaseDirectory, "Kickslide.Desktop.dll");
        var perChain = (kills + chains - 1) / chains;
        var clock = Stopwatch.StartNew();
        var results = Enumerable.Range(0, chains).AsParallel().WithDegreeOfParallelism(chains)
            .Select(c => RunChain(verb, exe, Path.Combine(root, $"chain{c}"), perChain, seed * 1000 + c, c, chains)).ToList();
        var total = results.Sum(r => r.Kills);
        var failures = results.SelectMany(r => r.Failures).ToList();
        Console.WriteLine($"{verb}: kills: {total} ({results.Sum(r => r.AtTemp)} the instant a temporary file appeared, {results.Sum(r => r.AtJournal)} the instant the journal did, "
                          + $"{results.Sum(r => r.AtRename)} the instant a rename landed, {results.Sum(r => r.Random)} at a random moment, "
                          + $"{results.Sum(r => r.Exited)} runs ended before the kill)");
        Console.WriteLine($"{verb}: after the kills: {results.Sum(r => r.Completed)} changes completed from the journal, {results.Sum(r => r.RolledBack)} rolled back, "
                          + $"{results.Sum(r => r.Untouched)} left as they were (killed before the journal), {results.Sum(r => r.Done)} already made whole");
        Console.WriteLine($"{verb}: steps of a run that change the folder (renames, links, deletions), each killed at in turn: {string.Join(", ", results.Select(r => r.Steps))} per chain; "
                          + $"{results.SelectMany(r => r.Hit).Distinct().Count()} distinct steps killed at");
        Console.WriteLine($"{verb}: time: {clock.Elapsed.TotalSeconds:0.0} s with {chains} chains side by side");
        foreach (var f in failures.Take(20)) Console.WriteLine("FAIL " + f);
        Console.WriteLine($"{verb}: {total - failures.Count} passed, {failures.Count} failed");
        if (failures.Count == 0) Directory.Delete(root, recursive: true);
        else Console.WriteLine($"kept {root}");
        return failures.Count == 0 ? 0 : 1;
    }

    private sealed record ChainResult(int Kills, int AtTemp, int AtJournal, int AtRename, int Random, int Exited, int Completed, int RolledBack, int Untouched, int Done, List<string> Failures, string Steps,
        List<string> Hit);

    /// <summary>What a verb's kills are held to: the states its files may be left in, and the run to make from each.</summary>
    private sealed record Scenario(Snapshot Before, Snapshot After, Func<Snapshot, string[]> Next, Action<string>? Reset, TimeSpan Typical);

    private static ChainResult RunChain(string verb, string exe, string dir, int kills, int seed, int chain, int chains)
    {
        var source = ContentStore.Locate();
        Copy(source, dir);
        var scenario = verb switch
        {
            "place" => PlaceScenario(exe, dir),
            "validate" => ValidateScenario(exe, dir),
            _ => GenerateScenario(exe, dir, source),
        };
        var failures = new List<string>();
        var random = new Random(seed);
        int atTemp = 0, atJournal = 0, atRename = 0, randomKills = 0, exited = 0, completed = 0, rolledBack = 0, untouched = 0, done = 0;
        var typical = scenario.Typical;
        var hit = new HashSet<(string, int)>();
        var steps = new Dictionary<string, List<(string Call, int Nth)>>();
        // Each chain starts its round of steps at its own share of them, so that side by side they
        // reach every step of a long switch before any is killed at twice.
        var stepIndex = new Dictionary<string, int>();
        for (var k = 0; atTemp + atJournal + atRename + randomKills < kills && k < kills * 3; k++)
        {
            scenario.Reset?.Invoke(dir);
            var before = Snapshot.Of(dir);
            var mode = k % 4;
            using var seen = new SemaphoreSlim(0);
            using var watcher = new FileSystemWatcher(dir) { IncludeSubdirectories = true };
            watcher.Created += (_, e) =>
            {
                if (mode == 0 && e.Name!.EndsWith(FileTransaction.TempExtension, StringComparison.Ordinal)) seen.Release();
                if (mode == 1 && Path.GetFileName(e.Name) == FileTransaction.JournalName) seen.Release();
            };
            watcher.Renamed += (_, e) =>
            {
                if (mode == 1 && Path.GetFileName(e.Name) == FileTransaction.JournalName) seen.Release();
                if (mode == 2 && !e.OldName!.EndsWith(FileTransaction.JournalName + ".", StringComparison.Ordinal)) seen.Release();
            };
            var args = scenario.Next(before);
            var exact = mode == 2 && Strace is not null;
            var key = string.Join(' ', args);
            if (exact && !steps.ContainsKey(key))
            {
                steps[key] = Steps(exe, dir, args, scenario.Reset, before);
                stepIndex[key] = chain * steps[key].Count / chains;
            }
            var index = exact ? stepIndex[key]++ % steps[key].Count : 0;
            var step = exact ? steps[key][index] : default;
            watcher.EnableRaisingEvents = mode is 0 or 1 || (mode == 2 && !exact);
            var started = Stopwatch.StartNew();
            using var p = exact ? Start(exe, dir, args, killAt: step) : Start(exe, dir, args);
            if (exact)
            {
                p.WaitForExit();
                if (p.ExitCode == 137)
                {
                    atRename++;
                    hit.Add((key, index));
                }
                else exited++;
            }
            else if (mode == 3)
                Thread.Sleep(random.Next(100, Math.Max(200, (int)(typical.TotalMilliseconds * 1.2))));
            else
            {
                // Kill at the n-th event of its kind, n chosen at random (a switch has a few of each).
                var skip = mode == 1 ? 0 : random.Next(0, 6);
                var deadline = Stopwatch.StartNew();
                while (deadline.Elapsed < TimeSpan.FromSeconds(120) && !p.HasExited)
                {
                    if (!seen.Wait(2)) continue;
                    if (skip-- == 0) break;
                }
            }
            if (exact)
            {
            }
            else if (p.HasExited)
            {
                exited++;
                typical = started.Elapsed;
            }
            else
            {
                p.Kill(); // SIGKILL
                if (mode == 0) atTemp++;
                else if (mode == 1) atJournal++;
                else if (mode == 2) atRename++;
                else randomKills++;
            }
            p.WaitForExit();
            watcher.EnableRaisingEvents = false;

            // What the next authoring run (validate too) does first.
            string? recovered;
            try
            {
                using var next = FileTransaction.Open(dir);
                recovered = next.Recovered;
            }
            catch (FileTransactionException e)
            {
                failures.Add($"{dir} kill {k}: recovery failed: {e.Message}");
                break;
            }
            var after = Snapshot.Of(dir);
            if (recovered?.StartsWith("completed", StringComparison.Ordinal) == true) completed++;
            else if (recovered?.StartsWith("rolled back", StringComparison.Ordinal) == true) rolledBack++;
            else if (after.SameAs(before)) untouched++;
            else done++;
            if (!after.SameAs(scenario.Before) && !after.SameAs(scenario.After, leftovers: scenario.Before))
                failures.Add($"{dir} kill {k}: the files are neither as before the run nor as it makes them ({recovered ?? "nothing recovered"}): {after.Difference(scenario.Before, scenario.After)}");
            if (File.Exists(Path.Combine(dir, FileTransaction.JournalName)))
                failures.Add($"{dir} kill {k}: the journal is still there after recovery");
            foreach (var stray in Directory.EnumerateFiles(dir, "*" + FileTransaction.TempExtension, SearchOption.AllDirectories))
                failures.Add($"{dir} kill {k}: {stray} left after recovery");
            if (failures.Count > 0) break;
        }
        return new ChainResult(atTemp + atJournal + atRename + randomKills, atTemp, atJournal, atRename, randomKills, exited, completed, rolledBack, untouched, done, failures,
            string.Join("/", steps.Values.Select(v => v.Count)), hit.Select(h => $"{h.Item1}#{h.Item2}").ToList());
    }

    private static Scenario PlaceScenario(string exe, string dir)
    {
        var spot = CampaignPlacement.Find(new ContentStore(dir), Stage) ?? throw new InvalidOperationException($"{Stage} is not in the campaign");
        string[] place = { "place", Stage, "--league", $"{spot.League + 1}", "--level", $"{spot.Level + 1}", "--stage", $"{spot.Stage + 1}" };
        string[] unplace = { "unplace", Stage };
        var stageIn = Snapshot.Of(dir);
        Must(RunToEnd(exe, dir, unplace) == 0, "unplace failed on the untouched campaign");
        var stageOut = Snapshot.Of(dir);
        var clock = Stopwatch.StartNew();
        Must(RunToEnd(exe, dir, place) == 0 && Snapshot.Of(dir).SameAs(stageIn), "place did not give the campaign back as it was");
        return new Scenario(stageIn, stageOut, s => s.SameAs(stageIn) ? unplace : place, null, clock.Elapsed);
    }

    private static Scenario ValidateScenario(string exe, string dir)
    {
        // The records of a few stages taken out: validate --write puts them back, changing both files.
        var saved = Tracked.ToDictionary(f => f, f => File.ReadAllBytes(Path.Combine(dir, f)));
        foreach (var name in new[] { "levels/Solutions.json", "levels/Pars.json" })
        {
            var path = Path.Combine(dir, name);
            var node = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
            foreach (var s in ValidateStages) Must(node.Remove(s), $"{s} has no record in {name}");
            File.WriteAllText(path, node.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) + "\n");
        }
        var stripped = Tracked.ToDictionary(f => f, f => File.ReadAllBytes(Path.Combine(dir, f)));
        var before = Snapshot.Of(dir);
        string[] args = ["validate", "--write", "--basic", .. ValidateStages];
        var clock = Stopwatch.StartNew();
        Must(RunToEnd(exe, dir, args) == 0, "validate --write failed on the stripped records");
        var typical = clock.Elapsed;
        var after = Snapshot.Of(dir);
        Must(!after.SameAs(before), "validate --write changed nothing");
        Must(Tracked.All(f => File.ReadAllBytes(Path.Combine(dir, f)).AsSpan().SequenceEqual(saved[f])), "validate --write did not store the records as shipped");
        return new Scenario(before, after, _ => args, d =>
        {
            foreach (var (f, bytes) in stripped) File.WriteAllBytes(Path.Combine(d, f), bytes);
        }, typical);
    }

    private static Scenario GenerateScenario(string exe, string dir, string source)
    {
        // Two levels of the first league, built from the stages they keep and two searched for: a
        // run of a few seconds that rewrites the campaign, the records and a few templates, and
        // leaves the templates of the levels it drops to be deleted after the switch.
        var planNode = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "levels", "CampaignPlan.json")))!.AsObject();
        var league = planNode["Leagues"]![0]!.AsObject();
        var levels = league["Levels"]!.AsArray();
        while (levels.Count > 2) levels.RemoveAt(levels.Count - 1);
        league["CoinEvery"] = 0;
        planNode["Leagues"] = new JsonArray(league.DeepClone());
        var plan = Path.Combine(Path.GetDirectoryName(dir)!, Path.GetFileName(dir) + "-plan.json");
        File.WriteAllText(plan, planNode.ToJsonString());
        var before = Snapshot.Of(dir);
        string[] args = ["generate", "--plan", plan];
        var clock = Stopwatch.StartNew();
        Must(RunToEnd(exe, dir, args) == 0, "generate --plan failed on the shipped campaign");
        var typical = clock.Elapsed;
        var after = Snapshot.Of(dir);
        Must(!after.SameAs(before), "generate --plan changed nothing");
        Must(RunToEnd(exe, dir, ["validate", "--basic"]) == 0, "the campaign generate --plan built fails validate");
        return new Scenario(before, after, _ => args, d =>
        {
            // Back to the shipped campaign: its files, and no template the build added.
            foreach (var f in Directory.EnumerateFiles(Path.Combine(d, "grids"), "*.json"))
                if (!File.Exists(Path.Combine(source, "grids", Path.GetFileName(f)))) File.Delete(f);
            foreach (var f in Tracked.Concat(Directory.EnumerateFiles(Path.Combine(source, "grids"), "*.json").Select(g => "grids/" + Path.GetFileName(g))))
                File.Copy(Path.Combine(source, f), Path.Combine(d, f), overwrite: true);
        }, typical);
    }

    /// <summary>The campaign's files by content: the three campaign files and every grid template.</summary>
    private sealed class Snapshot(SortedDictionary<string, string> files)
    {
        public static Snapshot Of(string dir)
        {
            var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
            foreach (var f in Tracked.Concat(Directory.EnumerateFiles(Path.Combine(dir, "grids"), "*.json").Select(g => "grids/" + Path.GetFileName(g))))
                files[f] = File.Exists(Path.Combine(dir, f)) ? Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(Path.Combine(dir, f)))) : "missing";
            return new Snapshot(files);
        }

        /// <summary>Equal to <paramref name="other"/>; files beyond it are allowed only as they are in <paramref name="leftovers"/> (templates not yet deleted).</summary>
        public bool SameAs(Snapshot other, Snapshot? leftovers = null) =>
            other.Files.All(kv => Files.TryGetValue(kv.Key, out var h) && h == kv.Value)
            && Files.All(kv => other.Files.ContainsKey(kv.Key) || (leftovers is not null && leftovers.Files.TryGetValue(kv.Key, out var h) && h == kv.Value));

        public string Difference(Snapshot before, Snapshot after) =>
            $"unlike before the run: {Unlike(before)}; unlike after it: {Unlike(after)}";

        private string Unlike(Snapshot other) => string.Join(", ", Files.Keys.Union(other.Files.Keys)
            .Where(k => Files.GetValueOrDefault(k) != other.Files.GetValueOrDefault(k)).Take(6));

        private SortedDictionary<string, string> Files { get; } = files;
    }

    private static void Must(bool condition, string message)
    {
        if (!condition) throw new InvalidOperationException(message);
    }

    private static void Copy(string source, string dir)
    {
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(dir, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private const string StepCalls = "trace=rename,renameat,renameat2,link,linkat,unlink,unlinkat";

    private static readonly string? Strace = new[] { "/usr/bin/strace", "/bin/strace" }.FirstOrDefault(File.Exists);

    /// <summary>
    /// The renames, links and deletions a run makes from the state <paramref name="from"/>, in
    /// order, each as its call and which of that call's invocations it is (strace counts each call
    /// apart); the runtime's own start-up ones are among them, which only moves those kills
    /// earlier. The state is put back afterwards.
    /// </summary>
    private static List<(string Call, int Nth)> Steps(string exe, string dir, string[] args, Action<string>? reset, Snapshot from)
    {
        var log = Path.GetTempFileName();
        try
        {
            using (var p = Start(exe, dir, args, traceTo: log)) p.WaitForExit();
            var seen = new Dictionary<string, int>();
            var list = new List<(string, int)>();
            foreach (var line in File.ReadLines(log))
            {
                var m = System.Text.RegularExpressions.Regex.Match(line, @"^\d+\s+(?<call>rename\w*|link\w*|unlink\w*)\(");
                if (!m.Success) continue;
                var call = m.Groups["call"].Value;
                seen[call] = seen.GetValueOrDefault(call) + 1;
                // Every call is counted, but only those in the content folder are kill points.
                if (line.Contains(dir, StringComparison.Ordinal)) list.Add((call, seen[call]));
            }
            reset?.Invoke(dir);
            if (!Snapshot.Of(dir).SameAs(from))
            {
                // The place scenario has no reset: the counted run is undone by the opposite verb.
                using var back = Start(exe, dir, args[0] == "place" ? ["unplace", args[1]] : args);
                back.WaitForExit();
            }
            return list.Count > 0 ? list : [("rename", 1)];
        }
        finally
        {
            File.Delete(log);
        }
    }

    private static Process Start(string exe, string dir, string[] args, (string Call, int Nth) killAt = default, string? traceTo = null)
    {
        var traced = killAt.Call is not null || traceTo is not null;
        var psi = new ProcessStartInfo(traced ? Strace! : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (traced)
        {
            foreach (var a in new[] { "-f", "-qq", "-e", StepCalls }) psi.ArgumentList.Add(a);
            if (killAt.Call is not null)
            {
                psi.ArgumentList.Add("-e");
                psi.ArgumentList.Add($"inject={killAt.Call}:signal=KILL:when={killAt.Nth}");
            }
            psi.ArgumentList.Add("-o");
            psi.ArgumentList.Add(traceTo ?? "/dev/null");
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--content");
        psi.ArgumentList.Add(dir);
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static int RunToEnd(string exe, string dir, string[] args)
    {
        using var p = Start(exe, dir, args);
        p.WaitForExit();
        return p.ExitCode;
    }
}
