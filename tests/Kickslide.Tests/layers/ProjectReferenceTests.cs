using System.Xml.Linq;

namespace Kickslide.Tests.Layers;

/// <summary>
/// The layers are projects so that the compiler refuses an upward reference; what it cannot refuse
/// is a layer skipping down past its neighbour, or a lower one taking the window library, which
/// would make the game or the tools unbuildable and untestable without a display's native library.
/// </summary>
public sealed class ProjectReferenceTests
{
    // Each layer references only the one below it.
    private static readonly Dictionary<string, string[]> Below = new()
    {
        ["Kickslide.Engine"] = [],
        ["Kickslide"] = ["Kickslide.Engine"],
        ["Kickslide.Tools"] = ["Kickslide"],
        ["Kickslide.Desktop"] = ["Kickslide.Tools"],
    };

    [Fact]
    public void Each_layer_references_only_the_one_below_and_only_the_shell_the_window_library()
    {
        var src = Path.Combine(RepoRoot(), "src");
        var projects = Directory.GetFiles(src, "*.csproj", SearchOption.AllDirectories).ToDictionary(p => Path.GetFileNameWithoutExtension(p), XDocument.Load);
        Assert.Equal(Below.Keys.Order(), projects.Keys.Order());
        foreach (var (name, project) in projects)
        {
            var references = project.Descendants("ProjectReference").Select(r => Path.GetFileNameWithoutExtension((string)r.Attribute("Include")!.Value.Replace('\\', '/'))).Order();
            Assert.True(references.SequenceEqual(Below[name].Order()), $"{name} references {string.Join(", ", references)}");
            var window = project.Descendants("PackageReference").Any(p => (string?)p.Attribute("Include") == "Raylib-cs");
            Assert.True(window == (name == "Kickslide.Desktop"), $"{name} {(window ? "references" : "lacks")} Raylib-cs");
        }
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kickslide.sln"))) return dir.FullName;
        throw new InvalidOperationException("no Kickslide.sln above the test assembly");
    }
}
