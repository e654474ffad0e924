/*
 * Stresses the campaign's place and unplace verbs by running them as child processes and killing
 * them partway. Run starts the chains in parallel, and each RunChain works in its own copy of the
 * content. A chain first records hashes of the two legal states, then loops: hash the files, start
 * the verb that would flip the state, kill it, wait for its end, open a FileTransaction so that
 * recovery runs, and hash again. Each round starts from what the previous one left, so that order
 * must hold. The counts and failures return as ChainResult, which Run sums, prints and turns into
 * an exit code.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using Engine;
using Kickslide.Editor;

namespace Kickslide.Stress;

/// <summary>
/// Takes a stage out of the campaign and puts it back again and again with the unplace and place
/// verbs, in a copy of the content, and SIGKILLs each run: the instant one of its temporary files
/// appears (a backup, a new file, the journal's), the instant its journal is in place (while the
/// files are switched), or at a random moment. After every kill the next
/// authoring run's recovery is made, and the campaign's three files must then be exactly as they
/// were with the stage in or with it out, never a mixture, with no temporary file or journal left.
/// </summary>
public static class PlaceKillTest
{
    /// <summary>
    /// Must be placed in the campaign of the located content; otherwise RunChain throws before its
    /// first kill.
    /// </summary>
    private const string Stage = "gr7s1";
    /// <summary>
    /// The order matters: snapshots hold one hash per path in this order and are compared position
    /// by position.
    /// </summary>
    private static readonly string[] Files = { "settings/GameLevels.json", "levels/Solutions.json", "levels/Pars.json" };

    /// <summary>
    /// Returns 0 only when no chain reported a failure. chains must be at least 1, as it is a
    /// divisor and the degree of parallelism.
    /// </summary>
    public static int Run(int kills, int chains, int seed)
    {
        var root = Directory.CreateTempSubdirectory("kickslide-place-kill-").FullName;
        var exe = Path.Combine(AppContext.BaseDirectory, "Kickslide.Desktop.dll");
        // Rounds up, so the total can exceed the request: 100 kills over 8 chains gives 107 / 8 =
        // 13 each, 104 in all.
        var perChain = (kills + chains - 1) / chains;
        var clock = Stopwatch.StartNew();
        // Each chain gets its own seed, so chains differ yet their random choices repeat for the
        // same arguments: seed 2, chain 3 gives 2003. ToList runs the query here, before the
        // totals and the clock are read.
        var results = Enumerable.Range(0, chains).AsParallel().WithDegreeOfParallelism(chains)
            .Select(c => RunChain(exe, Path.Combine(root, $"chain{c}"), perChain, seed * 1000 + c)).ToList();
        var total = results.Sum(r => r.Kills);
        var failures = results.SelectMany(r => r.Failures).ToList();
        Console.WriteLine($"kills: {total} ({results.Sum(r => r.AtTemp)} the instant a temporary file appeared, {results.Sum(r => r.AtJournal)} the instant the journal did, "
                          + $"{results.Sum(r => r.Random)} at a random moment, "
                          + $"{results.Sum(r => r.Exited)} runs ended before the kill)");
        Console.WriteLine($"after the kills: {results.Sum(r => r.Completed)} changes completed from the journal, {results.Sum(r => r.RolledBack)} rolled back, "
                          + $"{results.Sum(r => r.Untouched)} left as they were (killed before the journal), {results.Sum(r => r.Done)} already made whole");
        Console.WriteLine($"time: {clock.Elapsed.TotalSeconds:0.0} s with {chains} chains side by side");
        foreach (var f in failures.Take(20)) Console.WriteLine("FAIL " + f);
        Console.WriteLine($"{total - failures.Count} passed, {failures.Count} failed");
        if (failures.Count == 0) Directory.Delete(root, recursive: true);
        else Console.WriteLine($"kept {root}");
        return failures.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Kills is AtTemp + AtJournal + Random; Exited stands apart. Completed, RolledBack, Untouched
    /// and Done sort rounds by outcome, including runs that exited, so together they equal Kills +
    /// Exited unless a failed recovery cut the chain short.
    /// </summary>
    private sealed record ChainResult(int Kills, int AtTemp, int AtJournal, int Random, int Exited, int Completed, int RolledBack, int Untouched, int Done, List<string> Failures);

    private static ChainResult RunChain(string exe, string dir, int kills, int seed)
    {
        var source = ContentStore.Locate();
        // File.Copy does not overwrite, so dir must not already hold these files.
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(dir, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var failures = new List<string>();
        // Looked up while the stage is still placed, since Place needs the position after it is
        // taken out. The indexes count from 0 and the verb's arguments from 1: league index 6 is
        // passed as 7.
        var spot = CampaignPlacement.Find(new ContentStore(dir), Stage) ?? throw new InvalidOperationException($"{Stage} is not in the campaign");
        string[] Place() => new[] { "place", Stage, "--league", $"{spot.League + 1}", "--level", $"{spot.Level + 1}", "--stage", $"{spot.Stage + 1}" };
        string[] Unplace() => new[] { "unplace", Stage };

        // The two states every kill must leave: the stage in, and the stage out.
        var stageIn = Snapshot(dir);
        if (RunToEnd(exe, dir, Unplace()) != 0) throw new InvalidOperationException("unplace failed on the untouched campaign");
        var stageOut = Snapshot(dir);
        // Proves that place restores the files byte for byte, which the later comparisons with
        // stageIn rely on, and leaves the stage in for the first round.
        if (RunToEnd(exe, dir, Place()) != 0 || !Snapshot(dir).SequenceEqual(stageIn))
            throw new InvalidOperationException("place did not give the campaign back as it was");

        var random = new Random(seed);
        int atTemp = 0, atJournal = 0, randomKills = 0, exited = 0, completed = 0, rolledBack = 0, untouched = 0, done = 0;
        // Runs that end by themselves do not count as kills, so the second bound stops the loop if
        // that keeps happening: 13 kills allow at most 39 rounds.
        for (var k = 0; atTemp + atJournal + randomKills < kills && k < kills * 3; k++)
        {
            var before = Snapshot(dir);
            // Read from the files, not from the round's number, because a kill may leave the
            // previous change either made or undone.
            var isIn = before.SequenceEqual(stageIn);
            var mode = k % 3;
            var waitForTemp = mode == 0;
            // A semaphore rather than an event, so that files appearing in quick succession are
            // counted one by one.
            using var tempSeen = new SemaphoreSlim(0);
            using var watcher = new FileSystemWatcher(dir, "*" + FileTransaction.TempExtension) { IncludeSubdirectories = true };
            watcher.Created += (_, _) => tempSeen.Release();
            // Switched on before the process starts, so that its earliest files are not missed.
            watcher.EnableRaisingEvents = waitForTemp;
            using var journalSeen = new ManualResetEventSlim();
            using var journalWatcher = new FileSystemWatcher(dir, FileTransaction.JournalName);
            // Either way for the journal to get its name ends the wait: moved into place or
            // created directly.
            journalWatcher.Renamed += (_, _) => journalSeen.Set();
            journalWatcher.Created += (_, _) => journalSeen.Set();
            journalWatcher.EnableRaisingEvents = mode == 1;
            using var p = Start(exe, dir, isIn ? Unplace() : Place());
            if (mode == 1)
            {
                var deadline = Stopwatch.StartNew();
                while (deadline.Elapsed < TimeSpan.FromSeconds(60) && !p.HasExited && !journalSeen.Wait(5)) { }
            }
            else if (waitForTemp)
            {
                // Three backups, three new files, the journal: kill at one of them, chosen at random.
                var skip = random.Next(0, 7);
                var deadline = Stopwatch.StartNew();
                while (deadline.Elapsed < TimeSpan.FromSeconds(60) && !p.HasExited)
                {
                    if (!tempSeen.Wait(5)) continue;
                    // Compares before decrementing: with skip at 2, two files pass and the third
                    // breaks the loop.
                    if (skip-- == 0) break;
                }
            }
            else Thread.Sleep(random.Next(200, 5000));
            // A run that ended first is still put through recovery and the checks below.
            if (p.HasExited) exited++;
            else
            {
                p.Kill(); // SIGKILL
                if (mode == 0) atTemp++;
                else if (mode == 1) atJournal++;
                else randomKills++;
            }
            // Kill does not wait for the process to end; recovery must not start while it could
            // still touch the files.
            p.WaitForExit();
            watcher.EnableRaisingEvents = false;
            journalWatcher.EnableRaisingEvents = false;

            // What the next place, unplace or validate does first.
            string? recovered;
            try
            {
                // Opening performs the recovery, and Recovered tells what was done, null meaning
                // nothing. The transaction is disposed before the snapshot below.
                using var next = FileTransaction.Open(dir);
                recovered = next.Recovered;
            }
            catch (FileTransactionException e)
            {
                failures.Add($"{dir} kill {k}: recovery failed: {e.Message}");
                // Ends the chain, as further rounds would start from files that were not
                // recovered.
                break;
            }
            var after = Snapshot(dir);
            // With neither message, the snapshots decide: equal to before means the kill came
            // before any change, different means the change was already made.
            if (recovered?.StartsWith("completed", StringComparison.Ordinal) == true) completed++;
            else if (recovered?.StartsWith("rolled back", StringComparison.Ordinal) == true) rolledBack++;
            else if (after.SequenceEqual(before)) untouched++;
            else done++;
            if (!after.SequenceEqual(stageIn) && !after.SequenceEqual(stageOut))
                failures.Add($"{dir} kill {k}: the three files are neither the campaign with {Stage} nor without it ({recovered ?? "nothing recovered"})");
            if (File.Exists(Path.Combine(dir, FileTransaction.JournalName)))
                failures.Add($"{dir} kill {k}: the journal is still there after recovery");
            foreach (var stray in Directory.EnumerateFiles(dir, "*" + FileTransaction.TempExtension, SearchOption.AllDirectories))
                failures.Add($"{dir} kill {k}: {stray} left after recovery");
        }
        return new ChainResult(atTemp + atJournal + randomKills, atTemp, atJournal, randomKills, exited, completed, rolledBack, untouched, done, failures);
    }

    private static string[] Snapshot(string dir) =>
        Files.Select(f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(Path.Combine(dir, f))))).ToArray();

    private static Process Start(string exe, string dir, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--content");
        psi.ArgumentList.Add(dir);
        var p = Process.Start(psi)!;
        // Output is read and thrown away, because a redirected pipe that nobody empties can fill
        // up and block the child.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// Waits without a time limit; RunChain takes exit code 0 as success.
    /// </summary>
    private static int RunToEnd(string exe, string dir, string[] args)
    {
        using var p = Start(exe, dir, args);
        p.WaitForExit();
        return p.ExitCode;
    }
}
