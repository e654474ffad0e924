using Kickslide.Fuzz;

namespace Kickslide.Tests.Fuzz;

/// <summary>
/// Every input the fuzzer keeps — its corpus and every fault it ever found — goes through the same
/// targets again, so a reader that once failed on one cannot fail on it again unnoticed.
/// </summary>
public sealed class FuzzRegressionTests
{
    private static readonly string FuzzRoot = FindFuzzRoot();

    [Theory]
    [InlineData("prefs", "corpus")]
    [InlineData("prefs", "crashes")]
    [InlineData("board", "corpus")]
    [InlineData("board", "crashes")]
    [InlineData("campaign", "corpus")]
    [InlineData("campaign", "crashes")]
    [InlineData("entity", "corpus")]
    [InlineData("entity", "crashes")]
    [InlineData("settings", "corpus")]
    [InlineData("settings", "crashes")]
    [InlineData("code", "corpus")]
    [InlineData("line", "corpus")]
    public void Every_kept_input_passes_its_target(string target, string folder)
    {
        var files = Directory.EnumerateFiles(Path.Combine(FuzzRoot, folder, target)).Where(f => !f.EndsWith(".md", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(files);
        var failures = new List<string>();
        foreach (var file in files)
        {
            try
            {
                FuzzTargets.All[target](File.ReadAllBytes(file));
            }
            catch (Exception e)
            {
                failures.Add($"{Path.GetFileName(file)}: {e.GetType().Name}: {e.Message}");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    // The kept inputs are copied beside the test assembly, so the suite runs from any output folder.
    private static string FindFuzzRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "fuzz");
        if (Directory.Exists(Path.Combine(beside, "corpus"))) return beside;
        throw new DirectoryNotFoundException($"no fuzz inputs beside the test assembly ({beside}): the build copies them there");
    }
}
