/*
 * Runs one fuzz target, named by the second argument, in the mode named by the first. All modes
 * share the same contract: a target that returns has passed, and one that throws has failed.
 * Replay and mutate catch the exceptions and go on, then exit with 0 when nothing failed and 1
 * otherwise; bad usage exits with 2. Mutate reads its seeds from the corpus folder of the target
 * and writes finds to its crashes folder, where replay can be pointed at them.
 */
using System.Diagnostics;
using Kickslide.Fuzz;

// afl TARGET                  one input per round from afl-fuzz (persistent mode; see fuzz/README.md)
// mutate TARGET [--execs N] [--seed S]
//                             seeded in-process mutation of the corpus; new faults are saved under crashes/
// replay TARGET FILE...       runs files through the target and says which fail
var fuzzRoot = FindFuzzRoot();
if (args.Length < 2 || !FuzzTargets.All.TryGetValue(args[1], out var target))
{
    Console.Error.WriteLine($"usage: Kickslide.Fuzz afl|mutate|replay {string.Join("|", FuzzTargets.All.Keys)} [...]");
    return 2;
}
var name = args[1];
switch (args[0])
{
    case "afl":
        // Exceptions are left uncaught here so that they reach the fuzzer, which reports them as
        // crashes.
        SharpFuzz.Fuzzer.Run(stream =>
        {
            using var ms = new MemoryStream();
            stream.CopyTo(ms);
            target(ms.ToArray());
        });
        return 0;
    case "replay":
        var failed = 0;
        foreach (var file in args.Skip(2))
        {
            try
            {
                target(File.ReadAllBytes(file));
            }
            catch (Exception e)
            {
                failed++;
                Console.WriteLine($"{file}: {e}");
            }
        }
        // The first two arguments are the mode and the target: seven arguments with one failure
        // give 4 passed.
        Console.WriteLine($"{args.Length - 2 - failed} passed, {failed} failed");
        return failed == 0 ? 0 : 1;
    case "mutate":
        var execs = Option("--execs", 1_000_000);
        var seed = Option("--seed", 1);
        // Sorted because the mutator picks entries by index; directory order could otherwise
        // change what a seed produces.
        var corpus = Directory.EnumerateFiles(Path.Combine(fuzzRoot, "corpus", name)).Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToList();
        // The mutator cannot pick from an empty corpus.
        if (corpus.Count == 0) corpus.Add("{}"u8.ToArray());
        var mutator = new Mutator(seed, corpus);
        var crashDir = Path.Combine(fuzzRoot, "crashes", name);
        var seen = new HashSet<string>();
        var clock = Stopwatch.StartNew();
        for (long i = 1; i <= execs; i++)
        {
            var input = mutator.Next();
            try
            {
                target(input);
            }
            catch (Exception e)
            {
                // Faults count as the same when the exception type and the top stack frame match,
                // so one input is saved per kind, even if different causes share that frame.
                var kind = $"{e.GetType().Name} at {e.StackTrace?.Split('\n').FirstOrDefault()?.Trim()}";
                if (!seen.Add(kind)) continue;
                Directory.CreateDirectory(crashDir);
                // The seed and execution number in the name tell which run, over the same corpus,
                // makes this input again.
                var file = Path.Combine(crashDir, $"mutate-{seed}-{i}");
                File.WriteAllBytes(file, input);
                Console.WriteLine($"fault after {i} executions: {kind}: {e.Message} -> {file}");
            }
            if (i % 200_000 == 0) Console.Error.WriteLine($"{name}: {i} executions, {i / clock.Elapsed.TotalSeconds:0} per second");
        }
        Console.WriteLine($"{name}: {execs} executions in {clock.Elapsed.TotalSeconds:0.0} s, {seen.Count} distinct faults"
                          + (name == "line" ? $", {FuzzTargets.LinesWon} boards solved and their lines won in the turn loop" : ""));
        return seen.Count == 0 ? 0 : 1;
    default:
        Console.Error.WriteLine($"unknown mode \"{args[0]}\"");
        return 2;
}

// The fallback also applies when the flag is last or its value is not an int, so a mistyped number
// goes unreported.
int Option(string flag, int fallback)
{
    var i = Array.IndexOf(args, flag);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
}

// Climbs from the binaries to the folder holding the solution, so the working directory matters
// only when no parent has it.
static string FindFuzzRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Kickslide.sln"))) return Path.Combine(dir.FullName, "fuzz");
    return Path.Combine(Directory.GetCurrentDirectory(), "fuzz");
}
