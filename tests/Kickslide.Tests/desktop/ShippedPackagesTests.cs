using System.Text.Json.Nodes;

namespace Kickslide.Tests.Desktop;

/// <summary>
/// What the game ships is the desktop program and everything it depends on: no library made for
/// tests may be among them, referenced in code or not (a package reference alone ships its files).
/// </summary>
public sealed class ShippedPackagesTests
{
    private static bool IsTestLibrary(string name) =>
        name.Contains(".Testing", StringComparison.OrdinalIgnoreCase)
        || name.StartsWith("xunit", StringComparison.OrdinalIgnoreCase)
        || name.StartsWith("Microsoft.NET.Test.", StringComparison.OrdinalIgnoreCase)
        || name.StartsWith("Microsoft.TestPlatform", StringComparison.OrdinalIgnoreCase)
        || name.StartsWith("BenchmarkDotNet", StringComparison.OrdinalIgnoreCase);

    [Fact]
    public void Nothing_the_desktop_program_depends_on_is_a_test_library()
    {
        // The dependency graph the build resolved for this assembly holds the desktop program's own
        // graph as one of its projects.
        var deps = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Kickslide.Tests.deps.json")))!;
        var target = deps["targets"]!.AsObject().First().Value!.AsObject();
        var byName = target.ToDictionary(p => p.Key.Split('/')[0], p => p.Value!, StringComparer.OrdinalIgnoreCase);

        SortedSet<string> Closure(string root)
        {
            var found = new SortedSet<string>(StringComparer.Ordinal);
            var queue = new Queue<string>(new[] { root });
            while (queue.TryDequeue(out var name))
            {
                if (!found.Add(name)) continue;
                if (byName.TryGetValue(name, out var library) && library["dependencies"] is JsonObject dependencies)
                    foreach (var (dependency, _) in dependencies) queue.Enqueue(dependency);
            }
            return found;
        }

        var shipped = Closure("Kickslide.Desktop");
        Assert.Contains("Raylib-cs", shipped);
        Assert.Contains("Autofac", shipped);
        Assert.DoesNotContain(shipped, IsTestLibrary);
        // The same walk from the tests does find test libraries: the names above are the graph's own.
        Assert.Contains(Closure("Kickslide.Tests"), IsTestLibrary);
    }
}
