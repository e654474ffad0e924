using Kickslide.Stress;

// kill [--kills N] [--chains C] [--seed S]      SIGKILL the headless game during saves, N times in all
// place-kill [--verb place|validate|generate|all] [--kills N] [--chains C] [--seed S]
//                                               SIGKILL the authoring verbs while they change the campaign (N kills per verb)
// soak [--virtual-minutes M] [--seed S]         random play in the headless game, memory over time
if (args.Length == 0 || args[0] is not ("kill" or "place-kill" or "soak"))
{
    Console.Error.WriteLine("usage: Kickslide.Stress kill [--kills N] [--chains C] [--seed S] | place-kill [--verb place|validate|generate|all] [--kills N] [--chains C] [--seed S] | soak [--virtual-minutes M] [--seed S]");
    return 2;
}
string Word(string flag, string fallback)
{
    var i = Array.IndexOf(args, flag);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
}
int Usage()
{
    Console.Error.WriteLine($"--verb takes {string.Join(", ", AuthoringKillTest.Verbs)} or all");
    return 2;
}
int Option(string flag, int fallback)
{
    var i = Array.IndexOf(args, flag);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
}
return args[0] switch
{
    "kill" => KillTest.Run(Option("--kills", 200), Option("--chains", 4), Option("--seed", 1)),
    "place-kill" => Word("--verb", "place") is var verb && (verb == "all" ? AuthoringKillTest.Verbs : new[] { verb }) is var verbs
                    && verbs.All(AuthoringKillTest.Verbs.Contains)
        ? verbs.Select(v => AuthoringKillTest.Run(v, Option("--kills", 60), Option("--chains", 4), Option("--seed", 1))).ToList().Max()
        : Usage(),
    _ => SoakRun.Run(Option("--virtual-minutes", 60), Option("--seed", 1)),
};
