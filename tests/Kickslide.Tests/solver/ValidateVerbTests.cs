using System.Text.Json;
using Kickslide.Tests.Fixtures;
using Kickslide.Verbs;

namespace Kickslide.Tests.Solver;

public sealed class ValidateVerbTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kickslide-validate-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = ToolVerbs.Run(new[] { "validate" }.Concat(args).ToList(), stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    private string CopyContent()
    {
        foreach (var file in Directory.EnumerateFiles(Board.ContentDir, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_dir, Path.GetRelativePath(Board.ContentDir, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return _dir;
    }

    /// <summary>
    /// What validate finds wrong with the shipped campaign. Every stage is proven, fair when late
    /// and every piece but the keepers matters; what is listed is where the campaign is not yet
    /// designed: keepers that only time a swipe, lines that lose a quarter second early, stages
    /// too shallow or too alike, difficulty that does not climb. A stage rebuilt leaves the table;
    /// one that newly fails must be named here and looked at.
    /// </summary>
    private static readonly Dictionary<string, string> KnownFailures = new()
    {
        ["gr0s0"] = "campaign: few goals through the mouth",
        ["gr0s1"] = "easier than the stage before",
        ["gr0s3"] = "easier than the stage before, shape twice in a level",
        ["gr1s0"] = "shallow",
        ["gr1s1"] = "easier than the stage before, same idea as another, same opening, shallow, shape twice in a level",
        ["gr1s2"] = "same idea as another, same opening, shape twice in a level",
        ["gr1s4"] = "easier than the stage before, no dead end, shallow",
        ["gr2s0"] = "shallow",
        ["gr2s1"] = "shallow, shape twice in a level",
        ["gr2s2"] = "easier than the stage before, no dead end, same idea as another, shallow",
        ["gr2s3"] = "same idea as another",
        ["gr3s0"] = "level not harder, shallow",
        ["gr3s2"] = "easier than the stage before, no dead end, random play wins, shallow",
        ["gr3s4"] = "easier than the stage before, same idea as another, shape overused, shape twice in a level",
        ["gr4s0"] = "same idea as another, shallow, shape overused",
        ["gr4s2"] = "easier than the stage before, no dead end, random play wins, same idea as another, shallow, shape overused",
        ["gr4s4"] = "easier than the stage before",
        ["gr5s0"] = "no move against instinct, shallow",
        ["gr5s1"] = "easier than the stage before, no move against instinct, shallow, shape overused",
        ["gr5s2"] = "no move against instinct, same idea as another, shallow, shape overused, shape twice in a level",
        ["gr5s3"] = "no move against instinct, same idea as another, same opening, shallow, shape overused, shape twice in a level",
        ["gr5s4"] = "no move against instinct, shallow",
        ["gr6s0"] = "no move against instinct, same idea as another, shallow, shape overused",
        ["gr6s1"] = "shallow, shape overused, shape twice in a level",
        ["gr6s2"] = "easier than the stage before, shallow",
        ["gr6s3"] = "no move against instinct, shallow",
        ["gr6s4"] = "no move against instinct, shallow",
        ["gr7s0"] = "keeper only times, level not harder, no move against instinct, random play wins, shallow",
        ["gr7s1"] = "keeper unjudged, no move against instinct, same idea as another, same opening, shallow, shape twice in a level",
        ["gr7s2"] = "easier than the stage before, keeper only times, no move against instinct, same idea as another, same opening, shallow, shape twice in a level",
        ["gr7s3"] = "no move against instinct, same idea as another, shallow, shape overused",
        ["gr7s4"] = "shallow",
        ["gr8s0"] = "keeper only times, no move against instinct, random play wins, same idea as another, shallow, shape overused",
        ["gr8s1"] = "keeper only times, no move against instinct, random play wins, same idea as another, same opening, shallow, shape overused, shape twice in a level",
        ["gr8s2"] = "same idea as another, shallow",
        ["gr8s3"] = "no move against instinct, shallow",
        ["gr8s4"] = "no move against instinct, shallow",
        ["gr9s0"] = "keeper unjudged, level not harder, no move against instinct, shallow, shape overused",
        ["gr9s1"] = "a wait 0.25 s off loses, keeper unjudged, no move against instinct, shallow, unfair both ways",
        ["gr9s2"] = "no dead end, shallow",
        ["gr9s3"] = "no move against instinct",
        ["gr10s0"] = "no move against instinct, shallow",
        ["gr10s1"] = "no move against instinct, shallow",
        ["gr10s2"] = "easier than the stage before, same idea as another, shallow, shape overused",
        ["gr10s4"] = "easier than the stage before, no move against instinct, shallow",
        ["gr11s0"] = "keeper unjudged, no move against instinct, shallow",
        ["gr11s1"] = "same idea as another, shallow, shape overused",
        ["gr11s2"] = "easier than the stage before, no move against instinct, same idea as another, shallow",
        ["gr11s3"] = "no move against instinct",
        ["gr11s4"] = "easier than the stage before, no move against instinct, shallow",
        ["gr12s0"] = "shallow",
        ["gr12s1"] = "shallow",
        ["gr12s2"] = "no move against instinct, same idea as another, shallow",
        ["gr12s3"] = "no move against instinct",
        ["gr12s4"] = "easier than the stage before, no dead end, no move against instinct, shallow",
        ["gr13s0"] = "level not harder, no move against instinct, shallow",
        ["gr13s1"] = "no move against instinct, shallow",
        ["gr13s2"] = "no move against instinct, same idea as another, shallow",
        ["gr13s3"] = "easier than the stage before, no dead end, no move against instinct, shallow",
        ["gr13s4"] = "no move against instinct",
        ["gr14s0"] = "a wait 0.25 s off loses, keeper only times, no move against instinct, shallow, unfair both ways",
        ["gr14s1"] = "no move against instinct, shallow",
        ["gr14s2"] = "easier than the stage before, no move against instinct, shallow",
        ["gr14s3"] = "easier than the stage before, no move against instinct, shallow",
        ["gr14s4"] = "easier than the stage before, no move against instinct, shallow",
        ["be0s0"] = "no move against instinct, shallow",
        ["be0s1"] = "shallow",
        ["be0s2"] = "no move against instinct, shallow",
        ["be0s3"] = "no move against instinct",
        ["be0s4"] = "easier than the stage before, shallow",
        ["be1s0"] = "shallow",
        ["be1s1"] = "shallow",
        ["be1s2"] = "no move against instinct, shallow",
        ["be1s3"] = "easier than the stage before, no dead end, shallow",
        ["be1s4"] = "no move against instinct, shallow",
        ["be2s0"] = "keeper unjudged, level not harder, no move against instinct, shallow",
        ["be2s1"] = "easier than the stage before, keeper unjudged, no move against instinct, random play wins, same idea as another, shallow, shape overused",
        ["be2s2"] = "no move against instinct, shallow",
        ["be2s3"] = "no move against instinct, same idea as another, shallow",
        ["be2s4"] = "easier than the stage before, no move against instinct, shallow",
        ["be3s0"] = "no dead end, same idea as another, shallow",
        ["be3s1"] = "no move against instinct, shallow",
        ["be3s2"] = "no move against instinct, shallow, shape overused",
        ["be3s3"] = "no move against instinct, shallow",
        ["be3s4"] = "easier than the stage before, no move against instinct, shallow",
        ["be4s0"] = "no move against instinct, shallow",
        ["be4s1"] = "no move against instinct",
        ["be4s2"] = "no move against instinct, same idea as another, shallow",
        ["be4s3"] = "easier than the stage before, no move against instinct, same opening, shallow, shape overused",
        ["be4s4"] = "no move against instinct",
        ["be5s0"] = "a wait 0.25 s off loses, keeper unjudged, level not harder, no move against instinct, same idea as another, shallow, unfair both ways",
        ["be5s1"] = "easier than the stage before, keeper unjudged, no move against instinct, random play wins, shallow",
        ["be5s2"] = "no move against instinct, shallow",
        ["be5s3"] = "no move against instinct, shallow",
        ["be5s4"] = "shallow",
        ["be6s0"] = "no move against instinct",
        ["be6s1"] = "easier than the stage before, no move against instinct, shallow",
        ["be6s2"] = "easier than the stage before, no move against instinct, shallow",
        ["be6s3"] = "no move against instinct",
        ["be6s4"] = "easier than the stage before, no move against instinct, shallow",
        ["be7s0"] = "level not harder, no move against instinct",
        ["be7s1"] = "easier than the stage before, no dead end, no move against instinct, shallow",
        ["be7s2"] = "no move against instinct, shallow",
        ["be7s3"] = "no move against instinct, shallow",
        ["be7s4"] = "easier than the stage before, no move against instinct, shallow",
        ["be8s0"] = "keeper only times, level not harder, no move against instinct, random play wins, same idea as another, shallow, shape overused",
        ["be8s1"] = "keeper unjudged, no move against instinct, shallow",
        ["be8s2"] = "no move against instinct, same idea as another, shallow",
        ["be8s3"] = "no move against instinct, shallow",
        ["be8s4"] = "no move against instinct",
        ["be9s0"] = "shallow",
        ["be9s1"] = "easier than the stage before, no move against instinct, shallow",
        ["be9s2"] = "no move against instinct, shallow",
        ["be9s3"] = "no move against instinct, shallow",
        ["be9s4"] = "easier than the stage before, shallow",
        ["be10s0"] = "level not harder, no move against instinct, shallow",
        ["be10s1"] = "easier than the stage before, no move against instinct, shallow",
        ["be10s2"] = "no move against instinct, shallow",
        ["be10s3"] = "easier than the stage before, no move against instinct, shallow",
        ["be10s4"] = "no dead end, no move against instinct, shallow",
        ["be11s0"] = "no move against instinct",
        ["be11s1"] = "no move against instinct",
        ["be11s3"] = "easier than the stage before",
        ["be12s0"] = "keeper unjudged, level not harder, no move against instinct, same idea as another, shallow",
        ["be12s1"] = "no dead end, shallow",
        ["be12s3"] = "easier than the stage before, shallow",
        ["be12s4"] = "easier than the stage before, shallow",
        ["be13s0"] = "shallow",
        ["be13s1"] = "no move against instinct",
        ["be13s3"] = "easier than the stage before",
        ["be13s4"] = "no move against instinct",
        ["be14s0"] = "shallow",
        ["be14s1"] = "same idea as another",
    };

    private static string KindOf(string failure) =>
        failure.Contains("is not fair both ways") ? "unfair both ways"
        : failure.Contains("with a wait 0.25 s off") ? "a wait 0.25 s off loses"
        : failure.Contains("with a wider timing margin") ? "a wider margin exists"
        : failure.Contains("only times the swipes") ? "keeper only times"
        : failure.Contains("whether it changes the optimal lines cannot be judged") ? "keeper unjudged"
        : failure.Contains("reachable positions") ? "shallow"
        : failure.Contains("no dead end") ? "no dead end"
        : failure.Contains("never take a ball away") ? "no move against instinct"
        : failure.Contains("random play at a human pace") ? "random play wins"
        : failure.Contains("the same line shape") ? "same idea as another"
        : failure.Contains("in the same level") ? "shape twice in a level"
        : failure.Contains("is the line of") ? "shape overused"
        : failure.Contains("opens with the same three moves") ? "same opening"
        : failure.Contains("mean difficulty") ? "level not harder"
        : failure.Contains("difficulty") && failure.Contains("before it") ? "easier than the stage before"
        : failure.StartsWith("the campaign: ", StringComparison.Ordinal) ? "campaign: " + (failure.Contains("mouth") ? "few goals through the mouth" : "goals on one side")
        : failure.Contains("is not fair") || failure.Contains("no fair line") ? "unfair"
        : failure.Contains("on no winning line") ? "coin off every win"
        : failure.Contains("not proven collectable") ? "coin unproven"
        : failure.Contains("no par is known") ? "unproved"
        : failure;

    [Fact]
    public void The_shipped_campaign_fails_only_where_it_is_known_to()
    {
        // --prove: the stored par and fair par are found again by the solver, not taken on trust.
        var (code, stdout, stderr) = Run("--prove", "--coin-states", "100000");
        var rows = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("stage", rows[0]);
        Assert.Equal(Game.Settings.GameLevels.Load(new Engine.ContentStore(Board.ContentDir)).Leagues.Sum(l => l.Levels.Sum(v => v.Stages.Count)), rows.Length - 1);
        var found = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split(": ", 2))
            .GroupBy(p => p[0], p => KindOf(p[1]))
            .ToDictionary(g => g.Key, g => string.Join(", ", g.Distinct().Order(StringComparer.Ordinal)));
        Assert.Equal(KnownFailures.Count == 0 ? 0 : 1, code);
        Assert.Equal(KnownFailures.OrderBy(k => k.Key), found.OrderBy(k => k.Key));
        // Every stage validate passes is marked so in the table.
        foreach (var r in rows.Skip(1))
            Assert.Equal(!KnownFailures.ContainsKey(r.Split(' ')[0]), r.TrimEnd().EndsWith("ok", StringComparison.Ordinal));
    }

    [Fact]
    public void A_broken_stored_line_fails_and_is_named()
    {
        var content = CopyContent();
        var path = Path.Combine(content, "levels", "Solutions.json");
        var lines = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))!;
        lines["gr0s3"] = "R U R";
        File.WriteAllText(path, JsonSerializer.Serialize(lines));

        var (code, stdout, stderr) = Run("--content", content, "gr0s2", "gr0s3");
        Assert.Equal(1, code);
        Assert.Contains("gr0s3: the stored line \"R U R\" does not win", stderr);
        Assert.DoesNotContain("gr0s2:", stderr);
        Assert.Matches(@"gr0s2 .* ok", stdout);
        Assert.Matches(@"gr0s3 .* FAIL", stdout);
    }

    [Fact]
    public void Writing_stores_the_proved_line_and_par_in_both_files_and_keeps_the_old_ones_beside_them()
    {
        var content = CopyContent();
        var solutions = Path.Combine(content, "levels", "Solutions.json");
        var pars = Path.Combine(content, "levels", "Pars.json");
        var (goodLines, goodPars) = (File.ReadAllText(solutions), File.ReadAllText(pars));
        File.WriteAllText(solutions, goodLines.Replace("\"gr0s3\": \"", "\"gr0s3\": \"R U R ", StringComparison.Ordinal));
        File.WriteAllText(pars, goodPars.Replace("\"gr0s3\": {\n    \"par\": ", "\"gr0s3\": {\n    \"par\": 1", StringComparison.Ordinal));
        var (broken, brokenPars) = (File.ReadAllText(solutions), File.ReadAllText(pars));
        Assert.NotEqual(goodLines, broken);
        Assert.NotEqual(goodPars, brokenPars);

        var (code, _, stderr) = Run("--write", "gr0s3", "--content", content);
        Assert.True(code == 0, stderr);
        // The solver finds the shipped line and par again: the files are as shipped, byte for byte.
        Assert.Equal(goodLines, File.ReadAllText(solutions));
        Assert.Equal(goodPars, File.ReadAllText(pars));
        Assert.Equal(broken, File.ReadAllText(solutions + Engine.FileTransaction.BackupExtension));
        Assert.Equal(brokenPars, File.ReadAllText(pars + Engine.FileTransaction.BackupExtension));
        Assert.Empty(Directory.GetFiles(Path.Combine(content, "levels"), "*" + Engine.FileTransaction.TempExtension));
    }

    [Fact]
    public void A_stage_outside_the_campaign_is_refused()
    {
        var (code, _, stderr) = Run("nowhere");
        Assert.Equal(2, code);
        Assert.Contains("not a stage of the campaign", stderr);
    }
}
