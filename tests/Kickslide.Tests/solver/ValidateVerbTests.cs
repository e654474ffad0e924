using System.Text.Json;
using Kickslide.Desktop;
using Kickslide.Tests.Fixtures;

namespace Kickslide.Tests.Solver;

public class ValidateVerbTests : IDisposable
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
        var code = Program.Run(new[] { "validate" }.Concat(args).ToList(), stdout, stderr);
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

    [Fact]
    public void The_shipped_campaign_passes()
    {
        var (code, stdout, stderr) = Run();
        Assert.True(code == 0, stderr);
        var rows = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("stage", rows[0]);
        Assert.Equal(55, rows.Length - 1);
        Assert.All(rows.Skip(1), r => Assert.EndsWith("ok", r.TrimEnd()));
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
    public void A_stage_outside_the_campaign_is_refused()
    {
        var (code, _, stderr) = Run("nowhere");
        Assert.Equal(2, code);
        Assert.Contains("not a stage of the campaign", stderr);
    }
}
