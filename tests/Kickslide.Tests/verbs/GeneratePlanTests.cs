using System.Text.Json.Nodes;
using Kickslide.Tests.Fixtures;
using Kickslide.Verbs;

namespace Kickslide.Tests.Verbs;

/// <summary>
/// generate --plan over a copy of the shipped campaign, with a plan that names only the first
/// league's first two levels (its stages are kept ones, so the build takes seconds): the other
/// leagues keep their templates, lines and pars, and a damaged record file stops it before anything
/// is written.
/// </summary>
public sealed class GeneratePlanTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kickslide-plan-").FullName;
    private string Content => Path.Combine(_dir, "content");
    private string Plan => Path.Combine(_dir, "plan.json");

    public GeneratePlanTests()
    {
        foreach (var file in Directory.EnumerateFiles(TestContent.Dir, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Content, Path.GetRelativePath(TestContent.Dir, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var plan = JsonNode.Parse(File.ReadAllText(Path.Combine(Content, "levels", "CampaignPlan.json")))!.AsObject();
        var league = plan["Leagues"]![0]!.AsObject();
        var levels = league["Levels"]!.AsArray();
        while (levels.Count > 2) levels.RemoveAt(levels.Count - 1);
        // Kept stages only: nothing is searched for.
        foreach (var level in levels)
        foreach (var stage in level!["Stages"]!.AsArray().ToList())
            if (stage!["Keep"] is null) level["Stages"]!.AsArray().Remove(stage);
        league["CoinEvery"] = 0;
        plan["Leagues"] = new JsonArray(league.DeepClone());
        File.WriteAllText(Plan, plan.ToJsonString());
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = ToolVerbs.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    private Dictionary<string, string> Files() => Directory.EnumerateFiles(Content, "*.json", SearchOption.AllDirectories)
        .ToDictionary(f => Path.GetRelativePath(Content, f), f => File.ReadAllText(f));

    [Fact]
    public void A_plan_of_one_league_leaves_the_other_leagues_as_they_were()
    {
        var lines = JsonNode.Parse(File.ReadAllText(Path.Combine(Content, "levels", "Solutions.json")))!.AsObject();
        var (code, _, err) = Run("generate", "--plan", Plan, "--content", Content);
        Assert.True(code == 0, err);
        var after = JsonNode.Parse(File.ReadAllText(Path.Combine(Content, "levels", "Solutions.json")))!.AsObject();
        // Every stage outside the first league keeps its template and its line.
        foreach (var (stage, line) in lines.Where(kv => !kv.Key.StartsWith("gr", StringComparison.Ordinal)))
        {
            Assert.True(File.Exists(Path.Combine(Content, "grids", stage + ".json")), $"{stage}'s template was deleted");
            Assert.Equal(line!.GetValue<string>(), after[stage]?.GetValue<string>());
        }
        Assert.Equal(0, Run("validate", "--basic", "--content", Content).Code);
    }

    [Fact]
    public void A_damaged_record_file_stops_the_build_with_its_name_and_nothing_is_written()
    {
        var pars = Path.Combine(Content, "levels", "Pars.json");
        File.WriteAllText(pars, File.ReadAllText(pars).Replace("},", "}", StringComparison.Ordinal));
        var before = Files();
        var (code, stdout, err) = Run("generate", "--plan", Plan, "--content", Content);
        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        Assert.Contains("Pars.json is damaged", err);
        Assert.Equal(before, Files());
    }
}
