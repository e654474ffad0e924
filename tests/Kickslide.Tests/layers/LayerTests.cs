using Xunit.Abstractions;

namespace Kickslide.Tests.Layers;

public class LayerTests(ITestOutputHelper output)
{
    private static readonly string[] Folders =
    [
        "engine", "shared", "core", "stage", "geometry", "solver", "ui", "ads", "analytics", "sdk", "app",
        "app/tools", "editor", "campaign",
    ];

    [Fact]
    public void PrintTable()
    {
        var reading = FolderReferences.Current;
        foreach (var e in reading.Errors.Take(20)) output.WriteLine(e);
        output.WriteLine(FolderReferences.Table(reading.References, Folders));
    }
}
