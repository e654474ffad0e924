using System.Globalization;

namespace Kickslide.Tests.Desktop;

/// <summary>Each surface kind has a program of its own; every one the shipped arenas draw must compile on a real driver.</summary>
public sealed class SurfaceShaderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kickslide-shaders-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [DisplayTheory]
    [InlineData(0)] // grass: turf, ground, floodlight glow, the plain parts
    [InlineData(1)] // beach: sand, a pitch of sand, the sea
    public void Every_surface_of_a_league_is_drawn_with_a_program_that_compiled(int league)
    {
        var data = Path.Combine(_dir, league.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), $$"""{ "version": 1, "ints": { "current_league": {{league}} }, "strings": {} }""");
        var (code, _, stderr) = DesktopProcess.RunWith(new Dictionary<string, string> { ["KICKSLIDE_Audio__Enabled"] = "false" },
            "--content", DesktopProcess.Content, "--data-dir", data, "--skip-splash", "--frames", "20");
        Assert.True(code == 0, stderr);
        Assert.DoesNotContain("did not compile", stderr);
    }
}
