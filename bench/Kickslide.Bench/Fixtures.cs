namespace Kickslide.Bench;

internal static class Fixtures
{
    /// <summary>A test fixture of the repository, found by walking up from wherever the benchmark runs.</summary>
    public static string Path(string name)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var candidate = System.IO.Path.Combine(d.FullName, "tests", "Kickslide.Tests", "desktop", "fixtures", name);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("fixture not found above " + AppContext.BaseDirectory, name);
    }
}
