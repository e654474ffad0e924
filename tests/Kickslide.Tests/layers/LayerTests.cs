using Xunit.Abstractions;

namespace Kickslide.Tests.Layers;

/// <summary>
/// The game's folders point one way: engine, then the shared types, then core, then geometry and
/// stage, then the solver (the HUD's hint uses it), then the platform services (the stand-ins for
/// the phone SDKs, analytics, ads), then the interface, then app. The authoring tools stand above
/// all of them.
/// </summary>
public class LayerTests(ITestOutputHelper output)
{
    /// <summary>
    /// A folder may use folders of a lower rank, and folders of its own rank. Where the layering names
    /// folders together the order here is the one their uses already ran in: stage builds the pitch
    /// with geometry, ui shows ads and reports through analytics. The stand-ins for the SDKs,
    /// analytics and ads remain one layer: the stand-ins implement the ads' SDK contracts while
    /// analytics calls the contracts kept beside the stand-ins, and the session tracking forwards the
    /// application's pause to the ads.
    /// </summary>
    private static readonly Dictionary<string, int> Rank = new()
    {
        ["engine"] = 0,
        ["shared"] = 1,
        ["core"] = 2,
        ["geometry"] = 3,
        ["stage"] = 4,
        ["solver"] = 5,
        ["sdk"] = 6,
        ["analytics"] = 6,
        ["ads"] = 6,
        ["ui"] = 7,
        ["app"] = 8,
    };

    /// <summary>The tools, one project, use each other and everything in the game.</summary>
    private const int ToolsRank = 100;

    /// <summary>The game's folders bottom up, then whichever tools folders the layout has.</summary>
    private static List<string> TableFolders(IEnumerable<FolderReference> references) =>
        Rank.OrderBy(p => p.Value).Select(p => p.Key)
            .Concat(references.SelectMany(r => new[] { r.FromFolder, r.ToFolder }).Where(IsTools).Distinct().Order(StringComparer.Ordinal))
            .ToList();

    private static bool IsTools(string folder) =>
        folder is "app/tools" or "editor" or "campaign" or "tools" || folder.StartsWith("tools:", StringComparison.Ordinal);

    private static int RankOf(string folder) =>
        IsTools(folder) ? ToolsRank
        : Rank.TryGetValue(folder, out var rank) ? rank
        : throw new InvalidOperationException($"folder \"{folder}\" has no place in the layers; give it one in {nameof(LayerTests)}.{nameof(Rank)}");

    /// <summary>Null when the use points down; otherwise why not.</summary>
    internal static string? Violation(FolderReference r)
    {
        if (IsTools(r.FromFolder) && IsTools(r.ToFolder)) return null;
        int from = RankOf(r.FromFolder), to = RankOf(r.ToFolder);
        if (to <= from) return null;
        return $"{r.FromFile}({r.Line}): {r.FromType} uses {r.ToType} ({r.ToFile}): {r.FromFolder} may not use {r.ToFolder}, a layer above it";
    }

    [Fact]
    public void Every_type_reference_between_folders_points_down()
    {
        var reading = FolderReferences.Current;
        Assert.True(reading.Errors.Count == 0,
            "the source did not compile here, so uses may be missing:\n" + string.Join("\n", reading.Errors.Take(20)));
        output.WriteLine(FolderReferences.Table(reading.References, TableFolders(reading.References)));

        var violations = reading.References.Select(Violation).OfType<string>().ToList();
        Assert.True(violations.Count == 0, $"{violations.Count} uses point up:\n" + string.Join("\n", violations));
    }

    [Fact]
    public void The_reading_sees_uses_of_every_kind()
    {
        // A reading that bound nothing would pass the layer test; these uses are spelled in different
        // ways (a type name, an attribute, a static call) and must all be seen.
        var refs = FolderReferences.Current.References;
        Assert.Contains(refs, r => r.FromFolder == "core" && r.ToFolder == "shared" && r.ToType == "Game.Grid.GridPosition");
        Assert.Contains(refs, r => r.FromFolder == "core" && r.ToType == "Serialization.SerializableTypeAttribute");
        Assert.Contains(refs, r => r.FromFolder == "ui" && r.ToFolder == "solver" && r.FromFile.EndsWith("HintService.cs", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Kickslide/core/turn/GameController.cs", "core")]
    [InlineData("Kickslide/shared/grid/GridPosition.cs", "shared")]
    [InlineData("Kickslide/app/StagePlayer.cs", "app")]
    [InlineData("Kickslide/app/tools/LineCheck.cs", "app/tools")]
    [InlineData("Kickslide/engine/Scenes/Scene.cs", "engine")]
    [InlineData("Kickslide.Engine/Scenes/Scene.cs", "engine")]
    [InlineData("Kickslide.Engine/Log.cs", "engine")]
    [InlineData("Kickslide.Tools/editor/BoardEditor.cs", "tools:editor")]
    [InlineData("Kickslide.Tools/Program.cs", "tools")]
    public void Files_belong_to_their_folder_in_either_layout(string path, string folder)
    {
        Assert.Equal(folder, FolderReferences.FolderOf(path));
        Assert.True(RankOf(folder) >= 0);
    }

    [Fact]
    public void The_tools_stand_above_the_game_in_either_layout()
    {
        var up = new FolderReference("ui", "Kickslide/ui/hud/X.cs", 1, "X", "tools:app", "Kickslide.Tools/app/Y.cs", "Y");
        var down = up with { FromFolder = "tools:editor", ToFolder = "ui" };
        var across = up with { FromFolder = "tools:campaign", ToFolder = "app/tools" };
        Assert.NotNull(Violation(up));
        Assert.Null(Violation(down));
        Assert.Null(Violation(across));
    }
}
