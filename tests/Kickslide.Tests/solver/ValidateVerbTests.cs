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
    /// What validate may find wrong with the shipped campaign: nothing. The table stays so that a
    /// stage that has to ship with a known fault is named here and looked at.
    /// </summary>
    private static readonly Dictionary<string, string> KnownFailures = new();

    private static string KindOf(string failure) =>
        failure.Contains("is not fair") || failure.Contains("no fair line") ? "unfair"
        : failure.Contains("on no winning line") ? "coin off every win"
        : failure.Contains("not proven collectable") ? "coin unproven"
        : failure.Contains("no par is known") ? "unproved"
        : failure;

    [Fact]
    public void The_shipped_campaign_fails_only_where_it_is_known_to()
    {
        // --prove: the stored par and fair par are found again by the solver, not taken on trust.
        // The design rules are not met yet by the shipped stages and only warn: they are left out here.
        var (code, stdout, stderr) = Run("--prove", "--coin-states", "100000", "--no-design");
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
    public void The_design_rules_warn_fail_with_design_and_are_left_out_with_no_design()
    {
        // gr8s0 is among the stages not yet rebuilt to the design rules: its keeper only times the
        // swipe, and its line and pieces are gr7s0's. Named alone, it is compared with the others' stored lines.
        var (code, stdout, stderr) = Run("gr8s0");
        Assert.True(code == 0, stderr);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var warnings = lines.Where(l => l.StartsWith("design warning: gr8s0: ", StringComparison.Ordinal)).Select(l => l["design warning: ".Length..]).ToList();
        Assert.Contains(warnings, w => w.Contains("only times the swipes", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("the same line shape (W D L D R) and pieces (ball goal goalkeeper) as gr7s0", StringComparison.Ordinal));
        Assert.Equal(warnings.Count + 1, lines.Length);
        Assert.Matches(@"gr8s0 .* warn", stdout);

        var strict = Run("--design", "gr8s0");
        Assert.Equal(1, strict.Code);
        Assert.Equal(warnings, strict.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("gr8s0: ", StringComparison.Ordinal)));
        Assert.Matches(@"gr8s0 .* FAIL", strict.Out);

        var sound = Run("--no-design", "gr8s0");
        Assert.Equal((0, ""), (sound.Code, sound.Err));
        Assert.Matches(@"gr8s0 .* ok", sound.Out);

        Assert.Equal(2, Run("--design", "--no-design", "gr8s0").Code);
    }

    [Fact]
    public void A_broken_stored_line_fails_and_is_named()
    {
        var content = CopyContent();
        var path = Path.Combine(content, "levels", "Solutions.json");
        var lines = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))!;
        lines["gr0s3"] = "R U R";
        File.WriteAllText(path, JsonSerializer.Serialize(lines));

        var (code, stdout, stderr) = Run("--content", content, "gr0s2", "gr0s3", "--no-design");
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
