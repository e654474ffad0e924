using System.Diagnostics;
using System.Text.Json.Nodes;
using Platform;

namespace Kickslide.Tests.Desktop;

/// <summary>
/// The Linux release as a player gets it: built by tools/release, natively compiled as it ships
/// (what reflection finds there differs from every other build), and run from a folder that is
/// not its own, so a release that cannot find its content or its window library fails here.
/// </summary>
public sealed class ReleaseTests(ReleaseTests.LinuxRelease release) : IClassFixture<ReleaseTests.LinuxRelease>
{
    [ReleaseFact]
    public void The_folder_holds_what_a_player_needs()
    {
        foreach (var file in new[] { "kickslide", "libraylib.so", "README.txt", "THIRD-PARTY-NOTICES.txt", "kickslide.desktop", "kickslide.png",
                     "content/settings/GameLevels.json" })
            Assert.True(File.Exists(Path.Combine(release.Folder, file)), $"the release has no {file}");
        var notices = File.ReadAllText(Path.Combine(release.Folder, "THIRD-PARTY-NOTICES.txt"));
        foreach (var part in new[] { ".NET runtime", "raylib", "Raylib-cs", "Autofac", "System.CommandLine", "Microsoft.Extensions.Logging" })
            Assert.Contains(part, notices);
        var entry = File.ReadAllText(Path.Combine(release.Folder, "kickslide.desktop"));
        Assert.Contains("Name=Kickslide", entry);
        Assert.Contains("Icon=kickslide", entry);
        Assert.Contains(BuildInfo.Current.Version, File.ReadAllText(Path.Combine(release.Folder, "README.txt")));
    }

    [ReleaseFact]
    public void It_plays_headless_from_another_folder()
    {
        // The first stage of the campaign, won with the line the release itself stores for it.
        var levels = JsonNode.Parse(File.ReadAllText(Path.Combine(release.Folder, "content/settings/GameLevels.json")))!;
        var first = levels["Leagues"]![0]!["Levels"]![0]!["Stages"]![0]!["StageResource"]!.GetValue<string>();
        var line = JsonNode.Parse(File.ReadAllText(Path.Combine(release.Folder, "content/levels/Solutions.json")))![first]!.GetValue<string>();
        var steps = line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(t => t[0] == 'W'
            ? $"wait {(t.Length == 1 ? "1" : t[1..])}"
            : $"swipe {t}\nwait 1.5");
        var script = Path.Combine(release.Elsewhere, "smoke.txt");
        File.WriteAllText(script, "wait 4\n" + string.Join("\n", steps) + "\nwait 2\nquit\n");
        var (code, stdout, stderr) = release.Run("--headless", "--script", "smoke.txt", "--data-dir", Path.Combine(release.Elsewhere, "data"));
        Assert.True(code == 0, stderr);
        Assert.Contains("\"signal\":\"StageLoaded\"", stdout);
        Assert.Contains("\"signal\":\"InputMove\"", stdout);
        Assert.Contains("\"signal\":\"StageCompleted\"", stdout);
        Assert.Contains("\"summary\"", stdout);
    }

    [ReleaseFact]
    public void It_reports_the_version_and_commit_it_was_built_from()
    {
        var (code, stdout, _) = release.Run("--version");
        Assert.Equal(0, code);
        Assert.Equal($"Kickslide {BuildInfo.Current}", stdout.Trim());
    }

    [ReleaseFact]
    public void Its_window_library_loads()
    {
        // The icon is drawn and written through raylib, so this needs the native library but no display.
        var png = Path.Combine(release.Elsewhere, "icon.png");
        var (code, _, stderr) = release.Run("icon", png, "--size", "48");
        Assert.True(code == 0, stderr);
        var bytes = File.ReadAllBytes(png);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
    }

    /// <summary>Runs only where the release script does: on Linux, from a clone with tools/release.</summary>
    public sealed class ReleaseFactAttribute : FactAttribute
    {
        public ReleaseFactAttribute()
        {
            if (!OperatingSystem.IsLinux()) Skip = "the release is built and checked on Linux";
            else if (LinuxRelease.Script is null) Skip = "tools/release is not beside this build";
        }
    }

    public sealed class LinuxRelease : IDisposable
    {
        private readonly string _out;

        public LinuxRelease()
        {
            _out = Directory.CreateTempSubdirectory("kickslide-release-").FullName;
            Elsewhere = Directory.CreateTempSubdirectory("kickslide-player-").FullName;
            if (Script is null || !OperatingSystem.IsLinux()) return;
            var (code, stdout, stderr) = Exec("bash", _out, Script, "--rid", "linux-x64", "--no-archive", "--allow-dirty", "--out", _out);
            if (code != 0) throw new InvalidOperationException($"tools/release failed ({code}):\n{stderr}");
            Folder = stdout.Trim().Split('\n').Last();
        }

        public static string? Script { get; } = FindScript();

        /// <summary>The unpacked release.</summary>
        public string Folder { get; } = "";

        /// <summary>A working folder that is not the release's, as a player's would be.</summary>
        public string Elsewhere { get; }

        public (int Code, string Stdout, string Stderr) Run(params string[] args) => Exec(Path.Combine(Folder, "kickslide"), Elsewhere, args);

        public void Dispose()
        {
            Directory.Delete(_out, true);
            Directory.Delete(Elsewhere, true);
        }

        private static string? FindScript()
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Kickslide.sln")))
                    return File.Exists(Path.Combine(dir.FullName, "tools", "release")) ? Path.Combine(dir.FullName, "tools", "release") : null;
            return null;
        }

        private static (int, string, string) Exec(string file, string workingDirectory, params string[] args)
        {
            var psi = new ProcessStartInfo(file) { WorkingDirectory = workingDirectory, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(300_000))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException($"{Path.GetFileName(file)} did not finish in five minutes");
            }
            return (p.ExitCode, stdout.Result, stderr.Result);
        }
    }
}
