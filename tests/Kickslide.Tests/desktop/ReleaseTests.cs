/*
 * Builds the Linux release once and uses it from outside, as separate processes whose exit code,
 * output and written files are checked. LinuxRelease is the shared fixture: its constructor runs
 * the release script and takes the release folder from the output, and Run and RunWith start the
 * launcher there from another working folder. The tests share that one build and the Elsewhere
 * folder, so what they write there needs names of its own. The two attributes skip tests where the
 * script cannot run, and the static helpers also serve ReleaseFormsTests.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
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
    /// <summary>
    /// The desktop entry, the metainfo file and the icons are all named by this id, and the
    /// uninstall check searches for leftovers by it.
    /// </summary>
    private const string AppId = "io.kickslide.Kickslide";

    [ReleaseFact]
    public void The_folder_holds_what_a_player_needs_and_the_notices_of_all_it_ships()
    {
        foreach (var file in new[] { "kickslide", "kickslide.bin", "libraylib.so", "README.txt", "THIRD-PARTY-NOTICES.txt", $"{AppId}.desktop",
                     $"share/metainfo/{AppId}.metainfo.xml", "content/settings/GameLevels.json", "content/fonts/DejaVuSans.ttf",
                     "content/fonts/DejaVuSans-Bold.ttf", "content/fonts/LICENSE.txt" })
            Assert.True(File.Exists(Path.Combine(release.Folder, file)), $"the release has no {file}");
        // The hicolor sizes a desktop looks up, each its own drawing at its own size.
        foreach (var size in new[] { 16, 22, 24, 32, 48, 64, 96, 128, 256, 512 })
            Assert.Equal((size, size), PngSize(Path.Combine(release.Folder, $"share/icons/hicolor/{size}x{size}/apps/{AppId}.png")));

        var notices = File.ReadAllText(Path.Combine(release.Folder, "THIRD-PARTY-NOTICES.txt"));
        foreach (var part in new[] { ".NET runtime", "raylib", "GLFW", "miniaudio", "stb_image", "cgltf", "Raylib-cs", "Autofac",
                     "System.CommandLine", "Microsoft.Extensions.Logging", "DejaVu", "Bitstream Vera" })
            Assert.Contains(part, notices);
        Assert.DoesNotContain("Copyright (c) the ", notices, StringComparison.Ordinal);

        var readme = File.ReadAllText(Path.Combine(release.Folder, "README.txt"));
        // BuildInfo here is the one the tests were built with, so the release and the tests must
        // come from the same version.
        Assert.Contains(BuildInfo.Current.Version, readme);
        Assert.DoesNotContain("@", readme.Replace("com.apple", ""), StringComparison.Ordinal);
    }

    /// <summary>
    /// The {0} in the expected line is filled with the floor read from the launcher itself, so
    /// raising the floor needs no change here as long as it stays above 2.31.
    /// </summary>
    [ReleaseTheory]
    [InlineData("glibc 2.17", "the game needs glibc {0} or later, and this system has glibc 2.17")]
    [InlineData("glibc 2.31", "the game needs glibc {0} or later, and this system has glibc 2.31")]
    [InlineData("", "this system's C library is not glibc; the game needs glibc {0} or later")]
    public void The_launcher_stops_with_a_line_on_an_older_or_other_C_library(string getconf, string expected)
    {
        // A getconf that answers as an older system's would: the launcher asks it which C library runs.
        var fake = Directory.CreateTempSubdirectory("kickslide-getconf-").FullName;
        try
        {
            // The empty case prints a blank line, which stands for a C library that is not glibc.
            File.WriteAllText(Path.Combine(fake, "getconf"), $"#!/bin/sh\necho '{getconf}'\n");
            // A newly written file is not executable, and the launcher could not run it without
            // this.
            Assert.Equal(0, LinuxRelease.Exec("chmod", fake, new(), "755", "getconf").Code);
            // The floor is the launcher's own line of the form need=2.35. Without such a line the
            // group is empty, and the next check fails rather than the comparison of messages.
            var floor = Regex.Match(File.ReadAllText(Path.Combine(release.Folder, "kickslide")), @"^need=(\S+)$", RegexOptions.Multiline).Groups[1].Value;
            Assert.Matches(@"^2\.\d+$", floor);
            // The fake folder goes first so that its getconf is found before the system's; the
            // rest of PATH stays for the other tools a shell script calls.
            var (code, stdout, stderr) = release.RunWith(new() { ["PATH"] = fake + ":" + Environment.GetEnvironmentVariable("PATH") }, "--version");
            Assert.Equal(1, code);
            // Nothing on stdout shows that the launcher stopped before the game could answer
            // --version.
            Assert.Equal("", stdout);
            Assert.Equal("kickslide: " + string.Format(System.Globalization.CultureInfo.InvariantCulture, expected, floor), stderr.Trim());
        }
        finally
        {
            Directory.Delete(fake, true);
        }
    }

    [ReleaseFact]
    public void It_loads_no_ICU()
    {
        // The dynamic loader lists every library the process loads, by name; the icon verb loads the window library.
        var png = Path.Combine(release.Elsewhere, "icu.png");
        // LD_DEBUG=libs makes the loader write its trace to stderr, so stderr is full here even
        // when the run succeeds.
        var (code, _, stderr) = release.RunWith(new() { ["LD_DEBUG"] = "libs" }, "icon", png, "--size", "16");
        Assert.True(code == 0, stderr);
        // Finding the window library first proves that the trace was written; without that, the
        // missing libicu would prove nothing.
        Assert.Contains("libraylib.so", stderr);
        Assert.DoesNotContain("libicu", stderr);
    }

    [ReleaseFact]
    public void The_readme_commands_install_the_menu_entry_icons_and_metadata_and_remove_them_again()
    {
        var home = Directory.CreateTempSubdirectory("kickslide-home-").FullName;
        try
        {
            var readme = File.ReadAllText(Path.Combine(release.Folder, "README.txt"));
            // Takes the first block of lines indented by two spaces after the heading and joins
            // them into one script. The block ends at the first line without that indent, a blank
            // one included, so commands split by a blank line would be cut short. A heading that
            // is not in the readme makes the range throw.
            string Commands(string heading) => string.Join("\n", readme[readme.IndexOf(heading, StringComparison.Ordinal)..].Split('\n')
                .SkipWhile(l => !l.StartsWith("  ", StringComparison.Ordinal)).TakeWhile(l => l.StartsWith("  ", StringComparison.Ordinal)));
            // HOME points to a temporary folder, so the commands write their menu entry there and
            // not into the home of whoever runs the tests.
            var env = new Dictionary<string, string> { ["HOME"] = home };
            // Installing runs in the release folder, and uninstalling below runs in the home
            // folder. With -e the first failing command ends the script, and with -u so does an
            // unset variable.
            var (code, _, stderr) = LinuxRelease.Exec("bash", release.Folder, env, "-euc", Commands("To install"));
            Assert.True(code == 0, stderr);
            var share = Path.Combine(home, ".local/share");
            var entry = File.ReadAllText(Path.Combine(share, $"applications/{AppId}.desktop"));
            // The installed entry must hold the full path of the launcher, in quotes, since a menu
            // does not start it from the release folder.
            Assert.Contains($"Exec=\"{Path.Combine(release.Folder, "kickslide")}\"", entry);
            Assert.Contains($"Icon={AppId}", entry);
            Assert.True(File.Exists(Path.Combine(share, $"metainfo/{AppId}.metainfo.xml")));
            // One icon for each of the ten sizes checked in the folder test; a size added there
            // changes this number too.
            Assert.Equal(10, Directory.GetFiles(Path.Combine(share, "icons/hicolor"), $"{AppId}.png", SearchOption.AllDirectories).Length);
            // The validator is an optional tool, so its check is left out where it is not
            // installed. Where it is, a mere warning fails the test as well, because the output
            // must be empty.
            if (LinuxRelease.OnPath("desktop-file-validate"))
            {
                var (valid, output, errors) = LinuxRelease.Exec("desktop-file-validate", home, env, Path.Combine(share, $"applications/{AppId}.desktop"));
                Assert.True(valid == 0 && output.Trim().Length == 0, output + errors);
            }

            (code, _, stderr) = LinuxRelease.Exec("bash", home, env, "-euc", Commands("To uninstall"));
            Assert.True(code == 0, stderr);
            // Only files count: empty folders may stay behind.
            Assert.Empty(Directory.GetFiles(share, $"{AppId}*", SearchOption.AllDirectories));
        }
        finally
        {
            Directory.Delete(home, true);
        }
    }

    /// <summary>
    /// Reads the size from the header without decoding the picture: a PNG's first chunk is IHDR,
    /// with the width at byte 16 and the height at 20, both big-endian.
    /// </summary>
    internal static (int Width, int Height) PngSize(string file)
    {
        var b = File.ReadAllBytes(file);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, b[..4]);
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(20)));
    }

    [ReleaseFact]
    public void It_plays_headless_from_another_folder()
    {
        // The first stage of the campaign, won with the line the release itself stores for it.
        var levels = JsonNode.Parse(File.ReadAllText(Path.Combine(release.Folder, "content/settings/GameLevels.json")))!;
        // The stage's resource name is also the key of its solution in Solutions.json.
        var first = levels["Leagues"]![0]!["Levels"]![0]!["Stages"]![0]!["StageResource"]!.GetValue<string>();
        var line = JsonNode.Parse(File.ReadAllText(Path.Combine(release.Folder, "content/levels/Solutions.json")))![first]!.GetValue<string>();
        // The line is a row of tokens parted by spaces. W alone becomes "wait 1", W2 becomes "wait
        // 2", and any other token becomes a swipe followed by a wait of 1.5 before the next one.
        var steps = line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(t => t[0] == 'W'
            ? $"wait {(t.Length == 1 ? "1" : t[1..])}"
            : $"swipe {t}\nwait 1.5");
        var script = Path.Combine(release.Elsewhere, "smoke.txt");
        File.WriteAllText(script, "wait 4\n" + string.Join("\n", steps) + "\nwait 2\nquit\n");
        // The script's relative name is found because Run starts the game in Elsewhere. The data
        // folder lies there too, so the run leaves the user's own saves alone and Dispose removes
        // it.
        var (code, stdout, stderr) = release.Run("--headless", "--script", "smoke.txt", "--data-dir", Path.Combine(release.Elsewhere, "data"));
        Assert.True(code == 0, stderr);
        Assert.Contains("\"signal\":\"StageLoaded\"", stdout);
        Assert.Contains("\"signal\":\"InputMove\"", stdout);
        // This signal shows that the stored line really wins the stage; the two before it only
        // show that the stage loaded and took the moves.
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
        /// <summary>
        /// A null Skip lets the test run; any other text is shown as the reason for skipping it.
        /// </summary>
        public ReleaseFactAttribute() => Skip = LinuxRelease.WhyNot;
    }

    public sealed class ReleaseTheoryAttribute : TheoryAttribute
    {
        public ReleaseTheoryAttribute() => Skip = LinuxRelease.WhyNot;
    }

    /// <summary>
    /// Owns two temporary folders, one for the build and one to run from, and deletes both at the
    /// end.
    /// </summary>
    public sealed class LinuxRelease : IDisposable
    {
        private readonly string _out;

        public LinuxRelease()
        {
            _out = Directory.CreateTempSubdirectory("kickslide-release-").FullName;
            Elsewhere = Directory.CreateTempSubdirectory("kickslide-player-").FullName;
            // Elsewhere and _out are made before this return so that Dispose works on a system
            // where nothing is built; Folder then stays empty, and the tests that would use it are
            // skipped.
            if (Script is null || !OperatingSystem.IsLinux()) return;
            var (code, stdout, stderr) = Exec("bash", _out, new(), Script, "--rid", "linux-x64", "--no-archive", "--allow-dirty", "--out", _out);
            if (code != 0) throw new InvalidOperationException($"tools/release failed ({code}):\n{stderr}");
            // The script's last line of output must be the path of the release folder; whatever it
            // prints before that is ignored.
            Folder = stdout.Trim().Split('\n').Last();
        }

        public static string? Script { get; } = FindScript();

        /// <summary>
        /// Null means the release can be built here. Code that uses Script without a null check
        /// relies on this having been asked first.
        /// </summary>
        public static string? WhyNot =>
            !OperatingSystem.IsLinux() ? "the release is built and checked on Linux" : Script is null ? "tools/release is not beside this build" : null;

        /// <summary>The unpacked release.</summary>
        public string Folder { get; } = "";

        /// <summary>A working folder that is not the release's, as a player's would be.</summary>
        public string Elsewhere { get; }

        public (int Code, string Stdout, string Stderr) Run(params string[] args) => Exec(Path.Combine(Folder, "kickslide"), Elsewhere, new(), args);

        public (int Code, string Stdout, string Stderr) RunWith(Dictionary<string, string> environment, params string[] args) =>
            Exec(Path.Combine(Folder, "kickslide"), Elsewhere, environment, args);

        /// <summary>
        /// Splits at a colon, as PATH does on Linux, and looks only for a file of that name, not
        /// whether it may be executed.
        /// </summary>
        public static bool OnPath(string program) =>
            (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, program)));

        public void Dispose()
        {
            Directory.Delete(_out, true);
            Directory.Delete(Elsewhere, true);
        }

        private static string? FindScript()
        {
            // Climbs from the test output folder to the nearest one with the solution file. That
            // folder decides: if it has no tools/release, the answer is null and the search goes
            // no higher.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Kickslide.sln")))
                    return File.Exists(Path.Combine(dir.FullName, "tools", "release")) ? Path.Combine(dir.FullName, "tools", "release") : null;
            return null;
        }

        /// <summary>
        /// Runs a program to its end and returns its exit code and all its output. A failing exit
        /// code is returned, not thrown, so each caller has to check it.
        /// </summary>
        public static (int Code, string Stdout, string Stderr) Exec(string file, string workingDirectory, Dictionary<string, string> environment, params string[] args)
        {
            var psi = new ProcessStartInfo(file) { WorkingDirectory = workingDirectory, RedirectStandardOutput = true, RedirectStandardError = true };
            // These are added to the inherited environment, or replace a variable of the same
            // name; the rest is passed on.
            foreach (var (name, value) in environment) psi.Environment[name] = value;
            // Each argument goes over as it is, so spaces, quotes and the line breaks of a whole
            // script need no escaping.
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Both streams are read while the program runs. If they were read only after the wait,
            // a program that fills a pipe would block on it and never finish.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(300_000))
            {
                // The whole tree is killed because a script's child processes could outlive it and
                // go on writing into the temporary folder.
                p.Kill(entireProcessTree: true);
                throw new TimeoutException($"{Path.GetFileName(file)} did not finish in five minutes");
            }
            return (p.ExitCode, stdout.Result, stderr.Result);
        }
    }
}
